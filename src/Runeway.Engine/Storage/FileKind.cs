namespace Runeway.Engine.Storage;

/// <summary>What stands at a path, as the file system tells it without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>A path that is not a regular file where one is read or written (a named pipe, a device): it is never opened.</summary>
public sealed class NotARegularFileException(string path, FileKind kind)
    : IOException($"{path} is {RegularFiles.Describe(kind)}, not a regular file; it is not opened.")
{
    public string Path { get; } = path;

    public FileKind Kind { get; } = kind;
}

/// <summary>A file longer than its reader takes: at most <see cref="MaxBytes"/> were read, then the read stopped.</summary>
public sealed class FileTooLongException(string path, long maxBytes)
    : IOException($"{path} is longer than {maxBytes} bytes, the most it may hold; it is not read.")
{
    public string Path { get; } = path;

    public long MaxBytes { get; } = maxBytes;
}
