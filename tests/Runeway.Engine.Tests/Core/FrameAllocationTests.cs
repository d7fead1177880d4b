/*
 * Checks that stepping a busy world allocates no memory once it has settled. Each test fills the
 * world with components or colliders, runs warm-up frames so that lists grow and first calls
 * happen, and then measures 100 steps. Assertions after the measurement show that the work really
 * took place, since an idle world would pass without proving anything.
 */
using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;

namespace Runeway.Engine.Tests.Core;

/// <summary>
/// The frame loop allocates nothing in a steady state, so the game never pauses for garbage
/// collection mid-level. A correctness check on allocated bytes, not a timing.
/// </summary>
public sealed class FrameAllocationTests : WorldTest
{
    /// <summary>
    /// One counter shared by all spinners of a world, so its total tells how many updates ran.
    /// </summary>
    private static readonly WorldLocal<int> SpinCount = new(0);

    private sealed class Spinner : Component
    {
        protected internal override void Update()
        {
            Transform.Rotate(Vector3.UnitY, 90f * World.Time.DeltaTime);
            SpinCount.Value++; // class-wide state read and written every frame
        }

        protected internal override void LateUpdate() => Transform.LocalPosition += new Vector3(0, 0, 0.01f);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Start() => InvokeRepeating(Tick, 0.05f, 0.05f);
        private void Tick() => Ticks++;
    }

    private sealed class Waiter : Component
    {
        public int Frames;
        protected internal override void Start()
        {
            // The two coroutines cover both kinds of waiting: one stays asleep for the whole test,
            // as 10,000 s is far beyond its frames, and the other is resumed each frame.
            StartCoroutine(WaitLong());
            StartCoroutine(EveryFrame());
        }

        private static IEnumerator WaitLong()
        {
            yield return new WaitForSeconds(10_000f);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }

    /// <summary>Moves its kinematic body round a small circle inside a trigger, as code-driven hazards do.</summary>
    private sealed class Orbiter : Component
    {
        public Vector3 Centre;
        public float Phase;

        protected internal override void Update()
        {
            Phase += World.Time.DeltaTime;
            // The radius of 0.3 keeps the collider inside its zone, which reaches 1 from the
            // centre, so the trigger contact is held and never ends or restarts.
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase)) * 0.3f;
        }
    }

    [Fact]
    public void Steady_frames_of_moving_colliders_resting_bodies_and_held_triggers_allocate_nothing()
    {
        World.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var orbiters = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            // Ten zones to a row, 4 apart: number 37 stands at x = 28, z = 12. Zones are 2 wide,
            // so an orbiter cannot reach its neighbour's.
            var centre = new Vector3(i % 10 * 4f, 3f, i / 10 * 4f);
            World.Box($"zone {i}", centre, new Vector3(2, 2, 2), trigger: true);
            var mover = i % 2 == 0 ? World.Ball($"orbiter {i}", centre, 0.2f) : World.Box($"orbiter {i}", centre, new Vector3(0.3f, 0.3f, 0.3f));
            mover.Body(kinematic: true);
            mover.AddComponent<Orbiter>(o => o.Centre = centre);
            orbiters.Add(mover);
        }
        var balls = new List<GameObject>();
        for (int i = 0; i < 20; i++)
        {
            // Starts 0.1 above its resting height of 0.5 and 2 from the next ball, so it settles
            // quickly and touches only the floor.
            var ball = World.Ball($"ball {i}", new Vector3(i * 2f, 0.6f, -10f), 0.5f);
            ball.Body(kinematic: false, gravity: true);
            balls.Add(ball);
        }
        World.RunFrames(60); // balls settle on the floor, orbiters are inside their zones
        int contacts = World.Physics.ContactCount;

        var allocations = FrameAllocations.Measure(100, () => World.Step(1f / 60f));

        allocations.AssertNone();
        Assert.Equal(contacts, World.Physics.ContactCount); // nothing started or ended: a steady state
        // One contact for each orbiter in its zone and one for each ball on the floor.
        Assert.Equal(60 + 20, contacts);
        Assert.All(orbiters, o => Assert.Equal(3f, o.Transform.Position.Y, 1e-4f));
        Assert.All(balls, b => Assert.Equal(0.5f, b.Transform.Position.Y, 0.02f));
    }

    /// <summary>Carries its (body-less) collider along +X, as code-driven track parts do.</summary>
    private sealed class Slider : Component
    {
        protected internal override void Update() => Transform.Position += new Vector3(0.7f, 0, 0);
    }

    [Fact]
    public void Colliders_moved_by_code_into_space_never_visited_before_allocate_nothing()
    {
        World.Box("player", new Vector3(0, -50, 0), new Vector3(1, 1, 1)).Body(kinematic: true);
        for (int i = 0; i < 40; i++)
        {
            // Neighbours are 3 apart in height and at most 1 tall, so they slide side by side
            // without touching, and the player lies far below them.
            var obj = i % 2 == 0 ? World.Box($"slab {i}", new Vector3(0, i * 3f, 0), new Vector3(1, 1, 1)) : World.Ball($"ball {i}", new Vector3(0, i * 3f, 0), 0.5f);
            obj.AddComponent<Slider>();
        }
        World.RunFrames(30);

        var allocations = FrameAllocations.Measure(100, () => World.Step(1f / 60f)); // every collider crosses some 35 new cells of the broad phase

        allocations.AssertNone();
        // The 40 sliding colliders and the player.
        Assert.Equal(41, World.Physics.ColliderCount);
    }

    [Fact]
    public void Steady_frames_of_updates_sequences_and_invocations_allocate_nothing()
    {
        var parent = World.CreateObject("parent");
        for (int i = 0; i < 300; i++)
        {
            // Every third spinner hangs under a parent, so both nested and free transforms are
            // updated.
            var obj = World.CreateObject($"spinner {i}", i % 3 == 0 ? parent.Transform : null);
            obj.AddComponent<Spinner>();
        }
        var tickers = Enumerable.Range(0, 50).Select(i => World.CreateObject($"ticker {i}").AddComponent<Ticker>()).ToList();
        var waiters = Enumerable.Range(0, 100).Select(i => World.CreateObject($"waiter {i}").AddComponent<Waiter>()).ToList();
        World.RunFrames(30); // every list has grown to its size, every path has run once

        var allocations = FrameAllocations.Measure(100, () => World.Step(1f / 60f));

        allocations.AssertNone();
        // 30 warm-up frames and 100 measured ones, with one update per spinner in each.
        Assert.Equal(300 * 130, SpinCount.Value);
        // 130 frames are about 2.17 s, which at one tick per 0.05 s gives about 43; the range
        // leaves room for rounding to frames.
        Assert.All(tickers, t => Assert.InRange(t.Ticks, 30, 60));
        Assert.All(waiters, w => Assert.True(w.Frames >= 100));
        // Two coroutines for each of the 100 waiters, none of which has ended.
        Assert.Equal(200, World.RunningSequenceCount);
    }
}
