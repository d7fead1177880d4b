using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Input;

namespace Runeway.Engine.UI;

public sealed partial class UiSystem
{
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

    /// <summary>Presses, drags and clicks with this frame's touches, then the wheel. Nothing to do (and nothing allocated) without them.</summary>
    internal void DispatchInput()
    {
        // After the touches: a finger that starts dragging in this frame keeps the view to itself.
        if (_world.Input.Touches.Count != 0 || _holds.Count != 0) DispatchTouches();
        if (_world.Input.WheelDelta != 0) Wheel(_world.Input.WheelPosition, _world.Input.WheelDelta);
    }

    private void DispatchTouches()
    {
        var touches = _world.Input.Touches;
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

    /// <summary>The wheel scrolls the scroll view under the pointer, unless a finger is dragging it.</summary>
    private void Wheel(Vector2 position, float notches)
    {
        Layout();
        if (ScrollViewOf(Topmost(position)) is not { IsDragging: false } view) return;
        try { view.ScrollByWheel(notches); }
        catch (Exception e) { Report(view, "wheel", e); }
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
            if (button.OnPress.ListenerCount > 0)
            {
                try { button.OnPress.Invoke(); }
                catch (Exception e) { Report(button, "press", e); }
            }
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
        var hold = Unspoilt(index);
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
        var hold = Unspoilt(index);
        _holds.RemoveAt(index);
        // What it dragged is gone (its screen destroyed under the finger): nothing is left to let go of.
        if (hold.Dragging && hold.ScrollView is null) return;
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
                RaiseClicked(button);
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

    /// <summary>
    /// The hold at <paramref name="index"/> without the scroll view or scroll bar it held when that was
    /// destroyed under the finger (a scene built anew): following or lifting the finger then touches
    /// nothing that is gone.
    /// </summary>
    private FingerHold Unspoilt(int index)
    {
        var hold = _holds[index];
        if (hold.ScrollView is { IsAlive: false }) hold.ScrollView = null;
        if (hold.Scrollbar is { IsAlive: false }) hold.Scrollbar = null;
        _holds[index] = hold;
        return hold;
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
