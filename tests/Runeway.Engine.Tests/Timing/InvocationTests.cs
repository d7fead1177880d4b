/*
 * Checks delayed and repeating calls, and delayed destruction, against scaled world time. Most
 * tests schedule `Record` on a probe, run frames of 0.1 s and compare the frame numbers it
 * collected. Numbering starts at 0, so at normal speed frame n ends at (n + 1) × 0.1 s, and a call
 * due at 1 s lands in frame 9.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Timing;

public sealed class InvocationTests : WorldTest
{
    private readonly Probe _owner;
    private readonly List<int> _callFrames = new();

    public InvocationTests() => _owner = ProbeObject("owner");

    private void Record() => _callFrames.Add(World.Time.FrameCount);

    [Theory]
    [InlineData(0.5f, new[] { 4 })]   // frames of 0.1 s: frame 4 ends at 0.5 s
    [InlineData(0f, new[] { 0 })]
    public void A_delayed_call_runs_once_after_its_delay(float delay, int[] frames)
    {
        _owner.Invoke(Record, delay);
        World.RunFrames(20, 0.1f);
        Assert.Equal(frames, _callFrames);
        // A single call is forgotten once it has run, whereas a repeating one stays scheduled,
        // even while time is paused.
        Assert.False(_owner.IsInvoking());
    }

    [Theory]
    [InlineData(1f, 1f, 1f, new[] { 9, 19, 29 })]     // first after 1 s, then every 1 s
    [InlineData(0.5f, 1f, 1f, new[] { 4, 14, 24 })]
    [InlineData(1f, 0.5f, 1f, new[] { 9, 14, 19, 24, 29 })]
    [InlineData(1f, 1f, 2f, new[] { 4, 9, 14, 19, 24, 29 })] // double speed: every 5 frames
    [InlineData(1f, 1f, 0f, new int[0])]               // paused
    public void A_repeating_call_runs_first_after_its_delay_then_every_period_of_scaled_time(float first, float every, float scale, int[] frames)
    {
        World.Time.TimeScale = scale;
        // Due times are first, first + every, and so on, in scaled time. With a delay of 1 s and a
        // period of 0.5 s the second call is due at 1.5 s, in frame 14.
        _owner.InvokeRepeating(Record, first, every);
        World.RunFrames(30, 0.1f);
        Assert.Equal(frames, _callFrames);
        Assert.True(_owner.IsInvoking());
    }

    [Fact]
    public void A_long_frame_catches_up_one_call_per_period()
    {
        _owner.InvokeRepeating(Record, 1f, 1f);
        // The one frame passes the due times 1, 2 and 3 s, so three calls share frame 0; the next
        // is not due until 4 s.
        World.Step(3.5f);
        Assert.Equal([0, 0, 0], _callFrames);
    }

    [Theory]
    [InlineData("cancel all")]
    [InlineData("cancel that call")]
    [InlineData("destroy the owner")]
    public void Cancelled_or_orphaned_calls_do_not_run(string how)
    {
        Action call = Record;
        _owner.InvokeRepeating(call, 0.2f, 0.2f);
        World.RunFrames(5, 0.1f);
        // Five frames make 0.5 s, which covers the calls due at 0.2 and 0.4 s. Left alone, the ten
        // frames below would add more from 0.6 s on.
        Assert.Equal(2, _callFrames.Count);
        switch (how)
        {
            case "cancel all": _owner.CancelInvoke(); break;
            case "cancel that call": _owner.CancelInvoke(call); break;
            case "destroy the owner": World.DestroyImmediate(_owner.GameObject); break;
        }
        World.RunFrames(10, 0.1f);
        Assert.Equal(2, _callFrames.Count);
    }

    [Fact]
    public void Calls_due_while_the_object_is_off_are_skipped_and_the_rhythm_goes_on()
    {
        _owner.InvokeRepeating(Record, 1f, 1f);
        World.RunFrames(12, 0.1f);            // call at frame 9
        _owner.GameObject.SetActive(false);
        World.RunFrames(10, 0.1f);            // frame 19 is skipped
        _owner.GameObject.SetActive(true);
        World.RunFrames(10, 0.1f);            // frame 29
        // The call missed at frame 19 is not made up for at frame 22, when the object is back on,
        // nor does the period restart there.
        Assert.Equal([9, 29], _callFrames);
    }

    /// <summary>
    /// A long frame makes one call per elapsed period, a number that would have no bound for a
    /// period of zero.
    /// </summary>
    [Fact]
    public void A_non_positive_period_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _owner.InvokeRepeating(Record, 1f, 0f));
    }

    public static TheoryData<float, float, int> DelayedDestroys => new()
    {
        // time scale, delay, frames of 0.1 s until the object is gone (-1: never within 40)
        { 1f, 1f, 10 },
        { 2f, 1f, 5 },
        { 0f, 1f, -1 },
        { 1f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(DelayedDestroys))]
    public void Delayed_destruction_counts_scaled_time(float scale, float delay, int frames)
    {
        World.Time.TimeScale = scale;
        var target = World.CreateObject("target");
        World.Destroy(target, delay);
        int ran = 0;
        // The cap ends the paused case. A zero delay still leaves the object alive until a frame
        // has run, hence 1 and not 0.
        while (target.IsAlive && ran < 40) { World.Step(0.1f); ran++; }
        Assert.Equal(frames, target.IsAlive ? -1 : ran);
    }
}
