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
        var (times, screens, collections) = PlayTour(tour, () => host.RunFrame(null));
        Report(level, startMs, times, screens, collections, tour);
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
        var (times, screens, collections) = PlayTour(tour, () =>
        {
            world.Step(HeadlessLoop.FrameSeconds);
            world.UI.Layout();
        });
        if (!report) return 0;
        Console.WriteLine("Headless (no drawing):");
        Report(level, startMs, times, screens, collections, tour);
        return tour.Done ? 0 : 8;
    }

    /// <summary>Plays the tour a frame at a time with <paramref name="frame"/>, noting each frame's time, the screen it showed and any collection in it.</summary>
    private static (List<double> Times, List<string> Screens, List<string> Collections) PlayTour(ScreenTour tour, Action frame)
    {
        var times = new List<double>(FrameCap);
        var screens = new List<string>(FrameCap);
        var collections = new List<string>(FrameCap);
        var clock = new Stopwatch();
        while (times.Count < FrameCap && !tour.Done)
        {
            tour.BeforeFrame();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            clock.Restart();
            frame();
            times.Add(clock.Elapsed.TotalMilliseconds);
            collections.Add(GC.CollectionCount(2) > g2 ? " gen2 GC" : GC.CollectionCount(1) > g1 ? " gen1 GC" : GC.CollectionCount(0) > g0 ? " gen0 GC" : "");
            screens.Add(tour.AfterFrame());
        }
        return (times, screens, collections);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double Median(List<double> sorted) =>
        sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5;

    private static void Report(int level, double startMs, List<double> times, List<string> screens, List<string> collections, ScreenTour tour)
    {
        double median = Median(times.Skip(1).OrderBy(t => t).ToList());
        int worst = 1;
        for (int i = 1; i < times.Count; i++) if (times[i] > times[worst]) worst = i;
        Console.WriteLine(F($"Level {level} in the window, 720x1280, vsync off, {times.Count} frames ({(tour.Done ? "the whole tour" : "cut at the frame cap")}):"));
        Console.WriteLine(F($"  start to the first frame {startMs:0} ms; first frame {times[0]:0.0} ms"));
        Console.WriteLine(F($"  median {median:0.000} ms, max after the first frame {times[worst]:0.000} ms at frame {worst} ({screens[worst]}{collections[worst]}), max/median {times[worst] / median:0.00}x"));
        Console.WriteLine("  screens shown: " + string.Join(", ", tour.Shown));
        Console.WriteLine("  spell kinds cast: " + string.Join(", ", tour.Casts));
        var over = new List<int>();
        for (int i = 1; i < times.Count; i++) if (times[i] > 2 * median) over.Add(i);
        Console.WriteLine(F($"  frames above 2x the median: {over.Count}"));
        foreach (int i in over.OrderByDescending(i => times[i]).Take(40).OrderBy(i => i))
        {
            Console.WriteLine(F($"    frame {i,6}  {times[i],8:0.00} ms  {times[i] / median,6:0.0}x  {screens[i]}{collections[i]}"));
        }
        foreach (var g in screens.Skip(1).Zip(times.Skip(1)).GroupBy(p => p.First))
        {
            var ts = g.Select(p => p.Second).OrderBy(t => t).ToList();
            Console.WriteLine(F($"  {g.Key,-9} {ts.Count,6} frames  median {Median(ts),7:0.000} ms  max {ts[^1],8:0.000} ms"));
        }
    }
}
