using System.Text;

namespace Runeway.Engine.Storage;

/// <summary>
/// Replaces a file's content so that a crash or power loss at any moment leaves either the old
/// content or the new one, never a mix: the text goes to a temporary file beside the target,
/// is flushed to the disk, and only then renamed over the target (a rename within one folder is atomic).
/// </summary>
internal static class AtomicFile
{
    /// <summary>Temporary files are the target's name followed by this and a random tag.</summary>
    public const string TempMarker = ".tmp-";

    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void Write(string path, ReadOnlySpan<byte> content, Func<Stream, Stream>? wrap = null)
    {
        string temp = TempPathFor(path);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var stream = wrap?.Invoke(file) ?? file;
                stream.Write(content);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static async Task WriteAsync(string path, ReadOnlyMemory<byte> content, Func<Stream, Stream>? wrap, CancellationToken cancellation)
    {
        string temp = TempPathFor(path);
        try
        {
            var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 4096, useAsync: true);
            await using (file.ConfigureAwait(false))
            {
                var stream = wrap?.Invoke(file) ?? file;
                await stream.WriteAsync(content, cancellation).ConfigureAwait(false);
                await stream.FlushAsync(cancellation).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes temporary files that a crashed write of <paramref name="path"/> left behind. Returns
    /// why the folder could not be searched for them (it cannot be listed), or null.
    /// </summary>
    public static string? DeleteLeftovers(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder)) return null;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TempMarker + "*"))
            {
                TryDelete(leftover);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string TempPathFor(string path) => path + TempMarker + Guid.NewGuid().ToString("N")[..12];

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
