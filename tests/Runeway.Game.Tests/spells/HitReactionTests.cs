/*
 * Shoots at a wall and watches its block's position and glow, and the debris thrown when it
 * breaks. Range owns a world with one wall and remembers how the block looks at rest; its Fire
 * method sends a shot at the wall's middle. The tests then step the world until the hit lands and
 * compare the block with the remembered values or look the debris up by name. The allocation test
 * skips the shots and calls HitReaction.Show directly.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Spells;

/// <summary>
/// A shot that hits a wall makes it flash and shake, and the hit that breaks it throws debris:
/// the same at every frame rate, ending exactly at rest, allocating nothing while it plays.
/// </summary>
public sealed class HitReactionTests
{
    private static readonly Vector3 WallAt = new(0f, 0f, 6f);

    /// <summary>
    /// Owns its world, so a test has to dispose it. The wall stands unhurt until Fire is called and
    /// the world is stepped.
    /// </summary>
    private sealed class Range : IDisposable
    {
        public World World { get; } = new(WorldOptions.ForTests());
        public GameObject Wall { get; }
        public HealthContainer Health { get; }
        public Transform Block { get; }
        public Material BlockMaterial { get; }
        public Vector3 BlockRest { get; }
        public Color RestEmission { get; }

        public Range()
        {
            // The templates have to be registered before the wall can be looked up among them.
            GameTemplates.Register(World);
            Wall = World.Instantiate(World.Templates.Get(ObstacleTemplates.Wall), WallAt, Quaternion.Identity);
            Health = Wall.GetComponent<HealthContainer>()!;
            Block = Wall.Transform.Find("Block")!;
            BlockMaterial = Block.GameObject.GetComponent<MeshRenderer>()!.Material;
            // The rest position and glow are read before the first frame and before a hit, so they
            // hold untouched values to compare with later.
            BlockRest = Block.LocalPosition;
            RestEmission = BlockMaterial.Emission;
            World.RunFrames(2);
        }

        /// <summary>A shot of <paramref name="template"/> released at <paramref name="speed"/> at the wall from 4 before its middle (<paramref name="across"/> to the side).</summary>
        public void Fire(string template, float speed = 8f, float across = 0f)
        {
            // The shot starts at z = 6 - 4 = 2 and at height 0.7, level with the middle of the
            // wall.
            var from = WallAt + new Vector3(across, 0.7f, -4f);
            var shot = World.Instantiate(World.Templates.Get(template), from, Rotations.LookRotation(Vector3.UnitZ)).GetComponent<Projectile>()!;
            // Initialize comes before the release; with null as its second argument the shot has
            // no health container to spare.
            shot.Initialize(null, null);
            shot.ReleaseObject(speed);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_hit_flashes_and_shakes_the_wall_for_a_moment_and_leaves_it_exactly_at_rest(string name)
    {
        using var range = new Range();
        var rate = new FrameRates(name);
        range.Fire(SpellTemplates.FireShot(SpellPalette.Ember));
        Assert.NotNull(rate.RunUntil(range.World, () => range.Health.HP < 3, 2));
        var reaction = range.Wall.GetComponent<HitReaction>();
        Assert.NotNull(reaction);
        Assert.True(reaction.IsShaking && reaction.IsFlashing);
        Assert.True(range.BlockMaterial.Emission.R > range.RestEmission.R + 0.3f, "the wall does not flash");

        // It shakes visibly while the shake lasts, never further than its reach.
        float furthest = 0f;
        // The block is sampled after each frame, so a slow rate can miss the peak of the shake.
        // That is why the lower bound is only 0.3 of the full distance.
        rate.Run(range.World, HitReaction.ShakeTime * 0.8f, _ => furthest = MathF.Max(furthest, (range.Block.LocalPosition - range.BlockRest).Length()));
        Assert.InRange(furthest, HitReaction.ShakeDistance * 0.3f, HitReaction.ShakeDistance * 1.25f);
        // The last fifth of the shake has to be over within two of the longest frames, whichever
        // rate is run.
        rate.Run(range.World, FrameRates.LongestFrame * 2);
        Assert.False(reaction.IsShaking || reaction.IsFlashing);
        Assert.InRange((range.Block.LocalPosition - range.BlockRest).Length(), 0f, 1e-5f);
        Assert.Equal(range.RestEmission, range.BlockMaterial.Emission);
        // The wall still has hit points, and a hit that does not break it throws no debris.
        Assert.Null(range.World.FindObject(BreakDebris.ObjectName));
        Assert.True(range.Wall.IsAlive);
    }

    [Fact]
    public void The_hit_that_breaks_the_wall_throws_debris_that_falls_and_is_gone_after_its_time()
    {
        using var range = new Range();
        // Fast enough to take all three hit points at once.
        range.Fire(SpellTemplates.Projectile(SpellPalette.Arcane), 30f);
        Assert.True(range.World.RunUntil(() => !range.Wall.IsAlive, 120), $"the prime shot did not break the wall (hit points {range.Health.HP})");
        var debris = range.World.FindObject(BreakDebris.ObjectName)!.GetComponent<BreakDebris>()!;
        Assert.Equal(BreakDebris.Chunks, debris._chunks.Count);
        // Thrown from the wall's middle, up and out, then falling.
        Assert.InRange((debris.Transform.Position - (WallAt + new Vector3(0f, 0.7f, 0f))).Length(), 0f, 0.5f);
        // ToArray fixes the positions now. A lazy query would read the moved chunks later and show
        // a distance of 0.
        var start = debris._chunks.Select(c => c.Position).ToArray();
        range.World.RunSeconds(0.5f);
        Assert.All(debris._chunks.Select((c, i) => (c.Position - start[i]).Length()), d => Assert.True(d > 0.3f, "a chunk did not fly"));
        // The highest chunk is compared at 0.5 and at 1 second, when the upward throw has to be
        // spent.
        float highest = debris._chunks.Max(c => c.Position.Y);
        range.World.RunSeconds(0.5f);
        Assert.True(debris._chunks.Max(c => c.Position.Y) < highest, "the chunks do not fall");
        // A second has already passed, so a full lifetime more is certain to be past the end.
        range.World.RunSeconds(BreakDebris.LifeTime);
        Assert.Null(range.World.FindObject(BreakDebris.ObjectName));
    }

    [Fact]
    public void A_wall_hit_again_after_its_last_hit_point_breaks_once()
    {
        using var range = new Range();
        // Two strong shots side by side arrive in one frame: the first breaks the wall, the second finds it down.
        range.Fire(SpellTemplates.Projectile(SpellPalette.Arcane), 30f);
        range.Fire(SpellTemplates.Projectile(SpellPalette.Arcane), 30f, across: 0.6f);
        // The reaction is fetched while the wall still stands, and its hit count is read after the
        // wall is gone.
        var reaction = range.Wall.GetComponent<HitReaction>()!;
        Assert.True(range.World.RunUntil(() => !range.Wall.IsAlive, 120), $"the shots did not break the wall (hit points {range.Health.HP})");
        // Guards the test itself: had the second shot missed, a single burst of debris would prove
        // nothing.
        Assert.True(reaction.Hits == 2, $"{reaction.Hits} shots reached the wall: the case is not shown");
        int thrown = range.World.Objects.Count(o => o.IsAlive && o.ActiveInHierarchy && o.Name == BreakDebris.ObjectName);
        Assert.Equal(1, thrown);
    }

    [Fact]
    public void Frames_of_a_wall_shaking_after_hit_upon_hit_allocate_nothing()
    {
        using var range = new Range();
        range.Health._hp = range.Health._maxHP = 1000;
        // One reaction is played through before measuring, so what the first use may allocate is
        // not counted.
        HitReaction.Show(range.Wall, broke: false);
        range.World.RunFrames(30);
        int frame = 0;
        FrameAllocations.Measure(100, () =>
        {
            // A new hit every twelfth frame, 0.2 seconds apart, puts both the start of a reaction
            // and its playing under the measurement.
            if (frame++ % 12 == 0) HitReaction.Show(range.Wall, broke: false);
            range.World.Step(1f / 60f);
        }).AssertNone();
    }
}
