/*
 * Pins down when sequences, iterators started with `StartCoroutine`, resume and what ends them.
 * Tests start local iterators on a probe component, step the world by hand and compare the frame
 * numbers or flags the iterators leave behind. The number is 0 both before the first step and
 * during it, so a sequence started up front and resumed by the first step records 0 twice. Waits
 * for scaled time, real time, conditions, tasks and nested sequences are covered, then the ways to
 * stop a sequence. Those differ: switching the object off ends its sequences for good, while
 * disabling only the component leaves them running.
 */
using System.Collections;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;

namespace Runeway.Engine.Tests.Timing;

public sealed class CoroutineTests : WorldTest
{
    private readonly Probe _owner;

    public CoroutineTests() => _owner = ProbeObject("owner");

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so this list starts empty each time.
    /// </summary>
    private List<string> Steps { get; } = new();

    [Fact]
    public void The_first_stretch_runs_at_once_and_a_plain_yield_waits_one_frame()
    {
        _owner.StartCoroutine(Frames());
        // The part up to the first yield has run inside `StartCoroutine`, before any frame.
        Assert.Equal(["0:a"], Steps);
        World.RunFrames(3);
        Assert.Equal(["0:a", "0:b", "1:c"], Steps);
        Assert.Equal(0, World.RunningSequenceCount);

        IEnumerator Frames()
        {
            Steps.Add($"{World.Time.FrameCount}:a");
            yield return null;
            Steps.Add($"{World.Time.FrameCount}:b");
            yield return null;
            Steps.Add($"{World.Time.FrameCount}:c");
        }
    }

