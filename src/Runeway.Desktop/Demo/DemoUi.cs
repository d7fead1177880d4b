using Runeway.Engine.Core;

namespace Runeway.Desktop.Demo;

/// <summary>The demo's screen: coloured title, radial fill, bar, button.</summary>
internal static class DemoUi
{
    public static void Build(World world) { }
}
