using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// A light running bob of the view: while the player's mover runs, the object sways up and down
/// (two steps per sway sideways); it eases in and out, and rests exactly at its place otherwise.
/// </summary>
public sealed class CameraBob : Component
{
    internal PlayerMovementComponent? _movement;
    internal float _height = 0.028f;
    internal float _sway = 0.018f;
    internal float _stepsPerSecond = 2.4f;
    internal float _easeTime = 0.3f;

    private Vector3 _restPosition;
    private float _weight;
    private float _phase;

    public Vector3 RestPosition => _restPosition;

    protected override void Awake() => _restPosition = Transform.LocalPosition;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        bool running = _movement is { IsActiveAndEnabled: true };
        float step = _easeTime > 0f ? dt / _easeTime : 1f;
        _weight = running ? MathF.Min(1f, _weight + step) : MathF.Max(0f, _weight - step);
        if (_weight <= 0f)
        {
            _phase = 0f;
            Transform.LocalPosition = _restPosition;
            return;
        }
        _phase += dt * _stepsPerSecond * MathF.PI;
        // Smoothstep of the weight, so the bob neither starts nor ends with a jolt.
        float w = _weight * _weight * (3f - 2f * _weight);
        float up = MathF.Sin(_phase * 2f) * _height;
        float side = MathF.Sin(_phase) * _sway;
        Transform.LocalPosition = _restPosition + new Vector3(side, up, 0f) * w;
    }
}
