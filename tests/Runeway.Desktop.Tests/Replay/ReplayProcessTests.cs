/*
 * Starts the executable as a child process, so recording and replay are checked through switches,
 * exit codes and printed text. The tests that need a recording make one in a temporary data
 * folder, find it there and hand its path to a second process with --replay. The last class works
 * in-process instead: it fills a folder with old recordings, calls RunRecording.Start and looks at
 * which ones survive.
 */
using Runeway.Desktop.Replay;

namespace Runeway.Desktop.Tests.Replay;

/// <summary>The executable records its runs into the data folder and plays them back with --replay, headless.</summary>
public sealed class ReplayProcessTests
{
    /// <summary>
    /// A missing folder gives an empty array, so Assert.Single fails on the count instead of the
    /// listing throwing.
    /// </summary>
    private static string[] Recordings(string data) =>
        Directory.Exists(Path.Combine(data, RunRecording.FolderName)) ? Directory.GetFiles(Path.Combine(data, RunRecording.FolderName), "*" + RunRecording.Extension) : [];

    [Fact]
    public void A_headless_run_is_recorded_and_replays_to_the_same_state_and_no_record_records_nothing()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        var run = DesktopProcess.Run(["--headless", "--autoplay", "--frames", "400", "--data-dir", data]);
        Assert.True(run.Succeeded, run.Describe());
        string recording = Assert.Single(Recordings(data));
        // Read between the run and its replay, so the comparison below shows whether the replay
        // wrote to the run's own progress.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));

        var replay = DesktopProcess.Run(["--headless", "--replay", recording]);
        Assert.True(replay.Succeeded, replay.Describe());
        // A checkpoint falls on every 60th frame: 400 / 60 gives 6, the last after 360 frames, and
        // the remaining 40 are covered by the frame count alone.
        Assert.Contains($"Replayed 400 frames of {recording}: the same state at all 6 checkpoints.", replay.Stdout);
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Single(Recordings(data)); // a replay is not recorded

        // Uses the same data folder, so a recording made in spite of --no-record would be the
        // second one there and fail the last assertion.
        var unrecorded = DesktopProcess.Run(["--headless", "--frames", "10", "--no-record", "--data-dir", data]);
        Assert.True(unrecorded.Succeeded, unrecorded.Describe());
        Assert.Single(Recordings(data));
    }

    [SkippableFact]
    public void A_run_killed_leaves_a_recording_that_replays_up_to_the_cut()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill on Linux");
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // Far more frames than can be played before the kill, so the run cannot end by itself and
        // close its recording.
        using (var running = DesktopProcess.Start(["--headless", "--autoplay", "--frames", "1000000000", "--data-dir", data]))
        {
            // Waiting for this text comes before the lookup, as the recording may not exist until
            // then.
            running.WaitFor("Recording the run as ");
            // Killed once a few checkpoints are on disk (the header alone is flushed at the start).
            string file = Assert.Single(Recordings(data));
            long header = new FileInfo(file).Length;
            // Running out of the 60 seconds does not fail here; the kill goes ahead, and the
            // pattern at the end decides.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (new FileInfo(file).Length < header + 2000 && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            // A process cannot catch KILL, so it gets no chance to write the recording's end,
            // which is why the replay reports a cut.
            running.Send("KILL");
            running.WaitForExit(30);
        }
        string recording = Assert.Single(Recordings(data));
        var replay = DesktopProcess.Run(["--headless", "--replay", recording]);
        Assert.True(replay.Succeeded, replay.Describe());
        // The count must start with 1 to 9, so a replay that compared no checkpoint at all does
        // not pass.
        Assert.Matches(@"Replayed \d+ frames of .*: the same state at all [1-9]\d* checkpoints; the recording was cut short there", replay.Stdout);
    }

    [Theory]
    [InlineData("not a Runeway recording")]
    public void A_file_that_is_no_recording_is_refused_with_exit_code_8_naming_it(string expected)
    {
        using var folder = new TempFolder();
        string file = folder.File("prefs.json");
        File.WriteAllText(file, "{\"curentLVL\": 3}");
        var replay = DesktopProcess.Run(["--headless", "--replay", file]);
        Assert.True(replay.ExitCode == ReplayRun.CannotPlayExitCode, replay.Describe());
        Assert.Contains($"Runeway: the replay cannot be played: {file}: {expected}", replay.Stderr);
    }
}

/// <summary>A recording played back in a window: the same checks as headless, at the window's pace.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowReplayTests
{
    [SkippableFact]
    public void A_headless_recording_replays_in_the_window_to_the_same_state()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var folder = new TempFolder();
        string data = folder.File("data");
        var run = DesktopProcess.Run(["--headless", "--autoplay", "--frames", "150", "--data-dir", data]);
        Assert.True(run.Succeeded, run.Describe());
        // Listed without a name filter, so any second file in the folder fails the test too.
        string recording = Assert.Single(Directory.GetFiles(Path.Combine(data, RunRecording.FolderName)));
        var replay = DesktopProcess.Run(["--replay", recording, "--no-vsync", "--mute"]);
        Assert.True(replay.Succeeded, replay.Describe());
        // 150 / 60 gives 2 checkpoints, after 60 and 120 frames.
        Assert.Contains($"Replayed 150 frames of {recording}: the same state at all 2 checkpoints.", replay.Stdout);
    }
}

/// <summary>The replays folder keeps the newest runs only, and touches nothing else in it.</summary>
public sealed class RecordingFolderTests : WorldTest
{
    [Fact]
    public void A_new_recording_leaves_the_newest_runs_and_other_files_alone()
    {
        string folder = Path.Combine(World.DataFolder, RunRecording.FolderName);
        Directory.CreateDirectory(folder);
        // The index fills the seconds, so names sort by age. With the new recording there are
        // KeptRuns + 6 runs, so 00 to 05 must go and 06 becomes the oldest.
        for (int i = 0; i < RunRecording.KeptRuns + 5; i++) File.WriteAllText(Path.Combine(folder, $"run-20200101T0000{i:00}Z{RunRecording.Extension}"), "old");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        var header = ReplayStart.Header(new Runeway.Desktop.Hosting.HostOptions(), 1, [], "content", pausesWhenAway: false, 720, 1280);
        string path;
        using (var recording = RunRecording.Start(World, header)!) path = recording.Path;
        var runs = Directory.GetFiles(folder, "run-*" + RunRecording.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(RunRecording.KeptRuns, runs.Count);
        Assert.Equal(Path.GetFileName(path), runs[^1]);
        Assert.Equal("run-20200101T000006Z" + RunRecording.Extension, runs[0]); // the six oldest went
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "notes.txt")));
    }
}
