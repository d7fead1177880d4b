/*
 * Checks that casters and animated objects hand the right speeds and triggers to their Animator.
 * The Caster helper builds an enemy whose triggers are recorded in _triggers, and the tests then
 * compare that list and the animator's float parameters with what was asked. No frames are
 * stepped, so the values must be set within the calls themselves.
 */
using Runeway.Engine.Animation;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>Enemy casters' animations: cast times stretched by speed parameters, the other triggers, random playback speeds.</summary>
public sealed class CasterAnimationTests : WorldTest
{
    /// <summary>
    /// Trigger names in the order they were set. xUnit makes a new instance of the class for each
    /// test case, so the list starts empty.
    /// </summary>
    private readonly List<string> _triggers = new();

    private BaseCasterAnimator Caster(out Animator animator)
    {
        var obj = World.CreateObject("Enemy");
        var a = obj.AddComponent<Animator>();
        // Subscribed before the caster is added, so a trigger set while it is being created would
        // be recorded too.
        a.TriggerSet += (_, name) => _triggers.Add(name);
        animator = a;
        return obj.AddComponent<BaseCasterAnimator>(c => c._animator = a);
    }

    /// <summary>
    /// A speed is the clip's base length divided by the time asked, with base lengths of 1.6 s for
    /// the cast and 1.1 s for what follows. Asking 3.2 s gives 1.6 / 3.2 = 0.5. The last row, 1.6 /
    /// 0.4 = 4 and 1.1 / 4.4 = 0.25, shows that the two speeds are independent.
    /// </summary>
    [Theory]
    [InlineData(3.2f, 2.2f, 0.5f, 0.5f)]
    [InlineData(1.6f, 1.1f, 1f, 1f)]
    [InlineData(0.8f, 0.55f, 2f, 2f)]
    [InlineData(0.4f, 4.4f, 4f, 0.25f)]
    public void The_cast_plays_at_the_speeds_that_make_it_last_the_times_asked(float cast, float after, float castSpeed, float afterSpeed)
    {
        var caster = Caster(out var animator);

        caster.StartCastAnimation(cast, after);

        Assert.Equal(castSpeed, animator.GetFloat("castSpeed"), 5);
        Assert.Equal(afterSpeed, animator.GetFloat("afterCastSpeed"), 5);
        Assert.Equal(["Cast"], _triggers);
        // The clip of the base length played at that speed lasts the time asked.
        Assert.Equal(cast, caster._baseCastAnimationTime / animator.GetFloat("castSpeed"), 4);
    }

    [Fact]
    public void The_plain_cast_plays_at_the_clips_own_speed()
    {
        var caster = Caster(out var animator);
        caster.StartCastAnimation();
        Assert.Equal(1f, animator.GetFloat("castSpeed"));
        Assert.Equal(1f, animator.GetFloat("afterCastSpeed"));
    }

    /// <summary>
    /// Dividing by zero, a negative number or NaN gives no usable speed, so the cast falls back to
    /// 1. The time after the cast is valid and still counts, 1.1 / 2.2 = 0.5, and the trigger is
    /// still set, so the enemy does cast.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_cast_time_that_cannot_be_played_keeps_the_clips_speed_with_a_warning(float cast)
    {
        var caster = Caster(out var animator);

        caster.StartCastAnimation(cast, 2.2f);

        Assert.Equal(1f, animator.GetFloat("castSpeed"));
        Assert.Equal(0.5f, animator.GetFloat("afterCastSpeed"), 5);
        Assert.Single(Warnings, w => w.Contains("castAnimationTime"));
        Assert.Equal(["Cast"], _triggers);
    }

    [Fact]
    public void Death_victory_and_the_return_each_set_their_trigger()
    {
        var caster = Caster(out _);
        caster.PlayDeathAnimation();
        caster.PlayVictoryAnimation();
        caster.BackToGamePlayerReturned();
        Assert.Equal(["Dead", "Victory", "BackToGame"], _triggers);
    }

    /// <summary>
    /// The second row has its limits the wrong way round and must still give speeds from 0.5 to
    /// 1.5. The third leaves a single possible speed, 2.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 2f)]
    public void Each_animated_object_gets_a_playback_speed_within_its_range(float min, float max)
    {
        var speeds = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            var obj = World.CreateObject($"Walker{i}");
            var animator = obj.AddComponent<Animator>();
            obj.AddComponent<AnimationTimeController>(c => { c._animator = animator; c._minSpeed = min; c._maxSpeed = max; });
            // Read straight after the component is added, so the speed has to be chosen by then.
            speeds.Add(animator.Speed);
        }

        Assert.All(speeds, s => Assert.InRange(s, MathF.Min(min, max), MathF.Max(min, max)));
        // Guards against one speed shared by the whole crowd. Equal limits are left out, as they
        // allow only one value.
        if (min != max) Assert.True(speeds.Distinct().Count() > 10, "the speeds are not spread");
    }
}
