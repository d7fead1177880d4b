using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Input;

/// <summary>
/// The screen button that Space, Enter or the gamepad's A press while the spell wheel is not shown:
/// Start, Got it, Next level, Respawn. Of the clickable buttons not covered at their centre, the one
/// highest on the screen (the introduction's Got it sits above Start), of those that take the key. Walks the objects without
/// allocating, as the host does every frame.
/// </summary>
internal static class ScreenButton
{
    public static bool TryFind(World world, out Rect screenRect)
    {
        screenRect = default;
        Button? best = null;
        float bestY = float.NegativeInfinity;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() is not { IsClickable: true, TakesConfirmKey: true } button) continue;
            if (o.GetComponent<RectTransform>() is not { LayoutPass: >= 0 } rect) continue;
            var centre = rect.ScreenCenter;
            if (centre.Y <= bestY || !IsOnTop(world, o, centre)) continue;
            best = button;
            bestY = centre.Y;
            screenRect = rect.ScreenRect;
        }
        return best is not null;
    }

    /// <summary>True when what takes a touch at <paramref name="at"/> is the button or a part of it.</summary>
    private static bool IsOnTop(World world, GameObject button, Vector2 at)
    {
        for (var node = world.UI.Topmost(at)?.GameObject.Transform; node is not null; node = node.Parent)
        {
            if (node.GameObject == button) return true;
        }
        return false;
    }
}
