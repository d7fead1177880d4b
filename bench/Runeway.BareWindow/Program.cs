/*
 * Runs in a straight line: parse arguments, open the window, draw up to the requested number of
 * black frames, close. The marks flag, read once from the environment, gates each "bench:" line
 * and the MemoryBreakdown pair, whose Start comes before the window opens and Report after the
 * last frame. A bad option returns 1 before a window exists.
 */
using System.Globalization;
using Raylib_cs;

namespace Runeway.BareWindow;

/// <summary>
/// A bare raylib window, opened as the game opens its own (same flags and size), drawing empty frames:
/// what the start-up and memory benchmarks measure the game against. With RUNEWAY_BENCH_MARKS set it
/// writes the same lines as the game: when its first frame was presented, and its peak resident memory.
/// Arguments: [--size WxH] [--frames N] [--no-vsync].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int width = 720, height = 1280, frames = 1;
        bool vsync = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value, so a trailing "--size" falls through to
                // default and is reported as unknown.
                case "--size" when i + 1 < args.Length:
                    string[] wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    // Zero or negative counts become 1, so the loop asks for at least one frame.
                    frames = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                default:
                    Console.Error.WriteLine($"Runeway.BareWindow: unknown argument {args[i]}; use [--size WxH] [--frames N] [--no-vsync].");
                    return 1;
            }
        }
        // An empty variable counts as unset.
        bool marks = Environment.GetEnvironmentVariable("RUNEWAY_BENCH_MARKS") is { Length: > 0 };
        if (marks)
        {
            Runeway.Desktop.Hosting.MemoryBreakdown.Start();
            Console.WriteLine("bench: phase opening the window");
        }

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Runeway");
        if (vsync) Raylib.SetTargetFPS(60);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // With --frames 250 this prints frames 0, 1, 10, 100 and 200.
            if (marks && (frame is 0 or 1 or 10 || frame % 100 == 0)) Console.WriteLine("bench: phase frame " + frame.ToString(CultureInfo.InvariantCulture));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (frame == 0 && marks)
            {
                // Taken after EndDrawing has swapped the buffers, as wall-clock time, so another
                // process can subtract its own launch time.
                double ms = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
                Console.WriteLine("bench: first frame presented at unix-ms " + ms.ToString("0.000", CultureInfo.InvariantCulture));
            }
        }
        if (marks)
        {
            Console.WriteLine("bench: peak resident memory kB " + PeakKilobytes());
            Runeway.Desktop.Hosting.MemoryBreakdown.Report(Console.Out);
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static string PeakKilobytes()
    {
        const string status = "/proc/self/status";
        // Without procfs, as on Windows, the peak is "unknown".
        if (!File.Exists(status)) return "unknown";
        string? line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        // "VmHWM:   51234 kB" is cut to "51234 kB", then to "51234".
        return line is null ? "unknown" : line["VmHWM:".Length..].Trim().Split(' ')[0];
    }
}
