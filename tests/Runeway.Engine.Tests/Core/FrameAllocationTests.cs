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

    [Fact]
    public void Steady_frames_of_updates_sequences_and_invocations_allocate_nothing()
    {
        var parent = World.CreateObject("parent");
        for (int i = 0; i < 300; i++)
        {
            var obj = World.CreateObject($"spinner {i}", i % 3 == 0 ? parent.Transform : null);
            obj.AddComponent<Spinner>();
        }
        var tickers = Enumerable.Range(0, 50).Select(i => World.CreateObject($"ticker {i}").AddComponent<Ticker>()).ToList();
        var waiters = Enumerable.Range(0, 100).Select(i => World.CreateObject($"waiter {i}").AddComponent<Waiter>()).ToList();
        World.RunFrames(30); // every list has grown to its size, every path has run once

        long before = GC.GetAllocatedBytesForCurrentThread();
        World.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(300 * 130, SpinCount.Value);
        Assert.All(tickers, t => Assert.InRange(t.Ticks, 30, 60));
        Assert.All(waiters, w => Assert.True(w.Frames >= 100));
        Assert.Equal(200, World.RunningSequenceCount);
    }
}
