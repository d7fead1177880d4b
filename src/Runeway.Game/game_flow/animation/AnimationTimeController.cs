using Runeway.Engine.Animation;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Gives an animated object its own playback speed, so a crowd of them never moves in step.</summary>
public class AnimationTimeController : Component
{
    internal Animator? _animator;
    internal float _minSpeed = 0.9f;
    internal float _maxSpeed = 1.1f;

    protected override void Awake()
    {
        if (_animator is null) return;
        float low = MathF.Min(_minSpeed, _maxSpeed), high = MathF.Max(_minSpeed, _maxSpeed);
        _animator.Speed = World.Random.Range(low, high);
    }
}
