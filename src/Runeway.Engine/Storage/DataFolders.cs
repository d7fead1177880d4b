namespace Runeway.Engine.Storage;

/// <summary>Where the data folder is, whether it can hold the game's files, and what lies inside it once links are followed.</summary>
public static class DataFolders
{
    /// <summary>Name prefix of the small file <see cref="WhyUnusable"/> writes and deletes again.</summary>
    public const string ProbePrefix = ".write-check-";

    private const int MaxLinkHops = 40;

    internal static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The per-user application data folder with <paramref name="appName"/> below it.</summary>
    public static string Default(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, appName);
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot keep progress, as a short clause ("cannot be listed (…)"),
    /// or null when it can. The folder is created when missing, listed, and a small file is written
    /// to it, flushed and deleted: a folder under /proc, on a read-only disk or without the rights
    /// fails here, at start, instead of at every save.
    /// </summary>
    public static string? WhyUnusable(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a valid folder name ({OneLine(e.Message)})";
        }
        if (File.Exists(full)) return "is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be created ({OneLine(e.Message)})";
        }
        try { using var listing = Directory.EnumerateFileSystemEntries(full).GetEnumerator(); listing.MoveNext(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be listed ({OneLine(e.Message)})";
        }
        string probe = Path.Combine(full, ProbePrefix + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write("probe"u8);
                file.Flush(flushToDisk: true);
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return $"cannot hold files (writing a test file failed: {OneLine(e.Message)})";
        }
        return null;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or below it (both full paths, compared as text).</summary>
    internal static bool IsInside(string path, string folder)
    {
        path = Path.TrimEndingDirectorySeparator(path);
        folder = Path.TrimEndingDirectorySeparator(folder);
        if (path.Equals(folder, PathComparison)) return true;
        // The root itself ends in a separator ("/"), any other folder does not.
        string prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, PathComparison);
    }

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link along it replaced by what it points to
    /// (as the system would follow it); the part that does not exist yet is kept as written.
    /// Tells where a write would really land. A chain of more than 40 links (a loop) raises <see cref="IOException"/>.
    /// </summary>
    internal static string ResolveLinks(string fullPath)
    {
        string root = Path.GetPathRoot(fullPath) ?? "";
        var pending = new Stack<string>();
        PushParts(pending, fullPath[root.Length..]);
        string current = root;
        int hops = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) throw new IOException($"{fullPath} goes through more than {MaxLinkHops} links (a loop of links?).");
            // The target's parts are followed in turn, from the link's folder or from the root.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? "";
                target = target[current.Length..];
            }
            PushParts(pending, target);
        }
        return current;
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    /// <summary>A system message fit to sit inside a sentence: one line, no closing full stop.</summary>
    public static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
}
