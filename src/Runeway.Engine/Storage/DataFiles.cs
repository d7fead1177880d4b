namespace Runeway.Engine.Storage;

/// <summary>
/// Text files below the persistent data folder.
///
/// Paths are relative to <see cref="PersistentDataPath"/>, or absolute paths inside it; "/" works
/// as a separator everywhere. A path that leads outside the folder (through "..", rooted
/// elsewhere, or through a symbolic link below the folder that points out of it) is refused with
/// an <see cref="ArgumentException"/>: file names often come from data, and the game's files stay
/// in its folder. The folder itself may be a link (a moved home folder, say).
/// Text is UTF-8 without a byte-order mark. Writes replace the whole file crash-safely (a
/// temporary file beside it, flushed to disk, then renamed over it), so a failed or interrupted
/// write leaves the old content. Only regular files are read, and at most a limit of them (see
/// <see cref="ReadAllTextAsync"/>). Failures of the file system surface as the usual
/// <see cref="IOException"/> / <see cref="UnauthorizedAccessException"/>.
/// </summary>
public sealed class DataFiles
{
    private static readonly StringComparison PathComparison = DataFolders.PathComparison;

    private readonly HashSet<Task> _pendingWrites = new();

    public DataFiles(string root) => PersistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>Full path of the data folder (without a trailing separator).</summary>
    public string PersistentDataPath { get; }

    /// <summary>Wraps the stream of the temporary file while writing; tests inject write faults here.</summary>
    internal Func<Stream, Stream>? WriteHook { get; set; }

