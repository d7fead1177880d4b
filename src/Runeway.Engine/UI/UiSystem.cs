using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

/// <summary>Lays out canvases and feeds touches to buttons.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void DispatchInput() => _ = _world;
}
