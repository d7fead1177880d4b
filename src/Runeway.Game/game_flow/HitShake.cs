using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Shakes the view when the player loses hit points: a short jolt that dies away, so every hit
/// is felt even when it lands outside the picture.
/// </summary>
public sealed class HitShake : Component
{
    internal HealthContainer? _health;
    internal float _shakeTime = 0.32f;
    internal float _shakeAmount = 0.06f;

    private Vector3 _rest;
    private int _lastHP = int.MinValue;
    private float _left;
    private float _clock;

    public bool IsShaking => _left > 0f;

    protected override void Awake() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        if (_health is not null && _health.IsAlive)
        {
            int hp = _health.HP;
            if (_lastHP != int.MinValue && hp < _lastHP) _left = _shakeTime;
            _lastHP = hp;
        }
        if (_left <= 0f) return;
        float dt = World.Time.DeltaTime;
        _left = MathF.Max(0f, _left - dt);
        _clock += dt;
        float k = _shakeTime > 0f ? _left / _shakeTime : 0f;
        float a = _shakeAmount * k * k;
        Transform.LocalPosition = _left > 0f
            ? _rest + new Vector3(MathF.Sin(_clock * 71f) * a, MathF.Sin(_clock * 53f + 1.3f) * a, 0f)
            : _rest;
    }
}
