using Runeway.Desktop.Hosting;
using Runeway.Desktop.Replay;
using Runeway.Engine.Async;
using Runeway.Engine.Input;
using Runeway.Engine.Replay;

namespace Runeway.Desktop.Tests.Replay;

/// <summary>
/// Recordings that cannot be replayed as they are: each is told in words naming the file and what
/// differs or where it is damaged, never played into a silent divergence; a file cut short plays up to its cut.
/// </summary>
public sealed class ReplayFailureTests : IDisposable
{
    private const int Frames = 300;
    private readonly TempFolder _folder = new();
    private readonly string _recording;

    public ReplayFailureTests()
    {
        string data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        ReplayRunTests.WriteProgress(data, level: 1);
        var options = new HostOptions { DataDir = data, Headless = true, AutoPlay = true };
        var start = RecordingStart.Begin(options, seed: 11)!;
        using var world = WorldFactory.Create(options, 720, 1280, start.Seed);
        HostScenes.InstallDefault(world, demo: false);
        var host = new HeadlessFrames(world, autoPlay: true);
        using (var recording = start.Open(world, pausesWhenAway: false)!)
        {
            host.Recording = recording;
            _recording = recording.Path;
            for (int i = 0; i < Frames; i++) host.Run();
        }
    }

    public void Dispose() => _folder.Dispose();

