using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Graphics that take touches under <paramref name="screenPoint"/>, topmost first (lays out first).</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        Layout();
        var hits = new List<Graphic>();
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var graphics = _canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                if (IsHit(graphics[i], screenPoint)) hits.Add(graphics[i]);
            }
        }
        return hits;
    }

    /// <summary>True when a graphic that takes touches lies under the point (as of the last layout).</summary>
    public bool IsOverUi(Vector2 screenPoint) => Topmost(screenPoint) is not null;

    /// <summary>The topmost graphic that takes touches under the point, as of the last layout.</summary>
    public Graphic? Topmost(Vector2 screenPoint)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var graphics = _canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                if (IsHit(graphics[i], screenPoint)) return graphics[i];
            }
        }
        return null;
    }

    private static bool IsHit(Graphic g, Vector2 p)
    {
        if (!g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled) return false;
        var rt = g.RectTransform;
        return (rt.ClipRect is not { } clip || clip.Contains(p)) && rt.ContainsScreenPoint(p);
    }

    /// <summary>The button or scroll bar that a touch on <paramref name="hit"/> reaches: the nearest one on it or above it.</summary>
    private static Component? HandlerOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            Canvas? canvas = null;
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is (Button or Scrollbar) and { IsActiveAndEnabled: true }) return c;
                if (canvas is null && c is Canvas { IsAlive: true } found) canvas = found;
            }
            if (canvas is not null && canvas.IsRootCanvas) break;
        }
        return null;
    }

    private static ScrollView? ScrollViewOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view) return view;
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) break;
        }
        return null;
    }
}
