using System.Numerics;

namespace Runeway.Engine.Input;

public enum TouchEventKind : byte { Press, Move, Release, Wheel }

/// <summary>One call made on a <see cref="TouchInput"/>: a finger pressed, moved or released, or the wheel turned (game pixels, y up).</summary>
public readonly record struct TouchEvent(TouchEventKind Kind, int FingerId, Vector2 Position, float Notches = 0f)
{
    /// <summary>Makes the same call on <paramref name="input"/>.</summary>
    public void ApplyTo(TouchInput input)
    {
        switch (Kind)
        {
            case TouchEventKind.Press: input.Press(FingerId, Position); break;
            case TouchEventKind.Move: input.Move(FingerId, Position); break;
            case TouchEventKind.Release: input.Release(FingerId); break;
            case TouchEventKind.Wheel: input.Wheel(Position, Notches); break;
        }
    }
}

/// <summary>Touch events in the order they were made; reused frame after frame, it grows once and then allocates nothing.</summary>
public sealed class TouchEventList
{
    private TouchEvent[] _items = new TouchEvent[8];

    public int Count { get; private set; }

    public TouchEvent this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(in TouchEvent e)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = e;
    }

    public void Clear() => Count = 0;

    public void CopyFrom(TouchEventList other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) Add(other._items[i]);
    }

    /// <summary>Makes every call, in order, on <paramref name="input"/>.</summary>
    public void ApplyTo(TouchInput input)
    {
        for (int i = 0; i < Count; i++) _items[i].ApplyTo(input);
    }
}
