/*
 * Checks the installed game's level content in two passes over what GameAssets.Load returns. The
 * first pass reads the level records without building a track and holds them to an order: IDs
 * count up, and length and variety do not shrink. The second writes a level index to the prefs,
 * has a single builder build that level, runs three frames, then inspects the log and the track.
 * Each test makes its TrackTestWorld before loading.
 */
using Runeway.Engine.Diagnostics;
using Runeway.Game.Assets;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

public sealed class ShippedContentTests
{
    [Fact]
    public void The_shipped_levels_load_in_order_grow_longer_and_use_every_part_type()
    {
        using var t = new TrackTestWorld();

        var levels = GameAssets.Load(InstalledGame.ShippedContent).Levels;

        Assert.True(levels.Count >= 8, $"only {levels.Count} levels");
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.LevelID));
        var lengths = levels.Select(l => l.TrackPartInitializeDataList.Count).ToArray();
        // Equal part counts may follow each other here, as in 8, 8, 10; the next assertion only
        // rules out a set where the count never grows.
        Assert.Equal(lengths.Order(), lengths);
        Assert.True(lengths[^1] > lengths[0]);
        var distances = levels.Select(l => l.TrackPartInitializeDataList.Sum(e => e.partLength)).ToArray();
        // Zip pairs each level with its successor, so total length must rise strictly: 100, 120,
        // 120 fails on the last pair.
        Assert.All(distances.Zip(distances.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"a level of {pair.Second} follows one of {pair.First}"));
        static Type PartType(TrackPartInitializeData e) => e.partTemplate!.RootComponent<TrackPart>()!.GetType();
        var kinds = levels.Select(l => l.TrackPartInitializeDataList.Select(PartType).Distinct().Count()).ToArray();
        Assert.Equal(kinds.Order(), kinds);
        var used = levels.SelectMany(l => l.TrackPartInitializeDataList).Select(PartType).ToHashSet();
        // Comparing sets fails both ways: on a type no level uses, and on a used type missing from
        // this list.
        Assert.Equal(
            new[] { typeof(OuterTunelTrackPart), typeof(RotatingTunelDuoTrackPart), typeof(RotatingTunelTrioTrackPart), typeof(RotatingDoubleBladeTrackPart), typeof(OrbitalTrioTrackPanel) }.ToHashSet(),
            used);
        Assert.Contains(levels.SelectMany(l => l.TrackPartInitializeDataList), e => e.superObstacle == Core.SuperObstacle.Laser);
        Assert.Contains(levels.SelectMany(l => l.TrackPartInitializeDataList), e => e.superObstacle == Core.SuperObstacle.DamageField);
    }

    [Fact]
    public void Every_shipped_level_builds_without_errors_and_places_one_key()
    {
        using var t = new TrackTestWorld();
        var levels = GameAssets.Load(InstalledGame.ShippedContent).Levels.ToArray();
        var builder = t.BuildScene(0, levels);

        for (int i = 0; i < levels.Length; i++)
        {
            // Clearing per pass ties an error to the level being built.
            t.Log.Clear();
            t.World.Prefs.SetInt("curentLVL", i);
            builder.BuildCurentLevel();
            t.World.RunFrames(3);

            Assert.Empty(t.Log.Messages(LogLevel.Error));
            // The extra one is the finish, which has no entry in the level's own list.
            Assert.Equal(levels[i].TrackPartInitializeDataList.Count + 1, t.Track!.TrackParts.Count);
            Assert.Single(t.Track.TrackParts, p => p.GetComponentsInChildren<Runeway.Game.Economy.KeyObject>().Count > 0);
            // Longer levels draw more, but no part may be heavy: a budget per part (the finish included).
            int renderers = builder.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Count;
            int parts = t.Track.TrackParts.Count;
            Assert.True(renderers < 100 * parts, $"level {i + 1} draws {renderers} meshes for {parts} parts");
        }
    }
}