    /// <summary>
    /// Whichever phase of frame 2 starts the sequence, its second stretch belongs to frame 3. The
    /// "sequence" case is the delicate one: a sequence added while others are being resumed must
    /// not be picked up in that same pass, which would give "2", "2".
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("late update")]
    [InlineData("sequence")]
    public void A_sequence_started_during_a_frame_resumes_in_the_next_frame(string phase)
    {
        bool started = false;
        void Begin(Probe p)
        {
            // The update hooks call this in every frame, so the guard lets a single start through,
            // in frame 2.
            if (started || World.Time.FrameCount != 2) return;
            started = true;
            p.StartCoroutine(Twice());
        }
        var host = ProbeObject("host");
        switch (phase)
        {
            // Two frames, 0 and 1, are run first, so the object created now gets its start
            // callback in frame 2, the frame `Begin` waits for.
            case "start": World.RunFrames(2); World.CreateObject("late").AddComponent<Probe>(p => p.OnStart = Begin); World.Step(1f / 60f); break;
            case "update": host.OnUpdate = Begin; break;
            case "late update": host.OnLateUpdate = Begin; break;
            case "sequence": host.StartCoroutine(Outer()); break;
        }
        World.RunFrames(5);
        Assert.Equal(["2", "3"], Steps.Take(2));

        IEnumerator Twice()
        {
            Steps.Add($"{World.Time.FrameCount}");
            yield return null;
            Steps.Add($"{World.Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            while (World.Time.FrameCount < 2) yield return null;
            Begin(host);
        }
    }

    /// <summary>
    /// Each frame adds 0.1 s times the scale: at scale 2 that is 0.2 s, so 1 s takes 5 frames; at
    /// 0.5 it is 0.05 s and takes 20.
    /// </summary>
    public static TheoryData<float, float, int> TimeScales => new()
    {
        // time scale, seconds waited, frames of 0.1 s until it resumes
        { 1f, 1f, 10 },
        { 2f, 1f, 5 },
        { 0.5f, 1f, 20 },
        { 1f, 0f, 1 },   // a zero wait still waits for the next frame
        { 0f, 1f, -1 },  // paused: never
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void Timed_waits_count_scaled_time(float scale, float seconds, int frames)
    {
        World.Time.TimeScale = scale;
        bool done = false;
        _owner.StartCoroutine(Wait());
        int ran = 0;
        // The cap ends the paused case, which would otherwise loop forever; its 100 frames are
        // then reported as -1.
        while (!done && ran < 100) { World.Step(0.1f); ran++; }
        Assert.Equal(frames, done ? ran : -1);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        World.Time.TimeScale = 0f;
        bool done = false;
        _owner.StartCoroutine(Wait());
        // Nine frames make 0.9 s of real time, just short of the wait; the tenth completes it
        // although scaled time stands still.
        World.RunFrames(9, 0.1f);
        Assert.False(done);
        World.Step(0.1f);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(1f);
            done = true;
        }
    }

    [Fact]
    public void Nested_sequences_run_inline_and_started_ones_hand_back_in_the_frame_they_end()
    {
        _owner.StartCoroutine(Outer());
        World.RunFrames(20, 0.1f);
        // Frame 0 runs 0.1 s to 0.2 s; the 1 s wait begun there is over in frame 10.
        Assert.Equal(["outer", "inline 0", "inline 0", "started 0", "started 10", "after 10"], Steps);

        // A yielded iterator is entered at once, hence the first "inline 0" before any frame. Its
        // end costs no extra frame: frame 0 resumes `Inline`, falls through to this iterator and
        // enters `Started`. The same holds on the way back, where "started 10" and "after 10"
        // share a frame.
        IEnumerator Outer()
        {
            Steps.Add("outer");
            yield return Inline();
            yield return _owner.StartCoroutine(Started());
            Steps.Add($"after {World.Time.FrameCount}");
        }

        IEnumerator Inline()
        {
            Steps.Add($"inline {World.Time.FrameCount}");
            yield return null;
            Steps.Add($"inline {World.Time.FrameCount}");
        }

        IEnumerator Started()
        {
            Steps.Add($"started {World.Time.FrameCount}");
            yield return new WaitForSeconds(1f);
            Steps.Add($"started {World.Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData("deactivate the object", false)]
    [InlineData("deactivate a parent", false)]
    [InlineData("destroy the object", false)]
    [InlineData("destroy the component", false)]
    [InlineData("stop all", false)]
    [InlineData("disable the component", true)] // a disabled component's sequences go on, as the object stays active
    public void Sequences_end_when_their_object_is_switched_off_or_destroyed(string action, bool goesOn)
    {
        var parent = World.CreateObject("parent");
        var owner = ProbeObject("child", parent.Transform);
        int ticks = 0;
        var co = owner.StartCoroutine(Tick());
        World.RunFrames(3);
        switch (action)
        {
            case "deactivate the object": owner.GameObject.SetActive(false); break;
            case "deactivate a parent": parent.SetActive(false); break;
            case "destroy the object": World.Destroy(owner.GameObject); break;
            case "destroy the component": World.Destroy(owner); break;
            case "stop all": owner.StopAllCoroutines(); break;
            case "disable the component": owner.Enabled = false; break;
        }
        // One tick comes from the start and one from each of the 3 frames, so this is 4.
        int before = ticks;
        World.RunFrames(3);
        Assert.Equal(goesOn, co.IsRunning);
        // A running sequence goes from 4 to 7, well above 5. The margin of one tolerates a last
        // tick from a sequence whose end takes effect only during the next frame.
        Assert.Equal(goesOn, ticks > before + 1);
        if (action.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Switching back on does not bring a stopped sequence back.
            owner.GameObject.SetActive(true);
            // Only one of the two objects was switched off; activating both makes the whole chain
            // active in either case.
            parent.SetActive(true);
            World.RunFrames(3);
            Assert.False(co.IsRunning);
        }

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// An iterator cannot be interrupted from outside while it runs, so both steps after the
    /// switch-off are still recorded. The stop shows at the yield, after which the iterator is not
    /// entered again.
    /// </summary>
    [Fact]
    public void A_sequence_that_switches_its_own_object_off_stops_at_its_next_yield()
    {
        var co = _owner.StartCoroutine(SelfOff());
        World.RunFrames(3);
        Assert.False(co.IsRunning);
        Assert.Equal(["off", "same stretch"], Steps);

        IEnumerator SelfOff()
        {
            yield return null;
            _owner.GameObject.SetActive(false);
            Steps.Add("off");
            Steps.Add("same stretch");
            yield return null;
            Steps.Add("never");
        }
    }

    /// <summary>
    /// Here the sequence is already stopped when its iterator runs out, so stopping and ending meet
    /// in one stretch. That must neither throw out of `RunFrames` nor leave the handle running.
    /// </summary>
    [Theory]
    [InlineData("stop all")]
    [InlineData("switch off")]
    public void A_sequence_that_stops_itself_in_its_last_stretch_just_ends(string how)
    {
        var co = _owner.StartCoroutine(StopsThenEnds());
        World.RunFrames(3);
        Assert.False(co.IsRunning);
        Assert.Equal(["stopped", "ended"], Steps);

        IEnumerator StopsThenEnds()
        {
            yield return null;
            if (how == "stop all") _owner.StopAllCoroutines();
            else _owner.GameObject.SetActive(false);
            Steps.Add("stopped");
            Steps.Add("ended");
        }
    }

    [Fact]
    public void A_stopped_sequence_no_longer_counts()
    {
        var co = _owner.StartCoroutine(Forever());
        // The count changes with the start and stop calls themselves; no frame is run in this
        // test.
        Assert.Equal(1, World.RunningSequenceCount);
        _owner.StopCoroutine(co);
        Assert.Equal(0, World.RunningSequenceCount);
        Assert.False(co.IsRunning);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Conditions_are_checked_once_per_frame_and_a_failing_one_ends_only_its_sequence()
    {
        int value = 0;
        bool reached = false;
        _owner.StartCoroutine(UntilThree());
        var failing = _owner.StartCoroutine(Failing());
        // The condition is first evaluated during the step, not by `StartCoroutine`, which
        // returned normally above. The step throws, with the condition's own exception as the
        // inner one.
        var error = Assert.Throws<CallbackFailedException>(() => World.Step(0.016f));
        Assert.Equal("bad condition", error.InnerException!.Message);
        Assert.False(failing.IsRunning);
        // The value grows by one before each frame, so ending at exactly 3 shows that the other
        // sequence survived the failure and resumed in the first frame where its condition held.
        // The bound of 5 stops the loop if it never does.
        for (int i = 0; i < 5 && !reached; i++) { value++; World.Step(0.016f); }
        Assert.True(reached);
        Assert.Equal(3, value);

        IEnumerator UntilThree()
        {
            yield return new WaitUntil(() => value >= 3);
            reached = true;
        }

        IEnumerator Failing()
        {
            yield return new WaitWhile(() => throw new InvalidOperationException("bad condition"));
        }
    }

    [Fact]
    public void Waiting_for_a_task_resumes_once_it_has_finished()
    {
        var source = new TaskCompletionSource();
        bool done = false;
        _owner.StartCoroutine(AwaitTask());
        World.RunFrames(3);
        Assert.False(done);
        source.SetResult();
        // One frame after completion is enough for the sequence to notice the finished task.
        World.RunFrames(1);
        Assert.True(done);

        IEnumerator AwaitTask()
        {
            yield return source.Task;
            done = true;
        }
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_or_destroyed_object()
    {
        _owner.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => _owner.StartCoroutine(Empty()));
        // Switched on again so that the second refusal can only come from the destruction.
        // `DestroyImmediate` is used because no frame runs before the next assertion.
        _owner.GameObject.SetActive(true);
        World.DestroyImmediate(_owner.GameObject);
        Assert.Throws<InvalidOperationException>(() => _owner.StartCoroutine(Empty()));

        static IEnumerator Empty()
        {
            yield break;
        }
    }
}
