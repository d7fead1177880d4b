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

    /// <summary>
    /// What a replay found: the frames played, the checkpoints that agreed, the first divergence (null
    /// when none), and damage found part way (the recording's own fault, with the file and byte named).
    /// </summary>
    public sealed record Outcome(int Frames, int Checkpoints, bool WasCut, string? Divergence, string? Damage = null);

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
        if (outcome.Damage is { } damage)
        {
            error.WriteLine($"Runeway: the replay cannot be played on after frame {outcome.Frames}: {damage}");
            return CannotPlayExitCode;
        }
        if (outcome.Divergence is { } d)
        {
            error.WriteLine($"Runeway: the replay of {file} went another way: {d}");
            return DivergedExitCode;
        }
        string cut = outcome.WasCut ? "; the recording was cut short there (the run did not end in order)" : "";
        output.WriteLine($"Replayed {outcome.Frames} frames of {file}: the same state at all {outcome.Checkpoints} checkpoints{cut}.");
        return 0;
    }

    /// <summary>A throwaway data folder with the recording's start, and the recorded run's options played in it; the device's language set as it was.</summary>
    public static (HostOptions Options, string Folder, CultureInfo CultureBefore) Prepare(HostOptions given, ReplayHeader header)
    {
        string folder = ReplayStart.SeedFolder(header);
        var culture = CultureInfo.CurrentUICulture;
        // The device's language as it was (a --lang of the recording overrides it, as it did then).
        if (header.Option(ReplayStart.DeviceLanguageOption) is { Length: > 0 } device)
        {
            try { CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(device); }
            catch (CultureNotFoundException) { }
        }
        return (ReplayStart.Options(given, header, folder), folder, culture);
    }

    /// <summary>Removes the replay's data folder and gives the device its language back.</summary>
    public static void CleanUp(string folder, CultureInfo cultureBefore)
    {
        CultureInfo.CurrentUICulture = cultureBefore;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Plays the recording headless up to its end (or <paramref name="maxFrames"/>).</summary>
    public static Outcome? Play(HostOptions given, string file, ReplayReader reader, int? maxFrames, Func<bool> stop, out string? contentError)
    {
        var header = reader.Header;
        var (options, folder, culture) = Prepare(given, header);
        try
        {
            var (w, h) = ReplayStart.Area(header) ?? (Window.Letterbox.ReferenceWidth, Window.Letterbox.ReferenceHeight);
            using var world = WorldFactory.Create(options, w, h, header.Seed);
            var (_, error) = HostScenes.InstallDefault(world, options.Demo, options.Magic);
            contentError = error;
            if (error is not null) return null;
            var player = new ReplayPlayer(world, reader);
            var host = new HeadlessFrames(world, autoPlay: header.Option(ReplayStart.AutoPlayOption) == "1", replaying: true,
                pausesWhenAway: header.Option(ReplayStart.PausesWhenAwayOption) == "1") { AfterStep = player.AfterStep };
            while ((maxFrames is not int n || player.Frames < n) && !stop() && player.Next(host.Input)) host.Run(host.Input.Dt);
            world.EndRun("replay finished");
            return player.Outcome;
        }
        finally { CleanUp(folder, culture); }
    }
}
