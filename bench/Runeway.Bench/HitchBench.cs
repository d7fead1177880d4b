using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Engine.Async;
using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Bench;

/// <summary>
/// Hitches over a whole level played in the window with vsync off: the bot plays the showcase
/// level (every obstacle, every spell kind learned, three keys held, a prize due at its win) and
/// <see cref="ScreenTour"/> shows every screen of it (idle, settings, shop, pause, wheel, death,
/// win, chest, prize). Frames are 1/60 s of game time whatever the machine does, so every run plays
/// the same frames. Every frame's time is kept with the screen it showed and the garbage
/// collections that ran in it; the first frame is left out of the median and the maximum.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- hitches [level] [headless [warm]]
/// </summary>
public static class HitchBench
{
    private const int FrameCap = 40_000;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : ScreenTour.ShowcaseLevel;
        bool headless = args.Contains("headless");
        if (!headless && DisplayCheck.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 3;
        }
        string data = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // "warm": the tour once unmeasured first, so the figures leave out code compiled on first use.
            if (headless && args.Contains("warm")) PlayHeadless(Path.Combine(data, "warm-up"), level, report: false);
            int code = headless ? PlayHeadless(data, level) : Play(data, level);
            // What the game made late, as its log tells (in the frame that first showed it).
            string log = Path.Combine(data, "log.txt");
            if (File.Exists(log))
            {
                foreach (var line in File.ReadLines(log).Where(l => l.Contains("not beforehand", StringComparison.Ordinal)).Distinct()) Console.WriteLine("  late: " + line);
            }
            return code;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Play(string data, int level)
    {
        var clock = Stopwatch.StartNew();
        var options = new HostOptions { Size = (720, 1280), VSync = false, DataDir = data, Frames = FrameCap, Language = "en" };
        // As the program starts: with its warm-up, unless RUNEWAY_WARM_UP=0.
        using var host = HostLoop.Create(options, warmUp: WarmUp.Wanted);
        Raylib.SetTargetFPS(0);
        double startMs = clock.Elapsed.TotalMilliseconds;
        var world = host.World;
        ScreenTour.Progress(world, level);
        var tour = new ScreenTour(world);
        Func<Parts>? split = null;
        // (bench/hitch-rounds.sh leaves this line out for a tree whose host loop does not tell it.)
        split = () => new Parts(host.LastFrame.Step.TotalMilliseconds, host.LastFrame.Draw.TotalMilliseconds, host.LastFrame.Present.TotalMilliseconds, host.LastFrame.After.TotalMilliseconds);
        var frames = PlayTour(world, tour, () => host.RunFrame(null), split);
        Report(level, startMs, frames, tour);
        return tour.Done ? 0 : 8;
    }

    /// <summary>
    /// The same tour with no window: what the frames cost without drawing (the world's step, the
    /// screens it builds, code compiled on first use), beside the window's figures.
    /// </summary>
    private static int PlayHeadless(string data, int level, bool report = true)
    {
        Directory.CreateDirectory(data);
        var clock = Stopwatch.StartNew();
        using var world = new World(new WorldOptions { DataFolder = data, Clock = new ManualClock(), Language = "en", ScreenWidth = 720, ScreenHeight = 1280, LogToFile = true });
        ScreenTour.Progress(world, level);
        GameSetup.Install(world);
        double startMs = clock.Elapsed.TotalMilliseconds;
        var tour = new ScreenTour(world);
        var frames = PlayTour(world, tour, () =>
        {
            world.Step(HeadlessLoop.FrameSeconds);
            world.UI.Layout();
        });
        if (!report) return 0;
        Console.WriteLine("Headless (no drawing):");
        Report(level, startMs, frames, tour);
        return tour.Done ? 0 : 8;
    }

    /// <summary>One frame of the tour: its time, the screen it showed, any collection in it, what the game's thread allocated, and where the window's time went.</summary>
    private readonly record struct Frame(double Ms, string Screen, string Collection, long Allocated, Parts Split, bool Built);

    /// <summary>Where a window frame's time went (none headless).</summary>
    private readonly record struct Parts(double Step, double Draw, double Swap, double After);