    private string Variant(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder.Path, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The same frames with <paramref name="change"/> made to each (by its number) before it is written again.</summary>
    private string WithFrames(string name, Action<int, InputFrame> change)
    {
        var reader = ReplayReader.Open(_recording);
        string path = Path.Combine(_folder.Path, name);
        var frame = new InputFrame();
        var completions = new FrameCompletions(replaying: true);
        using var writer = new ReplayWriter(File.Create(path), reader.Header);
        for (int i = 0; reader.ReadFrame(frame, completions); i++)
        {
            change(i, frame);
            writer.WriteFrame(frame, completions, reader.StateHash);
        }
        return path;
    }

    [Fact]
    public void A_replay_fed_other_input_than_the_run_had_says_after_which_frame_the_state_first_differed()
    {
        // Esc at frame 130: the game's pause stops its time, which the run never did.
        string file = WithFrames("other-input.replay", (i, frame) => { if (i == 130) frame.AddKeyPress(Key.Escape); });
        var outcome = Play(file);
        Assert.Equal("the game state after frame 179 differs from the recording's (it was the same after frame 119, the checkpoint before).", outcome.Divergence);
        Assert.Equal(180, outcome.Frames);
        Assert.Equal(ReplayRun.DivergedExitCode, ReplayRun.Report(file, outcome, TextWriter.Null, TextWriter.Null));
    }

    /// <summary>The same frames under another header: the recording as another build or other content would have written it.</summary>
    private string Rewritten(string name, Func<ReplayHeader, ReplayHeader> change)
    {
        var reader = ReplayReader.Open(_recording);
        string path = Path.Combine(_folder.Path, name);
        var frame = new InputFrame();
        var completions = new FrameCompletions(replaying: true);
        using var writer = new ReplayWriter(File.Create(path), change(reader.Header));
        while (reader.ReadFrame(frame, completions)) writer.WriteFrame(frame, completions, reader.StateHash);
        return path;
    }

    private static ReplayHeader With(ReplayHeader h, string? version = null, string? content = null, List<KeyValuePair<string, byte[]>>? files = null) => new()
    {
        GameVersion = version ?? h.GameVersion,
        ContentHash = content ?? h.ContentHash,
        Seed = h.Seed,
        Options = h.Options,
        StartFiles = files ?? h.StartFiles,
    };

    private static ReplayRun.Outcome Play(string file)
    {
        var (reader, why) = ReplayRun.Open(file);
        Assert.True(reader is not null, why);
        var outcome = ReplayRun.Play(new HostOptions { Headless = true }, file, reader!, null, () => false, out string? contentError);
        Assert.Null(contentError);
        return outcome!;
    }

    [Fact]
    public void The_recording_itself_replays_to_its_end()
    {
        var outcome = Play(_recording);
        Assert.Equal((Frames, Frames / RunRecording.CheckpointFrames, false, (string?)null), (outcome.Frames, outcome.Checkpoints, outcome.WasCut, outcome.Divergence));
    }

    [Theory]
    [InlineData("version", "was recorded by Runeway 0.9.0+elsewhere, and this is Runeway ")]
    [InlineData("content", "was recorded with other content (content hash 0123456789ab, this build's is ")]
    public void A_recording_of_another_build_or_other_content_is_refused_naming_what_differs(string what, string expected)
    {
        string file = Rewritten(what + ".replay", h => what == "version" ? With(h, version: "Runeway 0.9.0+elsewhere") : With(h, content: "0123456789abcdef"));
        var (reader, why) = ReplayRun.Open(file);
        Assert.Null(reader);
        Assert.StartsWith(file + " ", why);
        Assert.Contains(expected, why);
    }

    public static TheoryData<string, int, string> Damage => new()
    {
        // what is done to the file, at which byte (from the end when negative), what the message says
        { "empty", 0, "not a Runeway recording" },
        { "other bytes", 0, "not a Runeway recording" },
        { "format", 0, "recorded in recording format 7; this build plays format 1" },
        { "header flip", 40, "the header is damaged" },
        { "frame flip", -700, "not a valid recording" }, // a check value or a value out of range, wherever the byte falls
        { "unknown parts", -1, "not a valid recording" },
        { "cut in the header", 30, "the file ends inside" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_is_no_recording_or_is_damaged_is_refused_naming_the_file_and_where(string damage, int at, string expected)
    {
        var bytes = File.ReadAllBytes(_recording);
        int i = at < 0 ? bytes.Length + at : at;
        byte[] changed = damage switch
        {
            "empty" => [],
            "other bytes" => "{\"curentLVL\": 3}"u8.ToArray(),
            "format" => Format(bytes, 7),
            "header flip" or "frame flip" => Flip(bytes, i),
            "unknown parts" => Unended(bytes, [0xff, 0xff, 0x03]), // in place of the end: a record naming parts no build knows
            "cut in the header" => bytes[..i],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        string file = Variant(damage + ".replay", changed);
        string message = Refusal(file);
        Assert.StartsWith(file, message);
        Assert.Contains(expected, message);
        if (damage is "header flip" or "frame flip" or "unknown parts") Assert.Matches(@", byte \d+", message);
    }

    /// <summary>The reason the recording is not played: refused at opening, or told as the replay went.</summary>
    private static string Refusal(string file)
    {
        var (reader, why) = ReplayRun.Open(file);
        if (reader is null) return why!;
        var outcome = ReplayRun.Play(new HostOptions { Headless = true }, file, reader, null, () => false, out _);
        Assert.True(outcome!.Damage is not null, $"{file} was played through: {outcome}");
        Assert.Null(outcome.Divergence);
        return outcome.Damage!;
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.5)]
    [InlineData(0.97)]
    public void A_recording_cut_short_plays_its_frames_up_to_the_cut_and_says_it_was_cut(double keep)
    {
        var bytes = File.ReadAllBytes(_recording);
        int headerEnd = HeaderLength(bytes);
        int cut = headerEnd + (int)((bytes.Length - headerEnd) * keep);
        var outcome = Play(Variant("cut.replay", bytes[..cut]));
        Assert.Null(outcome.Divergence);
        Assert.True(outcome.WasCut);
        Assert.InRange(outcome.Frames, 1, Frames - 1);
        Assert.Equal(outcome.Frames / RunRecording.CheckpointFrames, outcome.Checkpoints);
    }

    [Fact]
    public void A_start_file_named_out_of_the_data_folder_is_refused()
    {
        string file = Rewritten("escape.replay", h => With(h, files: [new("../outside.json", "{}"u8.ToArray())]));
        var (reader, why) = ReplayRun.Open(file);
        Assert.Null(reader);
        Assert.Contains("\"../outside.json\" is not a plain path inside the data folder", why);
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "runeway-replay", "outside.json")));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>The format version sits right after the recording's first line.</summary>
    private static byte[] Format(byte[] bytes, byte format)
    {
        var copy = (byte[])bytes.Clone();
        copy["RUNEWAY REPLAY\n"u8.Length] = format;
        return copy;
    }

    /// <summary>The recording without its end (the last record: flags, count, check value), then <paramref name="tail"/>.</summary>
    private static byte[] Unended(byte[] bytes, byte[] tail)
    {
        // The end record is the End flag (a three-byte number), the frame count (two bytes for 300) and a 4-byte check.
        return [.. bytes[..^9], .. tail];
    }

    private static int HeaderLength(byte[] bytes)
    {
        int at = "RUNEWAY REPLAY\n"u8.Length + 1; // the format version, one byte
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = bytes[at++];
            length |= (uint)(b & 0x7f) << shift;
            if (b < 0x80) break;
        }
        return at + (int)length + 4;
    }
}
