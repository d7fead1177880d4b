using System.Numerics;

namespace Runeway.Engine.Input;

/// <summary>
/// The touches of the current frame. The host (or a test) reports where each finger is before a
/// frame with <see cref="Press"/>, <see cref="Move"/> and <see cref="Release"/>; the phases are worked out here.
/// A released finger is reported once with phase Ended and is gone the frame after.
/// </summary>
public sealed class TouchInput
{
    private readonly List<Touch> _touches = new(4);
    private float _wheel;
    private Vector2 _wheelPosition;

    public int TouchCount => _touches.Count;

    /// <summary>When set, every press, move, release and wheel turn is also written here, in order (for recording them).</summary>
    public TouchEventList? Journal { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>True while any finger is down (not counting one that ended this frame).</summary>
    public bool AnyDown
    {
        get
        {
            foreach (var t in _touches) if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
            return false;
        }
    }

    /// <summary>Mouse wheel notches turned this frame: positive away from the player (up), negative towards.</summary>
    public float WheelDelta => _wheel;

    /// <summary>Where the pointer stood when the wheel turned (screen pixels, y up).</summary>
    public Vector2 WheelPosition => _wheelPosition;

    /// <summary>The wheel turned by <paramref name="notches"/> with the pointer at <paramref name="position"/>; turns in one frame add up.</summary>
    public void Wheel(Vector2 position, float notches)
    {
        if (notches == 0 || float.IsNaN(notches)) return;
        Journal?.Add(new TouchEvent(TouchEventKind.Wheel, 0, position, notches));
        _wheel += notches;
        _wheelPosition = position;
    }

    public void Press(int fingerId, Vector2 position)
    {
        Journal?.Add(new TouchEvent(TouchEventKind.Press, fingerId, position));
        PressUnrecorded(fingerId, position);
    }

    private void PressUnrecorded(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        var t = new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began);
        if (i >= 0) _touches[i] = t;
        else _touches.Add(t);
    }

    /// <summary>Moves a finger that is down; a finger that is not down is pressed there.</summary>
    public void Move(int fingerId, Vector2 position)
    {
        Journal?.Add(new TouchEvent(TouchEventKind.Move, fingerId, position));
        int i = IndexOf(fingerId);
        if (i < 0 || _touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) { PressUnrecorded(fingerId, position); return; }
        var old = _touches[i];
        var delta = position - old.Position;
        var phase = old.Phase == TouchPhase.Began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touches[i] = new Touch(fingerId, position, old.DeltaPosition + delta, phase);
    }

    public void Release(int fingerId)
    {
        Journal?.Add(new TouchEvent(TouchEventKind.Release, fingerId, Vector2.Zero));
        int i = IndexOf(fingerId);
        if (i < 0) return;
        var old = _touches[i];
        _touches[i] = old with { Phase = TouchPhase.Ended };
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            Journal?.Add(new TouchEvent(TouchEventKind.Release, _touches[i].FingerId, Vector2.Zero));
            _touches[i] = _touches[i] with { Phase = TouchPhase.Ended };
        }
    }

    /// <summary>End of frame: ended fingers leave, the rest become stationary until moved.</summary>
    internal void EndFrame()
    {
        _wheel = 0;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else _touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == fingerId) return i;
        return -1;
    }
}
