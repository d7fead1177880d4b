/*
 * Pins down how an Animator handles triggers, typed parameters, mapped states and playback speed.
 * xUnit builds a new instance per test, so the constructor gives each one its own animator on an
 * object in the inherited World. Most tests call the animator directly and read the result back at
 * once; only the state clock needs World to run frames.
 */
using Runeway.Engine.Animation;
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Animation;

public sealed class AnimatorTests : WorldTest
{
    private readonly Animator _animator;

    public AnimatorTests() => _animator = World.CreateObject("hands").AddComponent<Animator>();

    [Fact]
    public void Triggers_stay_set_until_consumed_or_reset()
    {
        _animator.SetTrigger("Cast");
        Assert.True(_animator.GetTrigger("Cast"));
        // The second read proves that GetTrigger leaves the trigger set; only the consuming call
        // below clears it, so consuming again returns false.
        Assert.True(_animator.GetTrigger("Cast"));
        Assert.True(_animator.ConsumeTrigger("Cast"));
        Assert.False(_animator.ConsumeTrigger("Cast"));

        _animator.SetTrigger("bounce");
        _animator.ResetTrigger("bounce");
        Assert.False(_animator.GetTrigger("bounce"));
        Assert.Empty(_animator.ActiveTriggers);
    }

    [Fact]
    public void Listeners_hear_every_trigger_in_order_even_a_repeat()
    {
        var heard = new List<string>();
        _animator.TriggerSet += (_, name) => heard.Add(name);
        _animator.SetTrigger("clearCastH");
        _animator.SetTrigger("laserCastH");
        _animator.SetTrigger("laserCastH");
        Assert.Equal(["clearCastH", "laserCastH", "laserCastH"], heard);
    }

    [Fact]
    public void Parameters_read_back_and_unset_ones_read_as_zero()
    {
        _animator.SetFloat("castSpeed", 0.5f);
        _animator.SetBool("grounded", true);
        Assert.Equal(0.5f, _animator.GetFloat("castSpeed"));
        Assert.True(_animator.GetBool("grounded"));
        Assert.Equal(0f, _animator.GetFloat("afterCastSpeed"));
        Assert.False(_animator.GetBool("flying"));
        Assert.False(_animator.GetTrigger("castSpeed")); // names are per kind
    }

    [Fact]
    public void A_mapped_trigger_plays_its_state_and_state_time_follows_speed()
    {
        _animator.MapTrigger("Dead", "Death");
        var played = new List<string>();
        _animator.StatePlayed += (_, s) => played.Add(s);

        _animator.SetTrigger("Dead");
        Assert.Equal("Death", _animator.CurrentState);
        // Playing the mapped state uses the trigger up, with no ConsumeTrigger call here.
        Assert.False(_animator.GetTrigger("Dead"));
        // A zero-length step adds no time, so the ten frames below are all that StateTime counts.
        World.Step(0f); // joins the frame loop

        _animator.Speed = 2f;
        World.RunFrames(10, 0.1f);
        // 10 frames of 0.1 s at speed 2 give 2.0, compared to three decimals because float steps
        // accumulate rounding.
        Assert.Equal(2f, _animator.StateTime, 3);

        // Replaying the current state still restarts its clock and raises StatePlayed again, hence
        // two entries.
        _animator.Play("Death");
        Assert.Equal(0f, _animator.StateTime);
        Assert.Equal(["Death", "Death"], played);
    }

    [Fact]
    public void A_listener_that_consumes_the_trigger_stops_the_mapped_transition()
    {
        _animator.MapTrigger("Victory", "Win");
        // Listeners run inside SetTrigger before the mapping is applied, so consuming here leaves
        // it nothing to act on.
        _animator.TriggerSet += (a, name) => a.ConsumeTrigger(name);
        _animator.SetTrigger("Victory");
        Assert.Equal("", _animator.CurrentState);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Speed_refuses_values_that_would_poison_the_clock(float speed) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _animator.Speed = speed);
}
