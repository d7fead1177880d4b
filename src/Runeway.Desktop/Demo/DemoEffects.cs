using Runeway.Engine.Core;

namespace Runeway.Desktop.Demo;

/// <summary>The demo's particle effect.</summary>
internal static class DemoEffects
{
    public static void Build(World world) { }
}
