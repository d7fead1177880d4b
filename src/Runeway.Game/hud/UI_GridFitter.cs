using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Game.Hud;

/// <summary>
/// Scales a grid of slots to the screen's aspect, so that a grid laid out for the reference screen
/// fills other screens the same way: paddings, cells and spacing grow with how much wider the
/// screen is than the reference, for its height.
/// </summary>
public sealed class UI_GridFitter : Component
{
    internal Canvas? _calculatingCanvas;
    internal GridLayout? _gridLayoutGroup;
    internal float _etalonWidth = 622f;
    internal float _etalonHeight = 1280f;
    internal float _etalonLeftPadding = 30f;
    internal float _etalonRightPaddings = 30f;
    internal Vector2 _etalonCellSize = new(170f, 170f);
    internal Vector2 _etalonSpacing = new(30f, 30f);
    internal float _widthPlexer = 1f;

    protected override void OnEnable() => Fit(World.Screen.Width, World.Screen.Height);

    /// <summary>Fits the grid to a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Fit(int width, int height)
    {
        if (_gridLayoutGroup is not { } grid || width <= 0 || height <= 0) return;
        float r = ((float)width / height) / (_etalonWidth / _etalonHeight);
        var padding = grid.Padding;
        grid.Padding = padding with { Left = (int)(r * _etalonLeftPadding), Right = (int)(r * _etalonRightPaddings) };
        grid.CellSize = r * _widthPlexer * _etalonCellSize;
        grid.Spacing = r * _widthPlexer * _etalonSpacing;
    }
}
