using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Game.Hud;

/// <summary>
/// Swings a marker from side to side along its bar at a steady speed, turning at the ends: it
/// crosses the whole bar once in <see cref="_crossingTime"/> seconds of game time, alike at any frame rate.
/// </summary>
public sealed class UI_MarkerSwing : Component
{
    internal RectTransform? _marker;
    internal float _halfWidth = 220f;
    internal float _crossingTime = 1.1f;

    // Where the swing stands in its round trip, from 0 to 2 (0 the left end, 1 the right end).
    private float _phase;

    public float HalfWidth => _halfWidth;

    public float CrossingTime => _crossingTime;

    /// <summary>The marker's place for a round-trip phase (0 left end, 1 right end, 2 left again).</summary>
    public static float PlaceAt(float phase, float halfWidth)
    {
        float p = phase % 2f;
        if (p < 0f) p += 2f;
        float along = p <= 1f ? p : 2f - p;
        return -halfWidth + along * 2f * halfWidth;
    }

    /// <summary>Starts from the left end at every showing.</summary>
    protected override void OnEnable()
    {
        _phase = 0f;
        Place();
    }

    protected override void Update()
    {
        if (_crossingTime <= 0f) return;
        _phase = (_phase + World.Time.DeltaTime / _crossingTime) % 2f;
        Place();
    }

    private void Place()
    {
        if (_marker is null) return;
        _marker.AnchoredPosition = new Vector2(PlaceAt(_phase, _halfWidth), _marker.AnchoredPosition.Y);
    }
}
