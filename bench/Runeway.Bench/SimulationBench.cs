/*
 * Run brings a level's fight to one stop, warms it up, then times frames one by one in rounds and
 * prints their time, allocations and activity; Census prints a table of counts per level instead.
 * Counters are read after the warm-up and again at the end, so the report shows differences. The
 * sampling and round medians done between frames are kept out of the figures: the sampler is
 * paused around them, and their bytes are summed in benchBytes and taken off the process total.
 */
using System.Diagnostics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Spells;

namespace Runeway.Bench;

/// <summary>
/// The simulation at its heaviest, headless: one frame of <see cref="HeadlessFightStage"/> (World.Step
/// and the UI's layout, as the host runs them) timed one by one over rounds of frames, with the
/// bytes each frame allocated on the game's thread and in the whole process.
/// </summary>
internal static class SimulationBench
{
    public const string Usage = "sim [census | [level] [all|part] [rounds] [frames-per-round]]";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "census") return Census();
        // Levels count from 1 here and from 0 in the stage, hence the level - 1 below. Text that
        // is not a number throws.
        int level = args.Length > 0 ? int.Parse(args[0]) : 20;
        // "all": every enemy and launcher of the level awake at once; "part": those of the stop, as in play.
        bool wakeAll = args.Length <= 1 || args[1] != "part";
        int rounds = args.Length > 2 ? int.Parse(args[2]) : 5;
        // Rounds and frames must both be at least 1, because the medians index into their arrays.
        // The defaults time 5 x 1200 = 6000 frames.
        int frames = args.Length > 3 ? int.Parse(args[3]) : 1200;

        using var stage = new HeadlessFightStage(level - 1);
        // RUNEWAY_BENCH_STOP=N stands at stop N (from 1) instead of the busiest.
        int part = int.TryParse(Environment.GetEnvironmentVariable("RUNEWAY_BENCH_STOP"), out int stop) ? stop - 1 : stage.BusiestPart();
        var parts = stage.Parts();
        for (int i = 0; i < parts.Count; i++)
        {
            var q = parts[i];
            Console.WriteLine($"  stop {i + 1}: {q.Part.GetType().Name}, {q.Enemies} enemies, {q.Launchers} launchers, {q.Lasers} lasers, {q.Fields} fields, {q.Walls} walls");
        }
        stage.RunTo(part, wakeAll);
        // Warm-up: every pool fills, every path is compiled for good (tiered compilation's second tier).
        for (int i = 0; i < 60 * 40; i++)
        {
            stage.BeforeFrame();
            stage.FightFrame();
        }
        long logBefore = stage.LogBytes();

        var world = stage.World;
        // The warm-up has already raised these counters, so their values are kept here and
        // subtracted in the report.
        int casts = stage.Wheel.TimeCasted, enemyCasts = stage.Enemies.Sum(e => e.CastsStarted);
        int fired = stage.Launchers.Sum(l => l.Fired), laserHits = stage.Lasers.Sum(l => l.Hits);
        long inFlight = 0, particles = 0, objects = 0;
        // Allocated at full size before the baselines are read, so storing a time allocates
        // nothing during the run.
        var times = new double[rounds * frames];
        var roundMedians = new double[rounds];
        long threadBytes = 0, benchBytes = 0;
        var sizes = new Dictionary<long, int>();
        int allocatingFrames = 0;
        // RUNEWAY_BENCH_ALLOCS=1: what the frames allocate, by type and thread (samples of about 100 KB).
        using var sampler = Environment.GetEnvironmentVariable("RUNEWAY_BENCH_ALLOCS") == "1" ? new AllocationSampler(OsThreadId()) : null;
        sampler?.Start();
        int collections = GC.CollectionCount(0);
        int gridBuilds = GridBuilds(world);
        // Read last, after the setup above, so that what the setup allocates stays out of the
        // process figure.
        long processBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < frames; i++)
            {
                // Runs before both the byte counter and the clock are read, so its time and bytes
                // are left out of the frame's figures, though its bytes still count for the
                // process.
                stage.BeforeFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                stage.FightFrame();
                long t1 = Stopwatch.GetTimestamp();
                // Taken before the dictionary below is touched, so its growth is not charged to
                // the frame.
                long made = GC.GetAllocatedBytesForCurrentThread() - bytes;
                threadBytes += made;
                if (made != 0)
                {
                    allocatingFrames++;
                    sizes[made] = sizes.GetValueOrDefault(made) + 1;
                }
                // Rounds lie one after another in a single array: with 1200 frames a round, frame
                // 5 of round 2 goes to index 2405. Stopwatch ticks become milliseconds through its
                // frequency.
                times[r * frames + i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                if (i % 30 == 0)
                {
                    // What is in flight, counted outside the frame; what counting allocates is taken off the process's figure.
                    sampler?.Stop();
                    // FindAll and the LINQ count may allocate on this thread, and the difference
                    // measured here is what benchBytes later removes.
                    long counting = GC.GetAllocatedBytesForCurrentThread();
                    inFlight += world.FindAll<Projectile>().Count;
                    particles += world.FindAll<Engine.Particles.ParticleEffect>().Count(p => p.IsPlaying);
                    objects += world.ObjectCount;
                    benchBytes += GC.GetAllocatedBytesForCurrentThread() - counting;
                    sampler?.Start();
                }
            }
            sampler?.Stop();
            long median = GC.GetAllocatedBytesForCurrentThread();
            // Median sorts the array it is given, so it gets a copy of this round's slice and the
            // times keep their order.
            roundMedians[r] = Median(times.AsSpan(r * frames, frames).ToArray());
            benchBytes += GC.GetAllocatedBytesForCurrentThread() - median;
            sampler?.Start();
        }
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore - benchBytes;
        long logBytes = stage.LogBytes() - logBefore;
        sampler?.Stop();
        int total = rounds * frames;
        // Rounds up, because frame 0 of each round is sampled too: 1200 frames give 40 samples a
        // round, and 45 give 2, at frames 0 and 30.
        int samples = rounds * ((frames + 29) / 30);

        var sorted = times.OrderBy(t => t).ToArray();
        // Sorted so that the first and last entries are the fastest and slowest round in the
        // report.
        Array.Sort(roundMedians);
        var p = parts[part];
        Console.WriteLine($"Level {level}, stop {part + 1} of {parts.Count} ({p.Part.GetType().Name}: {p.Enemies} enemies, {p.Launchers} launchers, " +
            $"{(wakeAll ? $"and all {stage.Enemies.Length} enemies and {stage.Launchers.Length} launchers of the level awake, " : "")}" +
            $"{p.Walls} walls on it; {stage.Lasers.Length} lasers in the level), {world.ObjectCount} objects, {world.Physics.ColliderCount} colliders, " +
            $"{world.FindAll<MeshRenderer>().Count} meshes");
        Console.WriteLine($"Fight over {total} frames: {stage.Wheel.TimeCasted - casts} casts, {stage.Enemies.Sum(e => e.CastsStarted) - enemyCasts} enemy casts, " +
            $"{stage.Launchers.Sum(l => l.Fired) - fired} launcher shots, {stage.Lasers.Sum(l => l.Hits) - laserHits} laser hits; " +
            $"on average {(double)inFlight / samples:0.0} shots in flight, {(double)particles / samples:0.0} particle effects playing, {(double)objects / samples:0} objects");
        // Percentiles are plain indexes into the sorted times: of 6000 frames, the median is entry
        // 3000, p90 entry 5400 and p99 entry 5940.
        Console.WriteLine($"World.Step + UI.Layout: median {sorted[total / 2]:0.000} ms (rounds {roundMedians[0]:0.000}-{Median(roundMedians):0.000}-{roundMedians[^1]:0.000}), " +
            $"p90 {sorted[(int)(total * 0.9)]:0.000}, p99 {sorted[(int)(total * 0.99)]:0.000}, max {sorted[^1]:0.000} ms; goal 0.5 ms: {sorted[total / 2] / 0.5:0.00}x of it");
        // Where the engine has no such property, GridBuilds gives -1 both times and this prints 0.
        Console.WriteLine($"Physics: the grid of still colliders built {GridBuilds(world) - gridBuilds} times in {total} frames");
        // The log's growth is divided by simulated seconds, frames times FrameSeconds, not by the
        // time the run took.
        Console.WriteLine($"Allocated: {(double)threadBytes / total:0.0} B/frame on the game's thread ({allocatingFrames} of {total} frames allocated), " +
            $"{(double)processBytes / total:0.0} B/frame in the process; {GC.CollectionCount(0) - collections} gen-0 collections; log.txt grew {logBytes / 1024.0 / (total * HeadlessFightStage.FrameSeconds):0.0} KB/s");
        // The twelve sizes shared by the most frames, not the twelve largest.
        if (sizes.Count > 0) Console.WriteLine("Frames by bytes allocated: " + string.Join(", ", sizes.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} B x{p.Value}")));
        sampler?.Print();
        return 0;
    }

    /// <summary>
    /// Called only when the allocation sampler is switched on, so other runs do not need libc's
    /// gettid.
    /// </summary>
    private static long OsThreadId() => Gettid();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();

    /// <summary>The grid's build count where the engine keeps one (0 elsewhere).</summary>
    private static int GridBuilds(Engine.Core.World world) =>
        typeof(Engine.Physics.PhysicsWorld).GetProperty("GridBuilds", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(world.Physics) as int? ?? -1;

    /// <summary>
    /// Builds a stage for each level and counts what it holds, without asking it for a single
    /// frame. Each stage is disposed before the next level's is built.
    /// </summary>
    private static int Census()
    {
        Console.WriteLine("level  parts  objects  colliders  meshes  enemies  launchers  lasers  fields  busiest-stop");
        for (int level = 1; level <= 20; level++)
        {
            using var stage = new HeadlessFightStage(level - 1);
            var world = stage.World;
            var parts = stage.Parts();
            Console.WriteLine($"{level,5}  {parts.Count,5}  {world.ObjectCount,7}  {world.FindAll<Collider>().Count,9}  {world.FindAll<MeshRenderer>().Count,6}  " +
                $"{parts.Sum(p => p.Enemies),7}  {parts.Sum(p => p.Launchers),9}  {world.FindAll<Game.Obstacles.LaserController>().Count,6}  {parts.Sum(p => p.Fields),6}  {stage.BusiestPart() + 1,12}");
        }
        return 0;
    }

    /// <summary>
    /// Sorts the caller's array in place and throws on an empty one. With an even count it takes
    /// the upper of the two middle values: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
