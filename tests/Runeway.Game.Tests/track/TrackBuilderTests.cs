/*
 * Checks how TrackBuilder turns a level's entries into a row of parts, closes it with the finish,
 * initialises the parts and places one key. Each test makes its own TrackTestWorld, whose
 * BuildScene call already runs the first build, so a level has to be complete before it is passed
 * in; later builds go through BuildCurentLevel or BuildLevelDebug. Results are read from
 * Track.TrackParts, from the children of the builder's transform and from the log lines in Infos
 * and Errors, so the exact log text matters. KeyPart makes entries that can hold a key, and
 * VisibleKeyParts tells where the key ended up.
 */
using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Obstacles;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

public sealed class TrackBuilderTests
{
    /// <summary>
    /// An entry whose template is no track part adds neither a part nor its length: in the third
    /// row the 7 is skipped, so the parts stand at 0 and 10 and the finish at 10 + 20 = 30.
    /// </summary>
    public static TheoryData<float[], bool[], float[]> Layouts => new()
    {
        // lengths, whether the entry's template is a track part, expected z of the built parts (finish last)
        { [], [], [0f] },
        { [10f, 20f], [true, true], [0f, 10f, 30f] },
        { [10f, 7f, 20f], [true, false, true], [0f, 10f, 30f] },
        { [13f, 13f, 13f], [false, false, true], [0f, 13f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Parts_follow_each_other_along_z_by_their_lengths_and_the_finish_comes_last(float[] lengths, bool[] isPart, float[] expectedZ)
    {
        using var t = new TrackTestWorld();
        var entries = lengths.Select((len, i) => new TrackPartInitializeData(
            t.T(isPart[i] ? TrackTemplates.DuoTunnel : TrackTestWorld.NotAPart), TrackTestWorld.Duo(), len)).ToArray();

        var builder = t.BuildScene(0, t.Level(entries));

        var parts = t.Track!.TrackParts;
        Assert.Equal(expectedZ, parts.Select(p => p.Transform.LocalPosition.Z));
        Assert.All(parts, p => Assert.Same(builder.Transform, p.Transform.Parent));
        Assert.IsType<FinishTrackPart>(parts[^1]);
        // Counting the children as well shows that a skipped entry leaves no stray object under
        // the builder.
        Assert.Equal(parts.Count, builder.Transform.ChildCount);
        Assert.Equal(parts.Count, t.Infos.Count(m => m.StartsWith("builded ")));
    }

    [Fact]
    public void An_empty_level_gets_only_the_finish_and_reports_no_key()
    {
        using var t = new TrackTestWorld();
        t.BuildScene(0, t.Level());

        Assert.Single(t.Track!.TrackParts);
        Assert.Contains(">Builder>found 0 keys", t.Infos);
        // With no candidate the build stops after the count line, so the line announcing a spawn
        // has to be absent.
        Assert.DoesNotContain(t.Infos, m => m.StartsWith(">Builder>try spawn key in  "));
        Assert.Equal(Vector3.Zero, t.Track.TrackParts[0].Transform.LocalPosition);
    }

    /// <summary>
    /// With the default flag set the authored position is ignored and a fixed one per obstacle kind
    /// applies; without it the authored vector is used unchanged.
    /// </summary>
    public static TheoryData<SuperObstacle, bool, Vector3, string, Vector3> SuperObstacles => new()
    {
        { SuperObstacle.Laser, true, Vector3.Zero, ObstacleTemplates.LaserSuperObstacle, new(3.82f, 0.5f, 6.5f) },
        { SuperObstacle.DamageField, true, Vector3.Zero, ObstacleTemplates.DamageFieldSuperObstacle, new(0f, -2.5f, 6.5f) },
        { SuperObstacle.Laser, false, new(1f, 2f, 3f), ObstacleTemplates.LaserSuperObstacle, new(1f, 2f, 3f) },
        { SuperObstacle.DamageField, false, new(-1f, 0f, 9f), ObstacleTemplates.DamageFieldSuperObstacle, new(-1f, 0f, 9f) },
    };

    [Theory]
    [MemberData(nameof(SuperObstacles))]
    public void A_super_obstacle_is_placed_inside_its_part_at_the_default_or_the_authored_position(
        SuperObstacle kind, bool defaultPosition, Vector3 authored, string template, Vector3 expected)
    {
        using var t = new TrackTestWorld();
        // A plain part of length 10 comes first, so the part under test starts at z = 10 and local
        // and world positions differ.
        var first = new TrackPartInitializeData(t.T(TrackTemplates.DuoTunnel), TrackTestWorld.Duo(), 10f);
        var second = new TrackPartInitializeData(t.T(TrackTemplates.DuoTunnel), TrackTestWorld.Duo(), 10f)
        {
            superObstacle = kind,
            defaultPosition = defaultPosition,
            superObstaclePosition = authored,
        };

        t.BuildScene(0, t.Level(first, second));

        var part = t.Track!.TrackParts[1];
        var obstacle = part.Transform.Find(template);
        Assert.NotNull(obstacle);
        Assert.Equal(expected, obstacle.LocalPosition);
        // The default laser, for example, has local z 6.5 and world z 10 + 6.5 = 16.5, which fails
        // if the obstacle is placed relative to the track instead of its part.
        Assert.Equal(new Vector3(0f, 0f, 10f) + expected, obstacle.Position);
        Assert.Null(t.Track.TrackParts[0].Transform.Find(template));
        // The vector is formatted with the invariant culture, so the expected text does not change
        // with the decimal separator of the machine running the test.
        Assert.Contains($"SUP OBST>> {obstacle.GameObject} spawn at {expected.ToString(null, System.Globalization.CultureInfo.InvariantCulture)}", t.Infos);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_without_a_usable_finish_still_builds_its_parts_and_says_so(bool finishIsNoPart)
    {
        using var t = new TrackTestWorld();
        var level = t.Level(KeyPart(t, 1));
        // The two cases are a level with no finish settings at all and one whose finish template
        // carries no track part.
        level._finishPartSettings = finishIsNoPart ? t.Finish() : null;
        if (finishIsNoPart) level._finishPartSettings!._partData._finishTrackPartTemplate = t.T(TrackTestWorld.NotAPart);

        var builder = t.BuildScene(0, level);
        builder.BuildCurentLevel(); // a rebuild: nothing of the first build may linger

        Assert.Single(t.Track!.TrackParts);
        Assert.Equal(1, builder.Transform.ChildCount);
        // One error line per build: BuildScene made the first and the rebuild the second. The key
        // is still placed, so a missing finish does not end the build early.
        Assert.Equal(2, t.Errors.Count(m => m.StartsWith(">Builder>")));
        Assert.Single(VisibleKeyParts(t));
    }

    /// <summary>A duo tunnel whose main panel carries a key at <paramref name="priority"/>.</summary>
    private static TrackPartInitializeData KeyPart(TrackTestWorld t, int priority) =>
        new(t.T(TrackTemplates.DuoTunnel), TrackTestWorld.Duo(TrackTestWorld.LongPanel(main: t.T(EconomyTemplates.KeyPickup), keyPriority: priority)), 13f);

    /// <summary>
    /// Gives the indices in TrackParts of the parts that have a KeyObject beneath them. A part that
    /// could hold the key but was not chosen has none, so a normal build yields at most one index.
    /// The indices mean track positions only while the list is in build order.
    /// </summary>
    private static int[] VisibleKeyParts(TrackTestWorld t) =>
        t.Track!.TrackParts.Select((p, i) => (p, i))
            .Where(x => x.p.GetComponentsInChildren<KeyObject>().Count > 0)
            .Select(x => x.i).ToArray();

    [Fact]
    public void Rebuilding_a_level_puts_the_key_on_the_same_part_every_time()
    {
        using var t = new TrackTestWorld();
        var level = t.Level(KeyPart(t, 1), KeyPart(t, 1), KeyPart(t, 1), KeyPart(t, 1));
        // The same level fills all six slots because the current index is 5, and that index is
        // what seeds the choice among the four equal parts.
        var builder = t.BuildScene(5, level, level, level, level, level, level);
        var first = VisibleKeyParts(t);

        for (int i = 0; i < 3; i++)
        {
            builder.BuildCurentLevel();
            Assert.Equal(first, VisibleKeyParts(t));
        }
        Assert.Single(first);
        Assert.Equal(5, t.Track!.TrackParts.Count);
        // Four key parts and the finish make 5; a higher count would mean that a rebuild left old
        // parts behind.
        Assert.Equal(5, builder.Transform.ChildCount);
    }

    [Fact]
    public void The_key_goes_only_to_parts_of_the_highest_priority_and_the_level_index_picks_among_them()
    {
        using var t = new TrackTestWorld();
        // Priorities by track position: the two 3s are the only candidates.
        var level = t.Level(KeyPart(t, 1), KeyPart(t, 3), KeyPart(t, 0), KeyPart(t, 3), KeyPart(t, 2));
        var levels = Enumerable.Repeat(level, 40).ToArray();
        var builder = t.BuildScene(0, levels);
        var chosen = new HashSet<int>();

        for (int id = 0; id < 40; id++)
        {
            // This literal has to be the key that BuildScene writes through
            // LevelManager._playerPrefscurentLvLDataName; otherwise the current level would stay
            // at 0 for the whole loop.
            t.World.Prefs.SetInt("curentLVL", id);
            builder.BuildCurentLevel();
            var visible = VisibleKeyParts(t);
            Assert.Single(visible);
            // Repeats the builder's draw: a source seeded with the level index picks 0 or 1, which
            // selects part 1 or part 3 from the candidates in track order. The draw must be the
            // first one taken from a fresh source, or the results drift apart.
            int expected = new[] { 1, 3 }[new Engine.Randomness.RandomSource(id).Range(0, 2)];
            Assert.Equal(expected, visible[0]);
            chosen.Add(visible[0]);
        }
        // Both candidates have to turn up over the 40 seeds, which shows that the index really
        // influences the choice.
        Assert.Equal([1, 3], chosen.Order());
        // The count covers the parts able to hold a key, whatever their priority: the one with
        // priority 0 is included, while only the two 3s compete for the key.
        Assert.Contains(">Builder>found 5 keys", t.Infos);
    }

    [Fact]
    public void A_debug_build_lays_out_the_asked_level_but_seeds_the_key_with_the_current_level()
    {
        using var t = new TrackTestWorld();
        var small = t.Level(KeyPart(t, 1));
        var wide = t.Level(KeyPart(t, 1), KeyPart(t, 1), KeyPart(t, 1), KeyPart(t, 1), KeyPart(t, 1));
        var builder = t.BuildScene(0, small, wide);

        builder.BuildLevelDebug(1);

        Assert.Equal(6, t.Track!.TrackParts.Count);
        // Level 1 supplies the five candidates, hence the range of 0 to 5, but the seed stays 0,
        // because a debug build does not change the stored current level.
        Assert.Equal([new Engine.Randomness.RandomSource(0).Range(0, 5)], VisibleKeyParts(t));
    }

    [Fact]
    public void The_key_line_names_the_chosen_part_with_two_blanks()
    {
        using var t = new TrackTestWorld();
        t.BuildScene(0, t.Level(KeyPart(t, 4)));

        var part = t.Track!.TrackParts[0];
        Assert.Contains($">Builder>try spawn key in  {part}", t.Infos);
        Assert.Contains(">Builder>found 1 keys", t.Infos);
    }

    [Fact]
    public void A_part_with_data_of_another_type_stops_the_build_and_no_key_is_placed()
    {
        using var t = new TrackTestWorld();
        // The template is an outer tunnel and the data belongs to a duo tunnel, a mismatch that
        // shows up only when the part is initialised, not when it is built.
        var wrong = new TrackPartInitializeData(t.T(TrackTemplates.OuterTunnel), TrackTestWorld.Duo(), 13f);

        t.BuildScene(0, t.Level(KeyPart(t, 1), wrong, KeyPart(t, 1)));
        // BuildScene returns normally even though the build failed inside it; the world holds the
        // failure back and throws it, wrapped, from the next step.
        var failure = Assert.Throws<Engine.Core.CallbackFailedException>(() => t.World.Step(0.016f));

        Assert.IsType<NotImplementedException>(failure.InnerException);
        Assert.Contains(t.Errors, m => m.StartsWith("you try to initialize "));
        Assert.DoesNotContain(t.Infos, m => m.StartsWith(">Builder>found"));
        Assert.Empty(VisibleKeyParts(t));
        // The parts after the refused one, the finish among them, were built but never initialised.
        var built = t.Builder!.GetComponentsInChildren<TrackPart>();
        // Three entries and the finish: all parts are created before the first is initialised, so
        // the refusal comes too late to prevent the last two.
        Assert.Equal(4, built.Count);
        Assert.NotNull(((RotatingTunelDuoTrackPart)built[0]).Data);
        Assert.Null(((RotatingTunelDuoTrackPart)built[2]).Data);
        Assert.Null(((FinishTrackPart)built[3]).Data);
        // TrackParts grows during initialisation and already contains the refused part when it
        // throws, so it ends with two entries while four objects exist.
        Assert.Equal(built.Take(2), t.Track!.TrackParts);
    }

    [Fact]
    public void A_build_records_every_part_then_initialises_them_in_order_then_places_the_key()
    {
        using var t = new TrackTestWorld();
        var entry = KeyPart(t, 2);
        // The value 7 is recognisable in the log, unlike the -1 that the finish data reports
        // below. It has to be set before BuildScene, which logs it at once.
        entry.partSettingsSO!.TrackPartData.index = 7;

        t.BuildScene(0, t.Level(entry));

        var (part, finish) = (t.Track!.TrackParts[0], (FinishTrackPart)t.Track.TrackParts[1]);
        var (data, finishData) = (entry.partSettingsSO.TrackPartData, finish.Data);
        string[] expected =
        [
            $"builded {part} with data of {data}",
            $"builded {finish} with data of {finishData}",
            $">>start initializing part with data: {data}, 7",
            $"{part.Name} got data {data}",
            $">>start initializing part with data: {finishData}, -1",
            $"{finish.Name} got data {finishData}",
            ">Builder>found 1 keys",
            $">Builder>try spawn key in  {part}",
            $"{part._Panels[0]} try spawns key",
        ];
        var infos = t.Infos.ToList();
        // IndexOf gives -1 for a line that was never logged, so the next assertion rules that out
        // and names the line before the order is judged.
        var at = expected.Select(line => infos.IndexOf(line)).ToArray();
        Assert.All(at.Zip(expected), x => Assert.True(x.First >= 0, $"missing line: {x.Second}"));
        // The positions must already be sorted. Other log lines may stand between the expected
        // ones without breaking the test.
        Assert.Equal(at.Order(), at);
    }
}
