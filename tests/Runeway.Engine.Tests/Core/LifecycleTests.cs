/*
 * Checks which callbacks a component gets, and in what order, when objects are made, switched,
 * destroyed or fail at different points of a frame. The tests attach Probe components whose hooks
 * act at a chosen phase, step the world, and compare what the probes wrote to the Calls log.
 * Timeline shows the calls of one name with a bar at the end of each frame stepped through
 * Calls.StepFrames; tests that don't need the frame ends use World.Step and read Of or Lines.
 * Hooks are set in the AddComponent lambda because, on an active object, Awake and enable run
 * before that call returns.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

public sealed class LifecycleTests : WorldTest
{
    [Fact]
    public void A_component_goes_through_awake_enable_start_update_disable_destroy()
    {
        var probe = ProbeObject("a");
        Assert.Equal(["awake", "enable"], Calls.Of("a"));
        Calls.StepFrames(World, 2);
        World.Destroy(probe.GameObject);
        Calls.StepFrames(World, 1);
        // Destroy was called between frames, yet the next frame still gives the object update and
        // late before disable and destroy.
        Assert.Equal("awake enable start update late | update late | update late disable destroy |", Calls.Timeline("a"));
        Assert.False(probe.GameObject.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Equal(0, World.ObjectCount);
    }

    /// <summary>
    /// Each row pairs a phase name, which must match a case in the test's switch, with the timeline
    /// of the new object. A name without a case would leave nothing made and fail the null check.
    /// </summary>
    public static TheoryData<string, string> CreationPhases => new()
    {
        // Woken at once wherever they are made; inside a frame they start in the next one.
        // The first mark is the host's first frame.
        { "between frames", "| awake enable start update late | update late |" },
        { "start", "| awake enable | start update late |" },
        { "update", "| awake enable | start update late |" },
        { "late update", "| awake enable | start update late |" },
        { "sequence", "| awake enable | start update late |" },
        { "invocation", "| awake enable | start update late |" },
    };

    [Theory]
    [MemberData(nameof(CreationPhases))]
    public void An_object_made_during_a_frame_wakes_at_once_and_starts_in_the_next_frame(string phase, string expected)
    {
        Probe? made = null;
        // FrameCount is the number of finished frames, so it reads 1 throughout the second stepped
        // frame. The null check keeps a later call from making a second object.
        void Make(Probe host)
        {
            if (made is null && World.Time.FrameCount == 1) made = ProbeObject("new");
        }
        var host = ProbeObject("host");
        Calls.StepFrames(World, 1); // the host starts; "new" appears in frame number 1
        switch (phase)
        {
            case "between frames": made = ProbeObject("new"); break;
            case "start":
                // The host has already had its start, so a fresh probe is needed; made between
                // frames, it starts in the coming one and calls Make from there.
                World.CreateObject("starter").AddComponent<Probe>(p => p.OnStart = Make);
                break;
            case "update": host.OnUpdate = Make; break;
            case "late update": host.OnLateUpdate = Make; break;
            case "sequence": host.StartCoroutine(MakeNextFrame()); break;
            // The delay must run out within the coming frame, because Make does nothing once
            // FrameCount has passed 1.
            case "invocation": host.Invoke(() => Make(host), 0.001f); break;
        }
        Calls.StepFrames(World, 2);
        Assert.NotNull(made);
        Assert.Equal(expected, Calls.Timeline("new"));

        System.Collections.IEnumerator MakeNextFrame()
        {
            // StartCoroutine is called between frames, and this yield carries Make into the coming
            // one; without a wait the object could be made outside any frame, which has a
            // different timeline.
            yield return null;
            Make(host);
        }
    }

    public static TheoryData<string, string> DestroyPhases => new()
    {
        // Destroy: the rest of the frame still runs, the object is gone at its end.
        { "update", "start update late | update late disable destroy | |" },
        { "late update", "start update late | update late disable destroy | |" },
        { "sequence", "start update late | update late disable destroy | |" },
        // DestroyImmediate: gone at once, no call after it.
        { "update, immediately", "start update late | disable destroy | |" },
    };

    [Theory]
    [MemberData(nameof(DestroyPhases))]
    public void An_object_destroyed_during_a_frame_is_gone_at_its_end(string phase, string expected)
    {
        // The host is made first and so updates first. That is why the victim destroyed
        // immediately gets no update in that frame, while the one merely marked still gets update
        // and late.
        var host = ProbeObject("host");
        var victim = ProbeObject("victim");
        bool seenAliveAfterDestroy = false;
        // Acts in the second stepped frame only, and not again once destruction was asked for. It
        // notes whether the victim is alive right after the call: true for Destroy, false for
        // DestroyImmediate.
        void Kill(Probe p)
        {
            if (World.Time.FrameCount != 1 || victim.GameObject.IsDestroyRequested) return;
            if (phase.EndsWith("immediately", StringComparison.Ordinal)) World.DestroyImmediate(victim.GameObject);
            else World.Destroy(victim.GameObject);
            seenAliveAfterDestroy = victim.GameObject.IsAlive;
        }
        switch (phase)
        {
            case "update" or "update, immediately": host.OnUpdate = Kill; break;
            case "late update": host.OnLateUpdate = Kill; break;
            case "sequence": host.StartCoroutine(KillInFrameOne()); break;
        }
        // Drops the awake and enable lines, so the expected timelines begin with start.
        Calls.Clear();
        Calls.StepFrames(World, 3);
        Assert.Equal(expected, Calls.Timeline("victim"));
        Assert.Equal(!phase.EndsWith("immediately", StringComparison.Ordinal), seenAliveAfterDestroy);
        Assert.False(victim.GameObject.IsAlive);
        Assert.Equal(1, World.ObjectCount);
        Assert.DoesNotContain(victim.GameObject, World.Objects);

        // The sequence begins before the first frame, when FrameCount is 0, so it waits until one
        // frame has finished before it kills.
        System.Collections.IEnumerator KillInFrameOne()
        {
            while (World.Time.FrameCount < 1) yield return null;
            Kill(host);
        }
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_leaves_them_readable()
    {
        var parent = ProbeObject("parent");
        var child = ProbeObject("child", parent.Transform);
        World.Step(0.016f);
        World.Destroy(parent.GameObject);
        World.Step(0.016f);
        Assert.False(child.GameObject.IsAlive);
        // Only the parent was named in the call; the child still gets its own disable and destroy.
        Assert.Equal(["disable", "destroy"], Calls.Of("child").TakeLast(2));
        Assert.Equal("child", child.GameObject.Name);
        Assert.Equal(0, World.ObjectCount);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_at_the_end_of_the_frame()
    {
        var probe = ProbeObject("a");
        // The second probe writes to a log of its own, so the lines under "a" in Calls come from
        // the first probe alone.
        var other = probe.GameObject.AddComponent<Probe>(p => p.Log = new CallLog());
        World.Step(0.016f);
        World.Destroy(probe);
        // GetComponent returns the first match in the order of adding. The condemned probe is
        // therefore still found until the frame ends, and the other one takes its place
        // afterwards.
        Assert.Same(probe, probe.GameObject.GetComponent<Probe>());
        World.Step(0.016f);
        Assert.False(probe.IsAlive);
        Assert.True(probe.GameObject.IsAlive);
        Assert.Same(other, probe.GameObject.GetComponent<Probe>());
        Assert.Equal(["update", "late", "disable", "destroy"], Calls.Of("a").TakeLast(4));
    }

    [Fact]
    public void Switching_an_object_off_in_Awake_holds_back_enable_and_start_until_it_is_switched_on()
    {
        var obj = World.CreateObject("a");
        // With the object off, adding components wakes neither; both wait for the SetActive(true)
        // below, so the first one's Awake can act before the second's turn.
        obj.SetActive(false);
        var first = obj.AddComponent<Probe>(p => { p.Log = Calls; p.OnAwake = x => x.GameObject.SetActive(false); });
        var second = obj.AddComponent<Probe>(p => p.Log = Calls);
        obj.SetActive(true);
        Calls.StepFrames(World, 2);
        // The first one woke and switched the object off again; the second was never woken.
        Assert.Equal("awake | |", Calls.Timeline("a"));
        Assert.False(obj.ActiveInHierarchy);
        Calls.Clear();
        first.OnAwake = null;
        obj.SetActive(true);
        Calls.StepFrames(World, 1);
        // Both probes log as "a". The first has had its Awake and is only enabled, while the
        // second gets awake and enable. The doubled words show that each phase runs through both
        // probes before the next phase begins.
        Assert.Equal("enable awake enable start start update update late late |", Calls.Timeline("a"));
        Assert.True(second.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_disabled_in_Awake_starts_only_once_enabled()
    {
        // Disabling itself in Awake suppresses the enable call that would follow. The two frames
        // stepped meanwhile add no calls, and start comes in the first frame after enabling.
        var probe = World.CreateObject("a").AddComponent<Probe>(p => { p.Log = Calls; p.OnAwake = x => x.Enabled = false; });
        Calls.StepFrames(World, 2);
        probe.Enabled = true;
        Calls.StepFrames(World, 1);
        Assert.Equal("awake | | enable start update late |", Calls.Timeline("a"));
    }

    [Fact]
    public void A_sibling_switched_off_by_an_earlier_Start_does_not_start()
    {
        var obj = World.CreateObject("a");
        // Index 1 is the second probe, as GetComponents lists them in the order of adding. It is
        // switched off after its enable but before its own turn to start.
        var first = obj.AddComponent<Probe>(p => { p.Log = Calls; p.OnStart = x => x.GameObject.GetComponents<Probe>()[1].Enabled = false; });
        var second = obj.AddComponent<Probe>(p => p.Log = new CallLog());
        World.RunFrames(3);
        // The slice cuts the "a:" prefix, so "a:awake" becomes "awake".
        Assert.Equal(["awake", "enable", "disable"], second.Log.Lines.Select(l => l[2..]));
        Assert.True(first.IsActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_start()
    {
        var parent = ProbeObject("parent");
        var child = ProbeObject("child", parent.Transform);
        World.RunFrames(2);
        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // A child's own switch is untouched by its parent's; only the combined state,
        // ActiveInHierarchy, goes off. That is what lets it come back when the parent does.
        Assert.True(child.GameObject.ActiveSelf);
        World.RunFrames(2);
        parent.GameObject.SetActive(true);
        World.RunFrames(1);
        // Two frames, then disable, two silent frames, enable and one more frame: awake and start
        // each appear once.
        Assert.Equal(["awake", "enable", "start", "update", "late", "update", "late", "disable", "enable", "update", "late"], Calls.Of("child"));
        // A parent wakes before its children and sleeps before them.
        Assert.Equal(["parent:disable", "child:disable"], Calls.Lines.Where(l => l.EndsWith(":disable", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on_then_the_test_world_rethrows_it()
    {
        var failing = World.CreateObject("bad").AddComponent<Probe>(p => { p.Log = Calls; p.OnUpdate = _ => throw new InvalidOperationException("boom"); });
        // Made after the failing object, so its update comes after the throw and shows that the
        // frame was not cut short.
        var fine = ProbeObject("good");
        var error = Assert.Throws<CallbackFailedException>(() => World.Step(0.016f));
        Assert.Equal("boom", error.InnerException!.Message);
        Assert.Equal(["awake", "enable", "start", "update", "late"], Calls.Of("good"));
        // The exception leaves Step only after the frame has finished, so the frame is counted.
        Assert.Equal(1, World.Time.FrameCount);
        Assert.Single(World.CallbackErrors);
        _ = failing;
    }

    [Fact]
    public void A_game_world_logs_a_failing_callback_and_keeps_running()
    {
        using var folder = new TempFolder();
        // Built from plain options instead of WorldOptions.ForTests, this world collects errors
        // without rethrowing them. It is declared after the folder, so it is disposed before its
        // folder goes.
        using var world = new World(new WorldOptions { DataFolder = folder.Path, Clock = new Runeway.Engine.Async.ManualClock() });
        int updates = 0;
        world.CreateObject("bad").AddComponent<Probe>(p => p.OnUpdate = _ => { updates++; throw new InvalidOperationException("boom"); });
        world.RunFrames(3);
        // A component that throws is not switched off: it is called, and fails, in each of the
        // three frames.
        Assert.Equal(3, updates);
        Assert.Equal(3, world.CallbackErrors.Count);
    }

    [Fact]
    public void Stepping_the_world_from_inside_its_own_frame_is_refused()
    {
        // The inner Step throws inside a callback, so its InvalidOperationException arrives
        // wrapped like any other callback failure.
        var probe = World.CreateObject("a").AddComponent<Probe>(p => p.OnUpdate = x => x.World.Step(0.016f));
        var error = Assert.Throws<CallbackFailedException>(() => World.Step(0.016f));
        Assert.IsType<InvalidOperationException>(error.InnerException);
        probe.OnUpdate = null;
        World.Step(0.016f); // the refusal left nothing half done: the world steps again
    }

    [Fact]
    public void Components_of_a_template_wake_after_the_whole_hierarchy_is_built()
    {
        int seenChildValue = -1;
        var template = World.Templates.Register("pair", root =>
        {
            // The probe is added before the child exists. If Awake ran at that point, the lookup
            // would find no Marker; if it never ran, seenChildValue would stay at -1.
            root.AddComponent<Probe>(p => p.OnAwake = x => seenChildValue = x.GetComponentInChildren<Marker>()!.Value);
            World.CreateObject("child", root.Transform).AddComponent<Marker>(m => m.Value = 7);
        });
        World.Instantiate(template);
        Assert.Equal(7, seenChildValue);
    }

    private sealed class Marker : Component
    {
        public int Value;
    }

    [Fact]
    public void A_child_that_switches_its_parent_off_while_waking_leaves_both_off_and_consistent()
    {
        // Switched off while the hierarchy is built, so that one SetActive(true) wakes parent,
        // child and sibling in a single pass.
        var parent = World.CreateObject("parent");
        parent.SetActive(false);
        parent.AddComponent<Probe>(p => p.Log = Calls);
        var child = World.CreateObject("child", parent.Transform);
        child.AddComponent<Probe>(p => { p.Log = Calls; p.OnEnabled = _ => parent.SetActive(false); });
        var sibling = World.CreateObject("sibling", parent.Transform);
        sibling.AddComponent<Probe>(p => p.Log = Calls);
        parent.SetActive(true);
        Assert.False(parent.ActiveInHierarchy || child.ActiveInHierarchy || sibling.ActiveInHierarchy);
        // The child's enable hook interrupts the pass: the two already enabled are disabled,
        // parent first, and the sibling is never woken.
        Assert.Equal(["parent:awake", "parent:enable", "child:awake", "child:enable", "parent:disable", "child:disable"], Calls.Lines);
        World.RunFrames(2);
        Assert.Equal(6, Calls.Lines.Count); // nothing started or updated
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Impossible_time_scales_are_refused_and_impossible_frame_times_count_as_zero(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Time.TimeScale = value);
        // The step adds no time, but it still counts as a frame.
        World.Step(value);
        Assert.Equal(0.0, World.Time.Time);
        Assert.Equal(1, World.Time.FrameCount);
    }
}
