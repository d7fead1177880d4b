using System.Globalization;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Replay;

namespace Runeway.Desktop.Replay;

/// <summary>
/// --replay FILE: the recorded run played again from its own start, in a throwaway data folder
/// seeded with the progress it started from, frame by frame with the recorded input and
/// completions; at every checkpoint the game state's hash must be the recorded one.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Exit code of a recording that cannot be played (not one, damaged, another build or other content).</summary>
    public const int CannotPlayExitCode = 8;

    /// <summary>Exit code of a replay that went another way than the recording.</summary>
    public const int DivergedExitCode = 9;

    /// <summary>What a replay found: the frames played, the checkpoints that agreed, and the first divergence (null when none).</summary>
    public sealed record Outcome(int Frames, int Checkpoints, bool WasCut, string? Divergence);

    /// <summary>The recording, checked against this build; null with the reason when it cannot be played.</summary>
    public static (ReplayReader? Reader, string? Why) Open(string file)
    {
        ReplayReader reader;
        try { reader = ReplayReader.Open(file); }
        catch (ReplayFormatException e) { return (null, e.Message); }
        if (ReplayStart.WhyNotReplayable(file, reader.Header, ReplayStart.CurrentContentHash()) is { } why) return (null, why);
        return (reader, null);
    }

    public static int Headless(HostOptions options, string file)
    {
        var (reader, why) = Open(file);
        if (reader is null)
        {
            Console.Error.WriteLine($"Runeway: the replay cannot be played: {why}");
            return CannotPlayExitCode;
        }
        using var signals = new StopSignals();
        var outcome = Play(options, file, reader, options.Frames, () => signals.StopRequested, out string? contentError);
        if (contentError is not null)
        {
            Console.Error.WriteLine($"Runeway: the game's content could not be loaded: {contentError}");
            return HeadlessLoop.ContentErrorExitCode;
        }
        return Report(file, outcome!, Console.Out, Console.Error);
    }

    /// <summary>Tells how the replay went; returns the exit code.</summary>
    public static int Report(string file, Outcome outcome, TextWriter output, TextWriter error)
    {
        if (outcome.Divergence is { } d)
        {
            error.WriteLine($"Runeway: the replay of {file} went another way: {d}");
            return DivergedExitCode;
        }
        string cut = outcome.WasCut ? "; the recording was cut short there (the run did not end in order)" : "";
        output.WriteLine($"Replayed {outcome.Frames} frames of {file}: the same state at all {outcome.Checkpoints} checkpoints{cut}.");
        return 0;
    }

    /// <summary>Plays the recording headless up to its end (or <paramref name="maxFrames"/>).</summary>
    public static Outcome? Play(HostOptions given, string file, ReplayReader reader, int? maxFrames, Func<bool> stop, out string? contentError)
    {
        var header = reader.Header;
        string folder = ReplayStart.SeedFolder(header);
        var culture = CultureInfo.CurrentUICulture;
        try
        {
            // The device's language as it was (a --lang of the recording overrides it, as it did then).
            if (header.Option(ReplayStart.DeviceLanguageOption) is { } device) CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(device);
            var options = ReplayStart.Options(given, header, folder);
            var (w, h) = ReplayStart.Area(header) ?? (Window.Letterbox.ReferenceWidth, Window.Letterbox.ReferenceHeight);
            using var world = WorldFactory.Create(options, w, h, header.Seed);
            var (_, error) = HostScenes.InstallDefault(world, options.Demo, options.Magic);
            contentError = error;
            if (error is not null) return null;
            var completions = new FrameCompletions(replaying: true);
            world.Async.Completions = completions;
            world.MainThread.Completions = completions;
            var host = new HeadlessFrames(world, autoPlay: header.Option(ReplayStart.AutoPlayOption) == "1", replaying: true,
                pausesWhenAway: header.Option(ReplayStart.PausesWhenAwayOption) == "1");
            var outcome = Frames(world, host, reader, completions, maxFrames, stop);
            world.EndRun("replay finished");
            return outcome;
        }
        catch (ReplayFormatException e)
        {
            contentError = null;
            return new Outcome(reader.Frames, 0, false, e.Message);
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static Outcome Frames(World world, HeadlessFrames host, ReplayReader reader, FrameCompletions completions, int? maxFrames, Func<bool> stop)
    {
        int checkpoints = 0, lastAgreed = -1;
        string? diverged = null;
        // Checked right after the step, where the recording hashed it.
        host.AfterStep = () =>
        {
            if (diverged is not null || reader.StateHash is not { } expected) return;
            if (StateHash.Of(world) != expected) diverged = $"the game state after frame {reader.Frames - 1} differs from the recording's{Since(lastAgreed)}.";
            else
            {
                checkpoints++;
                lastAgreed = reader.Frames - 1;
            }
        };
        while ((maxFrames is not int n || reader.Frames < n) && !stop())
        {
            try
            {
                if (!reader.ReadFrame(host.Input, completions)) break;
            }
            catch (ReplayFormatException e) { return new Outcome(reader.Frames, checkpoints, false, e.Message); }
            int frame = reader.Frames - 1;
            host.Run(host.Input.Dt);
            if (completions.Failure is { } failure)
            {
                return new Outcome(frame, checkpoints, false, $"at frame {frame} {failure}{Since(lastAgreed)}.");
            }
            if (diverged is not null) return new Outcome(frame, checkpoints, false, diverged);
        }
        return new Outcome(reader.Frames, checkpoints, reader.WasCut, null);
    }

    private static string Since(int lastAgreed) => lastAgreed < 0 ? " (no checkpoint before it agreed)" : $" (it was the same after frame {lastAgreed}, the checkpoint before)";
}
