using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Runeway.Desktop.Hosting;

namespace Runeway.Bench;

/// <summary>
/// Frame cost of the desktop host's demo scene against an empty raylib frame, in one window of
/// the same size with vsync off. BenchmarkDotNet cannot drive a window, so this is a plain
/// harness: blocks of each kind of frame alternate (the machines are noisy), medians are compared.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- desktop [frames] [game]
/// ("game" measures the game's first scene instead of the demo).
/// </summary>
public static class DesktopFrameBench
{
    private const int Block = 30;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= Block ? n : 600;
        bool game = args.Contains("game");
        string scene = game ? "game scene" : "demo scene";
        if (DisplayCheck.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 3;
        }
        var options = new HostOptions { Size = (720, 1280), VSync = false, Demo = !game, DataDir = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N")) };
        using var host = HostLoop.Create(options);
        Raylib.SetTargetFPS(0);

        // Warm up both paths: first uploads, font loads and JIT.
        for (int i = 0; i < 120; i++) host.RunFrame(null);
        for (int i = 0; i < 60; i++) EmptyFrame();

        var empty = new List<double>(frames);
        var demo = new List<double>(frames);
        long drawAllocated = 0;
        var clock = new Stopwatch();
        while (demo.Count < frames)
        {
            for (int i = 0; i < Block; i++)
            {
                clock.Restart();
                EmptyFrame();
                empty.Add(clock.Elapsed.TotalMilliseconds);
            }
            for (int i = 0; i < Block; i++)
            {
                clock.Restart();
                host.RunFrame(null);
                demo.Add(clock.Elapsed.TotalMilliseconds);
                drawAllocated += host.DrawAllocatedBytes;
            }
        }

        double e = Median(empty), d = Median(demo);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Desktop frame, 720x1280, vsync off, {frames} frames each:"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty raylib frame  median {e,7:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scene,-19} median {d,7:0.000} ms  ({d / e:0.00}x the empty frame)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  allocated by drawing: {drawAllocated / (double)demo.Count:0.0} bytes per frame"));
        return 0;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) * 0.5;
    }
}
