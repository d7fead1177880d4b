using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.UI;

/// <summary>
/// Lays out the canvases for the current screen size, answers which graphics lie under a screen
/// point, and feeds the touches of each frame to buttons and scroll bars.
///
/// <see cref="Layout"/> runs on demand: the host calls it before drawing, <see cref="DispatchInput"/>
/// before hit-testing, and game code that reads screen rectangles of elements it has just made
/// or moved calls it first. It allocates nothing once the lists have grown.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _registered = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<FingerHold> _holds = new(10);

    /// <summary>What a finger that is down is holding (possibly nothing).</summary>
    private struct FingerHold
    {
        public int FingerId;
        public Button? Button;
        public bool OverButton;
        public int ButtonEpoch;
        public Scrollbar? Scrollbar;
        public ScrollView? ScrollView;
        public Vector2 Start;
        public bool Dragging;
    }

    internal UiSystem(World world) => _world = world;

    /// <summary>Active screen canvases from the bottom one to the top one, as of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts layout passes; an element whose <see cref="RectTransform.LayoutPass"/> is older was not reached by the last one.</summary>
    public int LayoutPass { get; private set; }

    public static string ColorToHex(Color color) => color.ToHexRGBA();

    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas)) _registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _registered.Remove(canvas);

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>Computes the rectangles of every active canvas and its active elements for the current screen.</summary>
    public void Layout()
    {
        LayoutPass++;
        _canvases.Clear();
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
        root.ApplyCanvasRoot(screen / scale, screen, scale, canvas, LayoutPass);
        root.ClipRect = null;
        Collect(canvas.GameObject, root, elements, graphics);
        LayoutChildren(canvas.Transform, root, canvas, null);
    }

    private void LayoutChildren(Transform parent, RectTransform space, Canvas canvas, Rect? clip)
    {
        var owner = parent.GameObject;
        if (owner.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view) view.Arrange();
        if (owner.GetComponent<GridLayout>() is { IsActiveAndEnabled: true } grid) grid.Arrange(space.LocalRect);
        if (owner.GetComponent<Scrollbar>() is { IsActiveAndEnabled: true } bar) bar.UpdateHandle();
        if (owner.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) clip = Intersect(clip, space.ScreenRect);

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
            rt.ClipRect = clip;
            Collect(obj, rt, canvas.ElementsForLayout, canvas.GraphicsForLayout);
            LayoutChildren(child, rt, canvas, clip);
        }
    }

    private static Rect Intersect(Rect? outer, Rect inner)
    {
        if (outer is not { } o) return inner;
        var min = Vector2.Max(o.Min, inner.Min);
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

    // ---- hit-testing -----------------------------------------------------------------------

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
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is (Button or Scrollbar) and { IsActiveAndEnabled: true } handler) return handler;
            }
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) break;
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

    // ---- touches ---------------------------------------------------------------------------

    /// <summary>Presses, drags and clicks with this frame's touches. Nothing to do (and nothing allocated) without touches.</summary>
    internal void DispatchInput()
    {
        var touches = _world.Input.Touches;
        if (touches.Count == 0 && _holds.Count == 0) return;
        Layout();

        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            int h = IndexOfHold(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (h >= 0) Release(h, click: false, touch.Position);
                    Begin(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (h >= 0) Follow(h, touch.Position);
                    break;
                case TouchPhase.Ended:
                    if (h < 0)
                    {
                        // Pressed and lifted between two frames: a whole tap at one spot.
                        Begin(touch);
                        h = _holds.Count - 1;
                    }
                    Release(h, click: true, touch.Position);
                    break;
                case TouchPhase.Canceled:
                    if (h >= 0) Release(h, click: false, touch.Position);
                    break;
            }
        }

        // A finger that vanished without ending lets go without clicking.
        for (int h = _holds.Count - 1; h >= 0; h--)
        {
            if (!HasTouch(touches, _holds[h].FingerId)) Release(h, click: false, default);
        }
    }

    private void Begin(Touch touch)
    {
        var hit = Topmost(touch.Position);
        var handler = HandlerOf(hit);
        var hold = new FingerHold { FingerId = touch.FingerId, Start = touch.Position };
        // A scroll bar drags itself; anything else inside a scroll view may turn into a drag of the view.
        if (handler is not Scrollbar) hold.ScrollView = ScrollViewOf(hit);
        if (handler is Button { IsClickable: true } button)
        {
            hold.Button = button;
            hold.OverButton = true;
            hold.ButtonEpoch = button.PressEpoch;
            button.SetTouchOver(true, false);
        }
        else if (handler is Scrollbar { Interactable: true } bar)
        {
            hold.Scrollbar = bar;
            try { bar.BeginDrag(touch.FingerId, touch.Position); }
            catch (Exception e) { Report(bar, "drag", e); }
        }
        // Even a touch on nothing is remembered, so that it cannot click a button it slides onto.
        _holds.Add(hold);
    }

    private void Follow(int index, Vector2 position)
    {
        var hold = _holds[index];
        if (hold.ScrollView is { } view && (hold.Dragging || Vector2.Distance(position, hold.Start) > view.DragThreshold))
        {
            if (!hold.Dragging)
            {
                // The touch becomes a drag: whatever it pressed lets go without a click.
                if (hold.Button is { } pressed && hold.ButtonEpoch == pressed.PressEpoch) pressed.SetTouchOver(false, hold.OverButton);
                hold.Button = null;
                hold.Dragging = true;
                view.BeginDrag(hold.Start);
            }
            try { view.Drag(position); }
            catch (Exception e) { Report(view, "drag", e); }
            _holds[index] = hold;
            return;
        }
        if (hold.Button is { } button)
        {
            if (hold.ButtonEpoch != button.PressEpoch) return;
            bool over = ReferenceEquals(HandlerOf(Topmost(position)), button);
            button.SetTouchOver(over, hold.OverButton);
            hold.OverButton = over;
            _holds[index] = hold;
        }
        else if (hold.Scrollbar is { } bar)
        {
            try { bar.Drag(hold.FingerId, position); }
            catch (Exception e) { Report(bar, "drag", e); }
        }
    }

    private void Release(int index, bool click, Vector2 position)
    {
        var hold = _holds[index];
        _holds.RemoveAt(index);
        if (hold.Dragging && hold.ScrollView is { } view)
        {
            try
            {
                if (click) view.Drag(position);
            }
            catch (Exception e) { Report(view, "drag", e); }
            finally { view.EndDrag(); }
            return;
        }
        if (hold.Button is { } button)
        {
            if (hold.ButtonEpoch != button.PressEpoch) return; // switched off while held
            bool over = click && ReferenceEquals(HandlerOf(Topmost(position)), button);
            button.SetTouchOver(false, hold.OverButton);
            if (over && button.IsAlive && button.IsClickable)
            {
                try { button.OnClick.Invoke(); }
                catch (Exception e) { Report(button, "click", e); }
            }
        }
        else if (hold.Scrollbar is { } bar)
        {
            try
            {
                if (click) bar.Drag(hold.FingerId, position);
            }
            catch (Exception e) { Report(bar, "drag", e); }
            finally { bar.EndDrag(hold.FingerId); }
        }
    }

    // Written out at each call rather than through a delegate so that following a touch allocates nothing.
    private void Report(Component c, string what, Exception e) =>
        _world.ReportCallbackError($"{c.GetType().Name} {what} on '{c.GameObject.Name}'", e);

    private int IndexOfHold(int fingerId)
    {
        for (int i = 0; i < _holds.Count; i++) if (_holds[i].FingerId == fingerId) return i;
        return -1;
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int fingerId)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == fingerId) return true;
        return false;
    }
}
