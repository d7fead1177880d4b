using Runeway.Engine.Storage;

namespace Runeway.Desktop.Hosting;

/// <summary>Checks a --screenshot path before the frames run, so a long run never ends in a picture that cannot be saved.</summary>
internal static class ScreenshotPath
{
    /// <summary>The name F12 saves under.</summary>
    public const string KeyPrefix = "screenshot-";

    /// <summary>
    /// A new file in <paramref name="folder"/> for the picture F12 saves, named after the UTC time
    /// ("screenshot-20260101T120000Z.png", then "-2", "-3" within one second): never a name that is taken.
    /// </summary>
    public static string NextInFolder(string folder, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{KeyPrefix}{stamp}.png");
        for (int n = 2; RegularFiles.KindOf(path, followLinks: false) != FileKind.Missing; n++) path = Path.Combine(folder, $"{KeyPrefix}{stamp}-{n}.png");
        return path;
    }

    /// <summary>Why no PNG file can be written at <paramref name="path"/> (a clause to follow the path), or null when one can.</summary>
    public static string? WhyUnusable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a valid file name ({DataFolders.OneLine(e.Message)})";
        }
        if (Directory.Exists(full)) return "is a folder; give a file name, e.g. shot.png";
        // Opened to check, a named pipe would block until something reads it.
        var kind = RegularFiles.KindOf(full);
        if (kind is not (FileKind.Regular or FileKind.Missing)) return $"is {RegularFiles.Describe(kind)}, not a regular file";
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return "must end in .png (the picture is saved as PNG)";
        }
        if (Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder)) return $"cannot be written: the folder {folder} does not exist";
        // Only trying tells (rights, read-only disks, special file systems): open an existing file
        // without changing it, or create the file and remove it again.
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({DataFolders.OneLine(e.Message)})";
        }
    }
}
