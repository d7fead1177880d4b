/*
 * Rebuilds the UI's geometry from the current screen size. Layout picks the live, enabled root
 * canvases, sorts them into _canvases, and LayoutCanvas then walks each hierarchy from the root
 * down. Each parent's rectangle must be ready before its children's, since theirs are computed
 * from it. The walk also refills each canvas's element and graphic lists, which hit testing reads
 * until the next layout.
 */
using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Computes the rectangles of every active canvas and its active elements for the current screen.</summary>
    public void Layout()
    {
        LayoutPass++;
        _canvases.Clear();
        // Sorting orders 0, 5, 0 come out as 0, 0, 5, with the later 0 behind the earlier one.
        for (int i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Stable insertion: equal orders keep the order in which the canvases appeared.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder) at--;
            _canvases.Insert(at, c);
        }

        var screen = new Vector2(_world.Screen.Width, _world.Screen.Height);
        for (int i = 0; i < _canvases.Count; i++) LayoutCanvas(_canvases[i], screen);
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen)
    {
        float scale = canvas.ScaleFactorFor(screen);
        var elements = canvas.ElementsForLayout;
        var graphics = canvas.GraphicsForLayout;
        elements.Clear();
        graphics.Clear();

        var root = canvas.RectTransform;
        // Dividing by the scale gives the root's size in canvas units: a 1080 x 1920 screen at
        // scale 1.5 is laid out as 720 x 1280.
        root.ApplyCanvasRoot(screen / scale, screen, scale, canvas, LayoutPass);
        root.ClipRect = null;
        Collect(canvas.GameObject, root, elements, graphics);
        LayoutChildren(canvas.Transform, root, canvas, null);
    }

    private void LayoutChildren(Transform parent, RectTransform space, Canvas canvas, Rect? clip)
    {
        // Must come before the loop: a scroll view or grid writes the children's anchors and
        // sizes, which ApplyLayout below turns into rectangles. The clip is this call's own copy,
        // so a mask narrows it for descendants but not for siblings of the parent.
        ArrangeOwn(parent.GameObject, space, ref clip);

        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.GameObject;
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<RectTransform>() is not { } rt)
            {
                // A plain object in a UI hierarchy passes its parent's rectangle on to its children.
                LayoutChildren(child, space, canvas, clip);
                continue;
            }
            rt.ApplyLayout(space.LocalRect, space.LocalToScreen, space.ScreenRotation, canvas, LayoutPass);
            // An element gets its ancestors' clip; its own mask only affects what lies below it.
            rt.ClipRect = clip;
            // Collecting before descending puts parents ahead of children, so hit testing finds
            // the topmost graphic by reading backwards.
            Collect(obj, rt, canvas.ElementsForLayout, canvas.GraphicsForLayout);
            LayoutChildren(child, rt, canvas, clip);
        }
    }

    /// <summary>
    /// Lets the object's scroll view, grid and scroll bar place its children, and narrows the clip
    /// for a mask; one walk over the components, each kind taken from the first live one.
    /// </summary>
    private static void ArrangeOwn(GameObject owner, RectTransform space, ref Rect? clip)
    {
        ScrollView? view = null;
        GridLayout? grid = null;
        Scrollbar? bar = null;
        RectMask? mask = null;
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            switch (c)
            {
                case ScrollView v: view ??= v; break;
                case GridLayout g: grid ??= g; break;
                case Scrollbar b: bar ??= b; break;
                case RectMask m: mask ??= m; break;
            }
        }
        // Enabled state is checked only here, so a disabled first component still keeps a second
        // of its kind from being used.
        if (view is { IsActiveAndEnabled: true }) view.Arrange();
        if (grid is { IsActiveAndEnabled: true }) grid.Arrange(space.LocalRect);
        if (bar is { IsActiveAndEnabled: true }) bar.UpdateHandle();
        if (mask is { IsActiveAndEnabled: true }) clip = Intersect(clip, space.ScreenRect);
    }

    private static Rect Intersect(Rect? outer, Rect inner)
    {
        if (outer is not { } o) return inner;
        var min = Vector2.Max(o.Min, inner.Min);
        // The lower bound keeps disjoint areas from giving a negative size: spans 0..100 and
        // 150..200 yield 150..150, which is empty.
        var max = Vector2.Max(min, Vector2.Min(o.Max, inner.Max));
        return Rect.FromMinMax(min, max);
    }

    private static void Collect(GameObject obj, RectTransform rt, List<RectTransform> elements, List<Graphic> graphics)
    {
        elements.Add(rt);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled) graphics.Add(g);
        }
    }
}