    /// <summary>Plays the tour a frame at a time with <paramref name="frame"/>, noting each frame (see <see cref="Frame"/>); <paramref name="parts"/> tells the window's split.</summary>
    private static List<Frame> PlayTour(World world, ScreenTour tour, Action frame, Func<Parts>? parts = null)
    {
        var frames = new List<Frame>(FrameCap);
        var clock = new Stopwatch();
        while (frames.Count < FrameCap && !tour.Done)
        {
            tour.BeforeFrame();
            int loads = world.Scenes.LoadCount;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            frame();
            double ms = clock.Elapsed.TotalMilliseconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            string collection = GC.CollectionCount(2) > g2 ? " gen2 GC" : GC.CollectionCount(1) > g1 ? " gen1 GC" : GC.CollectionCount(0) > g0 ? " gen0 GC" : "";
            frames.Add(new Frame(ms, tour.AfterFrame(), collection, allocated, parts?.Invoke() ?? default, world.Scenes.LoadCount != loads));
        }
        return frames;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double Median(List<double> sorted) =>
        sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5;

    private static void Report(int level, double startMs, List<Frame> frames, ScreenTour tour)
    {
        double median = Median(frames.Skip(1).Select(f => f.Ms).OrderBy(t => t).ToList());
        int worst = 1;
        for (int i = 1; i < frames.Count; i++) if (frames[i].Ms > frames[worst].Ms) worst = i;
        Console.WriteLine(F($"Level {level} in the window, 720x1280, vsync off, {frames.Count} frames ({(tour.Done ? "the whole tour" : "cut at the frame cap")}):"));
        Console.WriteLine(F($"  start to the first frame {startMs:0} ms; first frame {frames[0].Ms:0.0} ms"));
        Console.WriteLine(F($"  median {median:0.000} ms, max after the first frame {frames[worst].Ms:0.000} ms at frame {worst} ({frames[worst].Screen}{frames[worst].Collection}), max/median {frames[worst].Ms / median:0.00}x"));
        Console.WriteLine("  screens shown: " + string.Join(", ", tour.Shown));
        Console.WriteLine("  spell kinds cast: " + string.Join(", ", tour.Casts));
        var over = new List<int>();
        for (int i = 1; i < frames.Count; i++) if (frames[i].Ms > 2 * median) over.Add(i);
        Console.WriteLine(F($"  frames above 2x the median: {over.Count}"));
        foreach (int i in over.OrderByDescending(i => frames[i].Ms).Take(40).OrderBy(i => i)) Console.WriteLine("    " + Line(i, frames[i], median));
        // The game's frames should allocate nothing: those that did (a screen change may).
        var allocating = Enumerable.Range(1, frames.Count - 1).Where(i => frames[i].Allocated > 0).ToList();
        Console.WriteLine(F($"  frames that allocated: {allocating.Count}, {allocating.Sum(i => frames[i].Allocated) / 1024.0:0} kB in all"));
        foreach (int i in allocating.OrderByDescending(i => frames[i].Allocated).Take(12).OrderBy(i => i)) Console.WriteLine("    " + Line(i, frames[i], median));
        foreach (var g in frames.Skip(1).GroupBy(f => f.Screen))
        {
            var ts = g.Select(f => f.Ms).OrderBy(t => t).ToList();
            Console.WriteLine(F($"  {g.Key,-9} {ts.Count,6} frames  median {Median(ts),7:0.000} ms  max {ts[^1],8:0.000} ms"));
        }
    }

    private static string Line(int i, Frame f, double median)
    {
        var p = f.Split;
        string parts = p == default ? "" : F($"  (step {p.Step:0.0}, draw {p.Draw:0.0}, swap {p.Swap:0.0}, after {p.After:0.0})");
        string allocated = f.Allocated > 0 ? F($"  {f.Allocated / 1024.0:0.0} kB") : "";
        return F($"frame {i,6}  {f.Ms,8:0.00} ms  {f.Ms / median,6:0.0}x  {f.Screen}{(f.Built ? " scene built" : "")}{f.Collection}{allocated}{parts}");
    }
}
