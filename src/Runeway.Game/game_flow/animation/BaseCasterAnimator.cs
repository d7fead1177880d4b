using Runeway.Engine.Animation;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// An enemy caster's animations: cast (with its after-cast follow-through) stretched to the times
/// asked for, death, victory, and the return to the fight when the player comes back.
/// </summary>
public class BaseCasterAnimator : Component
{
    public const string CastTrigger = "Cast";
    public const string DeadTrigger = "Dead";
    public const string VictoryTrigger = "Victory";
    public const string BackToGameTrigger = "BackToGame";
    public const string CastSpeed = "castSpeed";
    public const string AfterCastSpeed = "afterCastSpeed";

    internal Animator? _animator;
    internal float _baseCastAnimationTime = 1.6f;
    internal float _baseAfterCastAnimationTime = 1.1f;

    public Animator? Animator => _animator;

    /// <summary>The cast at the clips' own length (both speeds 1).</summary>
    public void StartCastAnimation() => StartCastAnimation(_baseCastAnimationTime, _baseAfterCastAnimationTime);

    /// <summary>The cast so that it lasts <paramref name="castAnimationTime"/> seconds and its follow-through <paramref name="afterCastTime"/>.</summary>
    public void StartCastAnimation(float castAnimationTime, float afterCastTime)
    {
        if (_animator is null) return;
        _animator.SetFloat(CastSpeed, SpeedFor(_baseCastAnimationTime, castAnimationTime, nameof(castAnimationTime)));
        _animator.SetFloat(AfterCastSpeed, SpeedFor(_baseAfterCastAnimationTime, afterCastTime, nameof(afterCastTime)));
        _animator.SetTrigger(CastTrigger);
    }

    public void PlayDeathAnimation() => _animator?.SetTrigger(DeadTrigger);

    public void PlayVictoryAnimation() => _animator?.SetTrigger(VictoryTrigger);

    public void BackToGamePlayerReturned() => _animator?.SetTrigger(BackToGameTrigger);

    /// <summary>
    /// The playback speed that makes a clip of <paramref name="baseTime"/> last <paramref name="wanted"/>.
    /// A time of zero or less (or not a number) cannot be played stretched: the clip keeps its own
    /// speed, with a warning, instead of an infinite or negative one.
    /// </summary>
    private float SpeedFor(float baseTime, float wanted, string what)
    {
        if (wanted > 0f && float.IsFinite(wanted) && float.IsFinite(baseTime)) return baseTime / wanted;
        World.Log.Warning(">>>{0}>>> cannot play the cast in {1} = {2} seconds; it plays at its own speed", this, what, wanted);
        return 1f;
    }
}
