using System.Runtime.InteropServices;

namespace Runeway.Engine.Storage;

/// <summary>
/// Reads files that a damaged disk or a curious user may have replaced by something else. Only
/// regular files are opened: opening a named pipe blocks until someone writes to it, and a
/// device such as /dev/zero never ends. Reads stop at a limit while reading, whatever length the
/// file claims (a device claims 0). The file's kind is looked up before opening (on Linux; where
/// that cannot be asked, folders and devices are told by their attributes).
/// </summary>
public static class RegularFiles
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>What stands at <paramref name="path"/>; with <paramref name="followLinks"/> false a link is told as <see cref="FileKind.SymbolicLink"/>.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && LinuxKind(path, followLinks) is { } kind) return kind;
        return KindByAttributes(path, followLinks);
    }

    /// <summary>The kind in words, to follow "is": "a named pipe (FIFO)".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.NamedPipe => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    /// <summary>Raises <see cref="NotARegularFileException"/> unless <paramref name="path"/> is a regular file or missing (opening then says it is missing).</summary>
    public static void CheckRegular(string path)
    {
        var kind = KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Missing)) throw new NotARegularFileException(path, kind);
    }

    /// <summary>
    /// The bytes of the regular file <paramref name="path"/>, at most <paramref name="maxBytes"/> of
    /// them: a longer file raises <see cref="FileTooLongException"/> after reading one byte more.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var buffer = new byte[InitialSize(stream, maxBytes)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length) buffer = Grow(buffer, maxBytes, path);
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
            if (total > maxBytes) throw new FileTooLongException(path, maxBytes);
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <inheritdoc cref="ReadAllBytes"/>
    public static async Task<byte[]> ReadAllBytesAsync(string path, long maxBytes, CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        CheckRegular(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[InitialSize(stream, maxBytes)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length) buffer = Grow(buffer, maxBytes, path);
                int read = await stream.ReadAsync(buffer.AsMemory(total), cancellation).ConfigureAwait(false);
                if (read == 0) break;
                total += read;
                if (total > maxBytes) throw new FileTooLongException(path, maxBytes);
            }
            return total == buffer.Length ? buffer : buffer[..total];
        }
    }

    /// <summary>
    /// Copies the regular file <paramref name="from"/> to a new file <paramref name="to"/> (which must
    /// not exist), at most <paramref name="maxBytes"/>: a longer source raises
    /// <see cref="FileTooLongException"/> and the part copied so far is deleted, as on any failure.
    /// </summary>
    public static void Copy(string from, string to, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        CheckRegular(from);
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        try
        {
            using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            var chunk = new byte[ChunkBytes];
            long total = 0;
            int read;
            while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                if (total > maxBytes) throw new FileTooLongException(from, maxBytes);
                target.Write(chunk, 0, read);
            }
        }
        catch
        {
            try { File.Delete(to); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The file's claimed length (plus the one byte that tells a longer file) when it is sensible, else a small start.</summary>
    private static int InitialSize(FileStream stream, long maxBytes)
    {
        long claimed;
        try { claimed = stream.CanSeek ? stream.Length : 0; }
        catch (IOException) { claimed = 0; }
        return (int)Math.Clamp(Math.Min(claimed, maxBytes) + 1, 1, Math.Min(Cap(maxBytes), ChunkBytes * 16L));
    }

    /// <summary>The most bytes a read takes: the limit and one more, which tells a longer file.</summary>
    private static long Cap(long maxBytes) => maxBytes == long.MaxValue ? maxBytes : maxBytes + 1;

    private static byte[] Grow(byte[] buffer, long maxBytes, string path)
    {
        long next = Math.Min((long)buffer.Length * 2, Cap(maxBytes));
        if (next <= buffer.Length || next > Array.MaxLength) throw new FileTooLongException(path, maxBytes);
        var grown = new byte[next];
        buffer.CopyTo(grown, 0);
        return grown;
    }

    private static FileKind KindByAttributes(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null) return FileKind.Missing;
        if (!followLinks && info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (followLinks && info.LinkTarget is not null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) return FileKind.Missing;
            info = target;
        }
        var attributes = info.Attributes;
        if (attributes.HasFlag(FileAttributes.Directory)) return FileKind.Directory;
        if (attributes.HasFlag(FileAttributes.Device)) return FileKind.CharacterDevice;
        return FileKind.Regular;
    }

    // statx has the same layout on every Linux architecture (stat does not).
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxBytes = 256;
    private const int ModeOffset = 28;
    private const int ENOENT = 2, ENOTDIR = 20;

    private static FileKind? LinuxKind(string path, bool followLinks)
    {
        var buffer = new byte[StatxBytes];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Anything else (no rights on the folder, a call the system refuses) is left to the attributes and the open.
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : null;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
