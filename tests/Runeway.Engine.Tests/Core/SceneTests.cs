/*
 * Checks how scenes are loaded, replaced and reloaded, and which objects survive. The constructor
 * registers scene 0, whose builder makes a "level" with a "door" under it. Asking for a scene only
 * notes the request; the next World.Step destroys the old objects, runs the builder and then
 * carries on with an ordinary frame. The tests therefore ask, step, and then look at the world and
 * the Calls log.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

public sealed class SceneTests : WorldTest
{
    /// <summary>
    /// Static, but its value belongs to the current world, so each test counts from 0 whatever the
    /// others loaded.
    /// </summary>
    private static readonly WorldLocal<int> Loads = new(0);

    public SceneTests()
    {
        World.Scenes.Register(0, w =>
        {
            Loads.Value++;
            ProbeObject("level");
            // The lookup already finds the level made one line above, while the builder is still
            // running.
            ProbeObject("door", w.FindObject("level")!.Transform);
        });
    }

    [Fact]
    public void A_load_runs_at_the_beginning_of_the_next_frame_and_its_objects_start_and_update_in_it()
    {
        var old = ProbeObject("old");
        World.RunFrames(1);
        // Asked for in the middle of a frame: the old object still gets its late call in it, and
        // is destroyed only when the next frame begins.
        old.OnUpdate = p => p.World.Scenes.Load(0);
        World.Step(0.016f);
        // Between the frames (when the host draws) the old scene is still whole and the new one not begun.
        Assert.True(old.GameObject.IsAlive);
        Assert.Null(World.FindObject("level"));
        old.OnUpdate = null;
        World.Step(0.016f);
        Assert.False(old.GameObject.IsAlive);
        Assert.Equal(["update", "late", "disable", "destroy"], Calls.Of("old").TakeLast(4));
        // The first picture of the new scene shows it started and updated once.
        Assert.Equal(["awake", "enable", "start", "update", "late"], Calls.Of("level"));
        Assert.Equal(0, World.Scenes.ActiveIndex);
        Assert.Equal(2, World.ObjectCount);
    }

    [Fact]
    public void A_scene_asked_for_before_the_first_frame_is_started_and_updated_by_that_frame()
    {
        World.Scenes.Load(0);
        World.Step(0.016f);
        Assert.Equal(["awake", "enable", "start", "update", "late"], Calls.Of("level"));
        Assert.Equal(["awake", "enable", "start", "update", "late"], Calls.Of("door"));
    }

    [Fact]
    public void Reloading_destroys_everything_not_kept_and_kept_objects_live_on()
    {
        World.Scenes.Load(0);
        World.Step(0.016f);
        var service = ProbeObject("service");
        // Not kept by name: it survives because its parent, the service, is kept.
        var part = ProbeObject("part", service.Transform);
        var holder = ProbeObject("holder");
        var keptChild = ProbeObject("kept child", holder.Transform);
        World.KeepAcrossLoads(service.GameObject);
        World.KeepAcrossLoads(keptChild.GameObject); // a kept child leaves its parent for the root
        Assert.Null(keptChild.Transform.Parent);
        var firstLevel = World.FindObject("level")!;

        World.Scenes.ReloadActive();
        World.RunFrames(2);
        Assert.False(firstLevel.IsAlive);
        Assert.False(holder.GameObject.IsAlive);
        Assert.True(service.GameObject.IsAlive && part.GameObject.IsAlive && keptChild.GameObject.IsAlive);
        Assert.DoesNotContain("destroy", Calls.Of("service"));
        // A kept object is not started again by the new scene.
        Assert.Single(Calls.Of("service"), "start");
        Assert.Equal(2, World.Scenes.LoadCount);
        Assert.Equal(2, Loads.Value); // world-wide state outlives scenes
        // Level and door from the second load, plus service, part and kept child.
        Assert.Equal(5, World.ObjectCount);
    }

    [Fact]
    public void A_kept_object_still_goes_when_its_destruction_was_asked_for()
    {
        var later = World.CreateObject("later");
        var now = World.CreateObject("now");
        World.KeepAcrossLoads(later);
        World.KeepAcrossLoads(now);
        // Keeping an object does not cancel a timed destruction. After the two steps of 0.1 only
        // 0.2 seconds have passed; the ten frames further down bring it to 1.2, beyond the 1
        // second delay.
        World.Destroy(later, 1f);
        World.Scenes.Load(0);
        World.Step(0.1f);
        Assert.True(later.IsAlive);
        World.Destroy(now);
        World.Scenes.Load(0);
        World.Step(0.1f);
        Assert.False(now.IsAlive);
        World.RunFrames(10, 0.1f);
        Assert.False(later.IsAlive);
    }

    [Fact]
    public void A_failing_scene_builder_is_reported_and_the_world_keeps_running()
    {
        World.Scenes.Register(1, _ => throw new InvalidOperationException("no level data"));
        World.Scenes.Load(1);
        var error = Assert.Throws<CallbackFailedException>(() => World.Step(0.016f));
        Assert.Equal("no level data", error.InnerException!.Message);
        // The builder's failure comes out of Step, as a callback's does, and the frame is still
        // counted.
        Assert.Equal(1, World.Time.FrameCount);
        World.Step(0.016f);
    }

    [Fact]
    public void Unknown_scenes_are_refused_when_asked_for()
    {
        // Load refuses an unknown index at the call itself, with no step needed. ReloadActive is
        // refused because no scene has been loaded yet.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.Load(7));
        Assert.Throws<InvalidOperationException>(() => World.Scenes.ReloadActive());
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_destroyed_go_with_it()
    {
        var dying = ProbeObject("dying");
        // The debris appears while the old scene is being torn down, so the teardown has to take
        // in objects made after it began.
        dying.OnDestroyed = p => p.World.CreateObject("debris");
        World.Scenes.Load(0);
        World.Step(0.016f);
        Assert.Null(World.FindObject("debris"));
        Assert.NotNull(World.FindObject("level"));
    }
}
