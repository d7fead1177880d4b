using System.Diagnostics;
using Runeway.Engine.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tracks;

namespace Runeway.Bench;

/// <summary>
/// Loading a level again, headless, as the game does between levels: the frame in which the
/// level scene is destroyed and built anew (screens, player, track) and starts, and the track
/// alone taken down and built again; each timed over rounds, with the bytes each allocates.
/// </summary>
internal static class LevelLoadBench
{
    public const string Usage = "load [level] [rounds]";

    private static long s_frameStart, s_buildStart, s_buildEnd;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0]) : 20;
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 60;
        using var stage = new HeadlessFightStage(level - 1);
        var world = stage.World;
        // The same builder the game registers, with a clock round it: the frame's share spent building.
        var content = LevelSceneContent.Loaded(stage.Content);
        world.Scenes.Register(LevelScene.Index, w =>
        {
            s_buildStart = Stopwatch.GetTimestamp();
            LevelScene.Build(w, content);
            s_buildEnd = Stopwatch.GetTimestamp();
        });
        // Warm-up: every path of a build compiled for good.
        for (int i = 0; i < 10; i++) Reload(world);
        for (int i = 0; i < 10; i++) RebuildTrack(world);

        long logBefore = stage.LogBytes();
        var reloads = new double[rounds];
        var destroys = new double[rounds];
        var builds = new double[rounds];
        var tracks = new double[rounds];
        long reloadBytes = 0, trackBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Interleaved, so that both see the same machine.
            long before = GC.GetAllocatedBytesForCurrentThread();
            reloads[r] = Reload(world);
            destroys[r] = (s_buildStart - s_frameStart) * 1000.0 / Stopwatch.Frequency;
            builds[r] = (s_buildEnd - s_buildStart) * 1000.0 / Stopwatch.Frequency;
            reloadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            tracks[r] = RebuildTrack(world);
            trackBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long logBytes = stage.LogBytes() - logBefore;
        Array.Sort(reloads);
        Array.Sort(destroys);
        Array.Sort(builds);
        Array.Sort(tracks);
        var parts = world.FindAll<TrackPart>().Count;
        Console.WriteLine($"Level {level}: {parts} track parts, {world.ObjectCount} objects, {world.Physics.ColliderCount} colliders after a load");
        Console.WriteLine($"Scene reload (the frame that destroys and builds the level scene and starts it): median {reloads[rounds / 2]:0.00} ms " +
            $"(min {reloads[0]:0.00}, max {reloads[^1]:0.00}) over {rounds} rounds; goal 10 ms: {reloads[rounds / 2] / 10:0.00}x of it; {reloadBytes / rounds / 1024.0:0} KB allocated per reload");
        Console.WriteLine($"  of it: the old scene destroyed {destroys[rounds / 2]:0.00} ms, the new one built (the track with it) {builds[rounds / 2]:0.00} ms, " +
            $"the rest of the frame (starts, first updates, layout) about {reloads[rounds / 2] - destroys[rounds / 2] - builds[rounds / 2]:0.00} ms (medians)");
        Console.WriteLine($"Track build (the parts taken down and built again, then a frame): median {tracks[rounds / 2]:0.00} ms " +
            $"(min {tracks[0]:0.00}, max {tracks[^1]:0.00}); {trackBytes / rounds / 1024.0:0} KB allocated per build; log.txt grew {logBytes / rounds / 1024.0:0.0} KB per round (both)");
        return 0;
    }

    /// <summary>Asks for the level scene again and times the frame that builds it (with the UI's layout, as the host runs it).</summary>
    private static double Reload(World world)
    {
        world.Scenes.Load(LevelScene.Index);
        long t0 = s_frameStart = Stopwatch.GetTimestamp();
        world.Step(HeadlessFightStage.FrameSeconds);
        world.UI.Layout();
        long t1 = Stopwatch.GetTimestamp();
        // The player's items are read from the disk meanwhile: let them come in before the next round.
        for (int i = 0; i < 3; i++) world.Step(HeadlessFightStage.FrameSeconds);
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }

    private static double RebuildTrack(World world)
    {
        var builder = world.FindFirst<TrackBuilder>() ?? throw new InvalidOperationException("no track builder");
        long t0 = Stopwatch.GetTimestamp();
        builder.BuildCurentLevel();
        world.Step(HeadlessFightStage.FrameSeconds);
        long t1 = Stopwatch.GetTimestamp();
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }
}
