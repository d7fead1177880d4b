/*
 * Checks the pool behind Copies: Take hands out an object made from a template, Remove asks for it
 * to be put away, and a later Take returns the same object restored. A removal takes effect as the
 * frames run, so the tests step the world between removing a copy and looking for the result. Shot
 * builds the small tree that most tests use, with an offset, a scale and a hidden part to restore.
 * The later tests cover how the pool grows, what it allocates, and what it still holds after a
 * scene load has destroyed its copies.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Tests;

/// <summary>Copies put away and shown again: as they were made, never disturbed by an earlier use.</summary>
public sealed class CopiesTests : WorldTest
{
    /// <summary>Counts what its copy was told.</summary>
    private sealed class Counter : Component, IReusedCopy
    {
        public int PutAways;
        public int Value;
        /// <summary>
        /// Called when the copy is put away, not when it is next taken. Value is the component's
        /// own state and is cleared here, while PutAways keeps counting so a test can see that one
        /// removal gives one call.
        /// </summary>
        public void OnPutAway()
        {
            PutAways++;
            Value = 0;
        }
    }

    /// <summary>
    /// The order of creation matters: the tests reach Trail as child 0 and Core as child 1, and
    /// Spark as child 0 of Core.
    /// </summary>
    private Template Shot() => World.Templates.Register("Shot", root =>
    {
        root.AddComponent<Counter>();
        var trail = World.CreateObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var core = World.CreateObject("Core", root.Transform);
        core.Transform.LocalScale = new Vector3(0.5f);
        World.CreateObject("Spark", core.Transform).SetActive(false);
    });

    private void Frames(int n = 1) => World.RunFrames(n);

    [Fact]
    public void A_copy_removed_comes_back_as_it_was_made_with_its_own_state_reset()
    {
        var template = Shot();
        var first = Copies.Take(World, template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var counter = first.GetComponent<Counter>()!;
        counter.Value = 5;
        // The parts are looked up before the children are detached, as the root can no longer lead
        // to them afterwards.
        var t = first.Transform;
        var trail = t.GetChild(0);
        var core = t.GetChild(1);
        // What a burst does to it: its looks let go of, a part hidden, a part scaled.
        t.DetachChildren();
        core.LocalScale = new Vector3(3f);
        core.GetChild(0).GameObject.SetActive(true);
        trail.Position = new Vector3(9f, 9f, 9f);
        Copies.Remove(World, first);
        Assert.True(first.InPlay()); // still there for the rest of the frame
        Frames();

        Assert.False(first.InPlay());
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, counter.PutAways);
        var again = Copies.Take(World, template, new Vector3(-1f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.InPlay() && again.ActiveSelf);
        Assert.Equal(0, counter.Value);
        Assert.Equal(new Vector3(-1f, 0f, 0f), t.Position);
        Assert.Equal([trail, core], t.Children);
        // Root (-1, 0, 0) plus the trail's own offset (0, 0, -1), whatever position it was given
        // while detached.
        Assert.Equal(new Vector3(-1f, 0f, -1f), trail.Position);
        Assert.Equal(new Vector3(0.5f), core.LocalScale);
        Assert.False(core.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(2, Copies.Made(template)); // the one taken and a spare
        // Taken counts the uses, so the same object handed out twice counts as two.
        Assert.Equal(2, Copies.Taken(template));
    }

    [Fact]
    public void A_removal_asked_for_in_one_use_never_removes_the_next()
    {
        var template = Shot();
        var copy = Copies.Take(World, template);
        // Two removals are asked for in one use. The immediate one puts the copy away on the next
        // frame, and the late one is still waiting when the copy is taken again. The second that
        // runs afterwards goes past its half second, so it must have lapsed with the use it was
        // meant for.
        Copies.Remove(World, copy, delay: 0.5f);
        Copies.Remove(World, copy);
        Frames();
        Assert.Same(copy, Copies.Take(World, template));
        World.RunSeconds(1f);
        Assert.True(copy.InPlay(), "the first use's late removal put the second use away");
    }

    [Fact]
    public void What_hangs_under_a_copy_goes_with_it_another_copy_to_its_own_pool()
    {
        var shot = Shot();
        var holder = World.Templates.Register("Holder", root => root.AddComponent<Counter>());
        var behaviour = Copies.Take(World, holder);
        var held = Copies.Take(World, shot, behaviour.Transform);
        var effect = World.CreateObject("Effect", behaviour.Transform);
        Copies.Remove(World, behaviour);
        Frames();

        // The held shot is a copy of another template, so it is unhooked and kept for its own
        // pool. The effect came from no template and is destroyed. The holder is left childless,
        // as its template made it.
        Assert.False(held.InPlay());
        Assert.Null(held.Transform.Parent);
        Assert.False(effect.IsAlive);
        Assert.Empty(behaviour.Transform.Children);
        Assert.Same(held, Copies.Take(World, shot));
        Assert.Same(behaviour, Copies.Take(World, holder));
    }

    [Fact]
    public void A_copy_with_a_part_destroyed_from_outside_is_not_shown_again_and_other_objects_are_destroyed()
    {
        var template = Shot();
        var copy = Copies.Take(World, template);
        // With Core gone the copy can no longer be put back as it was made, so its removal
        // destroys it, and the next Take gives another object with both children.
        World.Destroy(copy.Transform.GetChild(1).GameObject);
        Frames();
        Copies.Remove(World, copy);
        Frames(2);
        Assert.False(copy.IsAlive);
        var next = Copies.Take(World, template);
        Assert.NotSame(copy, next);
        Assert.Equal(2, next.Transform.ChildCount);

        var plain = World.CreateObject("Plain");
        Copies.Remove(World, plain);
        Frames();
        Assert.False(plain.IsAlive);
    }

    [Fact]
    public void A_pool_that_runs_dry_makes_room_for_more_than_the_one_asked_for()
    {
        var template = Shot();
        var a = Copies.Take(World, template);
        Assert.Equal(2, Copies.Made(template)); // one more at once, put away
        var b = Copies.Take(World, template);
        Assert.Equal(2, Copies.Made(template));
        // Both copies are in play, so the pool is empty: it makes the one asked for and two
        // spares, 2 + 1 + 2 = 5.
        var c = Copies.Take(World, template);
        Assert.Equal(5, Copies.Made(template)); // as many more as it had
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.All(new[] { a, b, c }, o => Assert.True(o.InPlay() && o.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(40)]
    public void A_burst_of_copies_put_away_at_once_makes_no_garbage_however_many_there_are(int count)
    {
        var template = Shot();
        var shots = Enumerable.Range(0, count).Select(_ => Copies.Take(World, template)).ToList();
        // Paths run once, as a fight runs them many times before its busiest moment.
        var first = Copies.Take(World, template);
        Copies.Remove(World, first);
        Frames(2);
        Assert.Same(first, Copies.Take(World, template));
        shots.Add(first);

        // Every copy in play comes back within one frame: the pool's list holds them all at once.
        var allocations = FrameAllocations.Measure(2, () =>
        {
            foreach (var shot in shots) Copies.Remove(World, shot);
            Frames();
        });

        Assert.All(shots, s => Assert.False(s.InPlay()));
        allocations.AssertNone();
    }

    /// <summary>
    /// Where the copy stands when the load comes: in use under a scene object, back in the pool, or
    /// in use with a removal still waiting. Each is another way for the pool to go on holding a
    /// destroyed object.
    /// </summary>
    public enum AtTheLoad { InPlay, PutAway, RemovalPending }

    [Theory]
    [InlineData(AtTheLoad.InPlay)]
    [InlineData(AtTheLoad.PutAway)]
    [InlineData(AtTheLoad.RemovalPending)]
    public void A_scene_load_lets_go_of_the_copies_it_destroyed_and_of_the_scene_they_hung_under(AtTheLoad state)
    {
        var template = Shot();
        World.Scenes.Register(0, _ => { });
        World.Scenes.Load(0);
        Frames();
        var (scene, copy) = CopyUnderASceneObject(template, state);
        World.Scenes.Load(0);
        Frames();

        // The second collection takes what the first one only handed to its finalizers. IsAlive
        // below belongs to the weak references, so it tells whether the memory is still reachable,
        // not whether the object is still in the world.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(scene.IsAlive, "the old scene's object is still held");
        Assert.False(copy.IsAlive, "the copy destroyed with the scene is still held");
        // The pool still works in the new scene.
        Assert.True(Copies.Take(World, template).InPlay());
    }

    /// <summary>
    /// Kept out of line so that the strong references to the holder and the copy end with this
    /// call. Inlined into the test, they could still be live during the collection and make it fail
    /// with nothing leaked. Only weak references are returned for the same reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (WeakReference Scene, WeakReference Copy) CopyUnderASceneObject(Template template, AtTheLoad state)
    {
        var holder = World.CreateObject("Holder");
        var copy = Copies.Take(World, template, holder.Transform);
        if (state == AtTheLoad.PutAway)
        {
            Copies.Remove(World, copy);
            Frames();
            Assert.False(copy.InPlay());
        }
        // Ten seconds is far longer than the frames the test runs, so the removal is still waiting
        // when the scene is loaded.
        if (state == AtTheLoad.RemovalPending) Copies.Remove(World, copy, delay: 10f);
        return (new WeakReference(holder), new WeakReference(copy));
    }

    [Fact]
    public void The_room_a_pool_keeps_follows_the_copies_there_are_not_every_copy_made_since_the_start()
    {
        var template = Shot();
        World.Scenes.Register(0, _ => { });
        World.Scenes.Load(0);
        Frames();
        int room = 0;
        for (int level = 0; level < 30; level++)
        {
            // Each level makes its copies anew under its own objects; the load destroys them.
            var holder = World.CreateObject("Holder");
            for (int i = 0; i < 12; i++) Copies.Take(World, template, holder.Transform);
            // Measured in the second level, when the pool has been through a load and has 12
            // copies in play again. The 28 levels after it may not need more room than that.
            if (level == 1) room = Copies.Room(template);
            World.Scenes.Load(0);
            Frames();
        }
        // More than 360 copies made proves that the loads did destroy them and the pool made new
        // ones. Without that, the check on the room would pass for a pool that merely reused its
        // first few.
        Assert.True(Copies.Made(template) > 30 * 12);
        Assert.True(Copies.Room(template) <= room, $"room for {Copies.Room(template)} copies after 30 levels, {room} after the second");
    }
}