    /// <summary>The full path of <paramref name="path"/>, checked to lie inside the data folder ("" is the folder itself).</summary>
    public string FullPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0')) throw new ArgumentException($"The data path \"{path.Replace("\0", "\\0")}\" contains a null character.", nameof(path));
        string full;
        try
        {
            full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(PersistentDataPath, path));
        }
        catch (Exception e) when (e is NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"The data path \"{path}\" is not a valid path: {e.Message}", nameof(path), e);
        }
        full = Path.TrimEndingDirectorySeparator(full);
        if (!DataFolders.IsInside(full, PersistentDataPath))
        {
            throw new ArgumentException($"The data path \"{path}\" leads outside the data folder {PersistentDataPath}.", nameof(path));
        }
        CheckLinks(path, full);
        return full;
    }

    /// <summary>Refuses a path that a link below the data folder sends elsewhere.</summary>
    private void CheckLinks(string path, string full)
    {
        string real, realRoot;
        try
        {
            realRoot = DataFolders.ResolveLinks(PersistentDataPath);
            real = DataFolders.ResolveLinks(full);
        }
        catch (IOException e)
        {
            throw new ArgumentException($"The data path \"{path}\" cannot be followed: {e.Message}", nameof(path), e);
        }
        if (!DataFolders.IsInside(real, realRoot))
        {
            throw new ArgumentException($"The data path \"{path}\" leads outside the data folder {PersistentDataPath} through a link: it would be {real}.", nameof(path));
        }
    }

    public bool DirectoryExists(string path) => Directory.Exists(FullPath(path));

    /// <summary>Creates the folder and any missing parents; nothing happens when it exists.</summary>
    public void CreateDirectory(string path) => Directory.CreateDirectory(FullPath(path));

    public bool FileExists(string path) => File.Exists(FullPath(path));

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    public void Delete(string path) => File.Delete(FileTarget(path));

    /// <summary>
    /// Replaces the file's content with <paramref name="text"/>. The folder must exist (it is not
    /// created here, so a removed folder is reported rather than silently made again).
    /// </summary>
    public Task WriteAllTextAsync(string path, string text, CancellationToken cancellation = default) =>
        MainThread is { } main ? main.Deliver(WriteAllTextInBackground(path, text, cancellation), "write:" + KindPath(path)) : WriteAllTextInBackground(path, text, cancellation);

    /// <summary>
    /// Set by the world: the end of every read and write is handed over on its main thread, in a
    /// frame, by one continuation named after the file (a recording keeps the frame, a replay waits for it).
    /// </summary>
    public Async.MainThreadContext? MainThread { get; init; }

    /// <summary>The path as the data folder names it, the same wherever the folder is (a replay plays in another).</summary>
    private string KindPath(string path) =>
        Path.IsPathRooted(path) && path.StartsWith(PersistentDataPath, StringComparison.Ordinal) ? path[PersistentDataPath.Length..].TrimStart('/', '\\') : path;

    private async Task WriteAllTextInBackground(string path, string text, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(text);
        string full = FileTarget(path);
        var bytes = AtomicFile.Utf8NoBom.GetBytes(text);
        var write = AtomicFile.WriteAsync(full, bytes, WriteHook, cancellation);
        lock (_pendingWrites) _pendingWrites.Add(write);
        try
        {
            await write.ConfigureAwait(false);
        }
        finally
        {
            lock (_pendingWrites) _pendingWrites.Remove(write);
        }
    }

    /// <summary>Writes started and not finished yet.</summary>
    public int PendingWrites
    {
        get { lock (_pendingWrites) return _pendingWrites.Count; }
    }

    /// <summary>
    /// Blocks until the writes in progress have finished (their results are not looked at), or
    /// <paramref name="timeout"/> has passed: a game that quits lets its last saves land. False on timeout.
    /// </summary>
    public bool WaitForPendingWrites(TimeSpan timeout)
    {
        Task[] pending;
        lock (_pendingWrites) pending = [.. _pendingWrites];
        if (pending.Length == 0) return true;
        try { return Task.WaitAll(pending, timeout); }
        catch (AggregateException) { return true; }
    }

    /// <summary>The most a read takes by default: the game's stored records are small.</summary>
    public const long DefaultMaxReadBytes = 1 << 20;

    /// <summary>
    /// The whole file as text; a UTF-8 byte-order mark, if the file has one, is dropped. Bytes that
    /// are not UTF-8 raise <see cref="InvalidDataException"/> naming the file. Only a regular file
    /// is read (a named pipe or a device raises <see cref="NotARegularFileException"/> without being
    /// opened), and at most <paramref name="maxBytes"/> of it: a longer one raises
    /// <see cref="FileTooLongException"/> naming the file and the limit.
    /// </summary>
    public Task<string> ReadAllTextAsync(string path, CancellationToken cancellation = default, long maxBytes = DefaultMaxReadBytes) =>
        MainThread is { } main ? main.Deliver(ReadAllTextInBackground(path, cancellation, maxBytes), "read:" + KindPath(path)) : ReadAllTextInBackground(path, cancellation, maxBytes);

    private async Task<string> ReadAllTextInBackground(string path, CancellationToken cancellation, long maxBytes)
    {
        string full = FileTarget(path);
        var bytes = await RegularFiles.ReadAllBytesAsync(full, maxBytes, cancellation).ConfigureAwait(false);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            return AtomicFile.Utf8NoBom.GetString(bytes, start, bytes.Length - start);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new InvalidDataException($"{full} is not UTF-8 text: {e.Message}", e);
        }
    }

    /// <summary>
    /// Moves the file out of the way as "&lt;name&gt;.broken-&lt;UTC time&gt;" (a new name, never over a
    /// file) and returns the new full path; the file is kept, only no longer read.
    /// </summary>
    public string SetAside(string path)
    {
        string full = FileTarget(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{full}.broken-{stamp}";
        for (int n = 1; Path.Exists(aside); n++) aside = $"{full}.broken-{stamp}-{n}";
        File.Move(full, aside, overwrite: false);
        return aside;
    }

    /// <summary>Deletes the temporary files that interrupted writes left in <paramref name="folder"/>.</summary>
    public void DeleteInterruptedWrites(string folder)
    {
        string full = FullPath(folder);
        if (!Directory.Exists(full)) return;
        foreach (var leftover in Directory.EnumerateFiles(full, "*" + AtomicFile.TempMarker + "*"))
        {
            try { File.Delete(leftover); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private string FileTarget(string path)
    {
        string full = FullPath(path);
        if (full.Equals(PersistentDataPath, PathComparison))
        {
            throw new ArgumentException($"The data path \"{path}\" names the data folder itself, not a file.", nameof(path));
        }
        return full;
    }
}
