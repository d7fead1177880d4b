using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;

namespace Runeway.Bench;

/// <summary>
/// Frame cost of the desktop host against an empty raylib frame, in one window of the same size
/// with vsync off. BenchmarkDotNet cannot drive a window, so this is a plain harness: blocks of
/// each kind of frame alternate (the machines are noisy), medians are compared.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- desktop [frames] [game]
/// ("game" measures the game's first scene instead of the demo), or
/// ... -- desktop fight [frames] [WxH] [level ...] [shots=DIR] [off=NAME,...] (levels in full fight, default 1 and 20,
/// at 720x1280; with shots= the last frame of each is kept as a PNG there; with off= the frames with each named
/// saving switched off are measured too, in turn with the others; names joined by '+' are switched off together).
/// </summary>
public static class DesktopFrameBench
{
    private const int Block = 30;

    public static int Run(string[] args)
    {
        if (DisplayCheck.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 3;
        }
        if (args.Length > 0 && args[0] == "draws") return DrawCallBench.Run(args[1..]);
        bool fight = args.Length > 0 && args[0] == "fight";
        if (fight) args = args[1..];
        int n = 0;
        bool counted = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= Block;
        int frames = counted ? n : 600;
        if (fight) return RunFights(frames, counted ? args[1..] : args);

        bool game = args.Contains("game");
        var options = new HostOptions { Size = (720, 1280), VSync = false, Demo = !game, DataDir = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N")) };
        using var host = HostLoop.Create(options);
        Measure(game ? "game scene" : "demo scene", 720, 1280, frames, () => host.RunFrame(null), () => host.DrawAllocatedBytes);
        return 0;
    }

    private static int RunFights(int frames, string[] args)
    {
        var (width, height) = (720, 1280);
        var levels = new List<int>();
        string? shots = null;
        var off = new List<string>();
        foreach (var a in args)
        {
            if (a.StartsWith("shots=", StringComparison.Ordinal)) shots = a["shots=".Length..];
            else if (a.StartsWith("off=", StringComparison.Ordinal))
            {
                foreach (var name in a["off=".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!Switch(name, true)) throw new ArgumentException($"desktop fight: no saving named '{name}' (known: {DrawingSwitches.Names})");
                    off.Add(name);
                }
            }
            else if (a.Split('x') is [var w, var h] && int.TryParse(w, out int wi) && int.TryParse(h, out int hi)) (width, height) = (wi, hi);
            else if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1) levels.Add(level);
            else throw new ArgumentException($"desktop fight: '{a}' is neither a level number nor a size WxH");
        }
        if (levels.Count == 0) levels.AddRange([1, 20]);
        // One window at a time: each level gets its own window and its own empty frames.
        foreach (int level in levels)
        {
            using var stage = new FightStage(level, width, height);
            Measure($"level {level} in fight", width, height, frames, stage.Frame, () => stage.Host.DrawAllocatedBytes, off);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  drawn: {stage.Host.Scene.MeshesDrawn} meshes, {stage.Host.Scene.TrianglesDrawn} triangles, {stage.Host.World.ObjectCount} objects, {stage.Host.Ui.Stacks.Runs.Count} UI picture stacks drawn from their textures ({stage.Host.Ui.Stacks.Paintings} paintings)"));
            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
                stage.Host.RunFrame(Path.Combine(shots, $"fight-level{level}-{width}x{height}.png"));
                // With the game's time stopped, the same moment with each saving off, to compare the pictures.
                if (off.Count > 0) stage.Host.World.Time.TimeScale = 0f;
                foreach (var name in off)
                {
                    stage.Host.RunFrame(null);
                    stage.Host.RunFrame(Path.Combine(shots, $"fight-level{level}-{width}x{height}-{name}-on.png"));
                    Switch(name, false);
                    stage.Host.RunFrame(Path.Combine(shots, $"fight-level{level}-{width}x{height}-{name}-off.png"));
                    Switch(name, true);
                }
            }
        }
        return 0;
    }

    /// <summary>
    /// Blocks of empty frames and of the scene's frames in turn (and, for each name in
    /// <paramref name="off"/>, of the scene with that saving switched off), then their medians.
    /// </summary>
    private static void Measure(string scene, int width, int height, int frames, Action frame, Func<long> drawAllocated, IReadOnlyList<string>? off = null)
    {
        off ??= [];
        Raylib.SetTargetFPS(0);
        // Warm up both paths: first uploads, font loads and JIT.
        for (int i = 0; i < 120; i++) frame();
        for (int i = 0; i < 60; i++) EmptyFrame();

        var empty = new List<double>(frames);
        var series = new List<(string Name, List<double> Times, List<double> Ratios, List<double> Cpu)> { (scene, new List<double>(frames), new List<double>(), new List<double>()) };
        foreach (var name in off) series.Add(($"  {name} off", new List<double>(frames), new List<double>(), new List<double>()));
        // Processor time of the whole process (the rasterizer's threads too) per frame of a block: on a
        // shared machine it moves less with the load than the wall time does.
        var emptyCpu = new List<double>();
        var process = Process.GetCurrentProcess();
        double CpuMilliseconds()
        {
            process.Refresh();
            return process.TotalProcessorTime.TotalMilliseconds;
        }
        long allocated = 0;
        var clock = new Stopwatch();
        while (series[0].Times.Count < frames)
        {
            int from = empty.Count;
            double cpu = CpuMilliseconds();
            for (int i = 0; i < Block; i++)
            {
                clock.Restart();
                EmptyFrame();
                empty.Add(clock.Elapsed.TotalMilliseconds);
            }
            emptyCpu.Add((CpuMilliseconds() - cpu) / Block);
            double emptyMedian = Median(empty.GetRange(from, Block));
            for (int s = 0; s < series.Count; s++)
            {
                string? switched = s == 0 ? null : off[s - 1];
                if (switched is not null)
                {
                    Switch(switched, false);
                    frame(); // a switch may change what the window holds: not timed
                }
                var times = series[s].Times;
                int start = times.Count;
                double cpuBefore = CpuMilliseconds();
                for (int i = 0; i < Block; i++)
                {
                    clock.Restart();
                    frame();
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    if (s == 0) allocated += drawAllocated();
                }
                series[s].Cpu.Add((CpuMilliseconds() - cpuBefore) / Block);
                if (switched is not null)
                {
                    Switch(switched, true);
                    frame();
                }
                series[s].Ratios.Add(Median(times.GetRange(start, Block)) / emptyMedian);
            }
        }

        double e = Median(empty);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Desktop frame, {width}x{height}, vsync off, {frames} frames each, {series[0].Ratios.Count} rounds:"));
        double ec = Median(emptyCpu);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty raylib frame    median {e,7:0.000} ms  (processor {ec:0.000} ms a frame)"));
        foreach (var (name, times, ratios, cpu) in series)
        {
            double d = Median(times);
            ratios.Sort();
            double c = Median(cpu);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-21} median {d,7:0.000} ms  ({d / e:0.00}x the empty frame; rounds {ratios[0]:0.00}-{Median(ratios):0.00}-{ratios[^1]:0.00}x; processor {c:0.00} ms a frame, {c / ec:0.00}x)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  allocated by drawing: {allocated / (double)series[0].Times.Count:0.0} bytes per frame"));
    }

    /// <summary>Names joined by '+' (off=lean+lod) are switched together, as one series.</summary>
    private static bool Switch(string names, bool on)
    {
        bool known = true;
        foreach (var name in names.Split('+')) known &= DrawingSwitches.Set(name, on);
        return known;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int m = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) * 0.5;
    }
}
