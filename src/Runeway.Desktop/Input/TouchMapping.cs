using System.Numerics;
using Runeway.Desktop.Window;

namespace Runeway.Desktop.Input;

/// <summary>From window coordinates (screen units, top-left, y down) to the engine's touch positions.</summary>
internal static class TouchMapping
{
    /// <summary>
    /// Pixels inside the game area, origin at its bottom-left, y up. <paramref name="renderScale"/>
    /// is framebuffer pixels per screen unit (above 1 on high-DPI displays).
    /// </summary>
    public static Vector2 WindowToGame(Vector2 window, Vector2 renderScale, PixelRect gameArea)
    {
        float px = window.X * renderScale.X;
        float py = window.Y * renderScale.Y;
        return new Vector2(px - gameArea.X, gameArea.Y + gameArea.Height - py);
    }

    public static bool IsInside(Vector2 game, PixelRect gameArea) =>
        game.X >= 0 && game.Y >= 0 && game.X < gameArea.Width && game.Y < gameArea.Height;
}
