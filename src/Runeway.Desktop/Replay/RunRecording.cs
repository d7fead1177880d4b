using System.Globalization;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Engine.Replay;
using Runeway.Engine.Storage;

namespace Runeway.Desktop.Replay;

/// <summary>
/// What a recording needs from before the world exists: the seed it will be given, the progress
/// files the run starts from, and the content's hash (made on another thread while the world starts).
/// </summary>
internal sealed class RecordingStart
{
    private readonly HostOptions _options;
    private readonly List<KeyValuePair<string, byte[]>> _startFiles;
    private readonly Task<string> _contentHash;

    private RecordingStart(HostOptions options, int? seed)
    {
        _options = options;
        // Any seed will do, and the shared generator's needs no cryptography library loaded at the start (tens of ms).
        Seed = seed ?? Random.Shared.Next(int.MinValue, int.MaxValue);
        _startFiles = ReplayStart.ReadStartFiles(WorldFactory.DataFolder(options));
        _contentHash = Task.Run(ReplayStart.CurrentContentHash);
    }

    public int Seed { get; }

    /// <summary>Null when the options turn recording off.</summary>
    public static RecordingStart? Begin(HostOptions options, int? seed = null) => options.Record && options.Replay is null ? new RecordingStart(options, seed) : null;

    /// <summary>Starts writing the recording of <paramref name="world"/>'s run (null, with a warning in the log, when it cannot be written).</summary>
    public RunRecording? Open(World world, bool pausesWhenAway)
    {
        string hash;
        try { hash = _contentHash.Result; }
        catch (AggregateException e)
        {
            world.Log.Warning("The run is not recorded: the content could not be read for its hash: {0}", e.InnerException?.Message ?? e.Message);
            return null;
        }
        var header = ReplayStart.Header(_options, Seed, _startFiles, hash, pausesWhenAway, world.Screen.Width, world.Screen.Height);
        return RunRecording.Start(world, header);
    }
}

/// <summary>
/// The recording of one run, in the data folder's "replays" (named by the time it started, the last
/// <see cref="KeptRuns"/> kept): every frame's input after its step, what its async phase completed,
/// and every <see cref="CheckpointFrames"/> frames the game state's hash (then the file is flushed,
/// so a run killed loses at most the last second). Nothing is allocated per frame.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int KeptRuns = 20;
    public const int CheckpointFrames = 60;

    private readonly World _world;
    private readonly FrameCompletions _completions = new(replaying: false);
    private ReplayWriter? _writer;

    private RunRecording(World world, ReplayWriter writer, string path)
    {
        _world = world;
        _writer = writer;
        Path = path;
        world.Async.Completions = _completions;
        world.MainThread.Completions = _completions;
    }

    public string Path { get; }

    public int Frames => _writer?.Frames ?? 0;

    public static RunRecording? Start(World world, ReplayHeader header)
    {
        try
        {
            string folder = world.Files.FullPath(FolderName);
            Directory.CreateDirectory(folder);
            Prune(folder);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string path = System.IO.Path.Combine(folder, "run-" + stamp + Extension);
            for (int n = 2; File.Exists(path) || Directory.Exists(path); n++) path = System.IO.Path.Combine(folder, $"run-{stamp}-{n}{Extension}");
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 4096);
            var writer = new ReplayWriter(stream, header);
            // The header at once: a run killed before its first checkpoint still leaves a recording that says what it is.
            writer.Flush();
            var recording = new RunRecording(world, writer, path);
            world.Log.Info("Recording the run as {0}", path);
            return recording;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Warning("The run is not recorded: {0}", e.Message);
            return null;
        }
    }

    /// <summary>Keeps the newest recordings, leaving room for one more (only files named as recordings are touched).</summary>
    private static void Prune(string folder)
    {
        var runs = Directory.GetFiles(folder, "run-*" + Extension).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i <= runs.Count - KeptRuns; i++)
        {
            if (RegularFiles.KindOf(runs[i], followLinks: false) == FileKind.Regular) File.Delete(runs[i]);
        }
    }

    /// <summary>After the frame's step: its input and completions, and at a checkpoint the state's hash.</summary>
    public void AfterStep(InputFrame frame)
    {
        if (_writer is not { } writer) return;
        try
        {
            bool checkpoint = (writer.Frames + 1) % CheckpointFrames == 0;
            writer.WriteFrame(frame, _completions, checkpoint ? StateHash.Of(_world) : null);
            if (checkpoint) writer.Flush();
        }
        catch (IOException e)
        {
            // A full disk ends the recording, never the game.
            _world.Log.Warning("The recording stopped at frame {0}: {1}", writer.Frames, e.Message);
            Stop();
        }
        finally { _completions.Clear(); }
    }

    private void Stop()
    {
        if (_writer is not { } writer) return;
        _writer = null;
        _world.Async.Completions = null;
        _world.MainThread.Completions = null;
        try { writer.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (_writer is not { } writer) return;
        int frames = writer.Frames;
        Stop();
        _world.Log.Info("The run was recorded as {0} ({1} frames).", Path, frames);
    }
}
