using Runeway.Engine.Animation;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Gives an enemy caster's model its cast, death, victory and back-to-game animations. The cast
/// and after-cast clips are sped up or slowed down so that they last exactly the times asked for.
/// </summary>
public class BaseCasterAnimator : Component
{
    public const string CastTrigger = "Cast";
    public const string DeadTrigger = "Dead";
    public const string VictoryTrigger = "Victory";
    public const string BackToGameTrigger = "BackToGame";
    public const string CastSpeedParameter = "castSpeed";
    public const string AfterCastSpeedParameter = "afterCastSpeed";

    internal Animator? _animator;
    internal float _baseCastAnimationTime = 1.6f;
    internal float _baseAfterCastAnimationTime = 1.1f;

    public Animator? Animator => _animator;

    /// <summary>Seconds the cast clip lasts at speed 1.</summary>
    public float BaseCastAnimationTime => _baseCastAnimationTime;

    /// <summary>Seconds the after-cast clip lasts at speed 1.</summary>
    public float BaseAfterCastAnimationTime => _baseAfterCastAnimationTime;

    public void StartCastAnimation() => StartCastAnimation(_baseCastAnimationTime, _baseAfterCastAnimationTime);

    public void StartCastAnimation(float castAnimationTime, float afterCastTime)
    {
        if (_animator is null) return;
        _animator.SetFloat(CastSpeedParameter, _baseCastAnimationTime / castAnimationTime);
        _animator.SetFloat(AfterCastSpeedParameter, _baseAfterCastAnimationTime / afterCastTime);
        _animator.SetTrigger(CastTrigger);
    }

    public void PlayDeathAnimation() => _animator?.SetTrigger(DeadTrigger);

    public void PlayVictoryAnimation() => _animator?.SetTrigger(VictoryTrigger);

    public void BackToGamePlayerReturned() => _animator?.SetTrigger(BackToGameTrigger);
}
