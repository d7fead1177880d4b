using System.Diagnostics;

namespace Runeway.Desktop.Hosting;

/// <summary>Runs the frames with no window and no native code: for soak runs and measuring the game's own cost.</summary>
internal static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Exit code of a headless run whose content could not be loaded.</summary>
    public const int ContentErrorExitCode = 4;

    public static int Run(HostOptions options)
    {
        if (options.Replay is { } replay) return Replay.ReplayRun.Headless(options, replay);
        using var signals = new StopSignals();
        var (w, h) = options.Size ?? (Desktop.Window.Letterbox.ReferenceWidth, Desktop.Window.Letterbox.ReferenceHeight);
        var recording = Replay.RecordingStart.Begin(options);
        using var world = WorldFactory.Create(options, w, h, recording?.Seed);
        int code = RunFrames(world, options, signals, recording);
        // Only an orderly end gets here: a crash leaves the log without its closing line.
        world.EndRun(signals.Describe(code));
        return code;
    }

    private static int RunFrames(Engine.Core.World world, HostOptions options, StopSignals signals, Replay.RecordingStart? recordingStart)
    {
        var (what, contentError) = HostScenes.InstallDefault(world, options.Demo, options.Magic);
        if (contentError is not null)
        {
            // A script running the game headless must notice: say why and fail.
            Console.Error.WriteLine($"Runeway: the game's content could not be loaded: {contentError}");
            return ContentErrorExitCode;
        }
        int frames = options.Frames ?? 1;
        var host = new HeadlessFrames(world, options.AutoPlay);
        using var recording = recordingStart?.Open(world, pausesWhenAway: false);
        host.Recording = recording;
        var clock = Stopwatch.StartNew();
        int ran = 0;
        for (; ran < frames && !signals.StopRequested; ran++) host.Run();
        clock.Stop();
        string stopped = signals.Signal is { } s ? $" (stopped by {s})" : "";
        Console.WriteLine($"Ran {ran} frames of the {what} headless in {clock.Elapsed.TotalMilliseconds:0} ms{stopped}; {world.ObjectCount} objects.");
        return 0;
    }
}
