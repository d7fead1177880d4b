using Runeway.Engine.Storage;

namespace Runeway.Game.Assets;

/// <summary>
/// Where the content files come from: the content folder on disk, or files held in memory (tests
/// load thousands of content sets without touching the disk). Files are named relative to the
/// content root with "/" between folder and file ("parts/outer_fast.json").
/// </summary>
internal abstract class ContentSource
{
    /// <summary>What the source is called when it is not there at all (the folder's path).</summary>
    public abstract string Name { get; }

    public abstract bool Exists { get; }

    /// <summary>The file names (no folder) of the "*.json" files directly in <paramref name="folder"/>; none when it is missing.</summary>
    public abstract IEnumerable<string> JsonFiles(string folder);

    /// <summary>The length of <paramref name="file"/> in bytes; null when it is missing.</summary>
    public abstract long? Length(string file);

    /// <summary>
    /// The bytes of <paramref name="file"/>, at most <paramref name="maxBytes"/>: a longer file raises
    /// <see cref="FileTooLongException"/> (whatever length it claims), and one that is no regular file
    /// (a named pipe, a device) <see cref="NotARegularFileException"/> without being opened; may raise
    /// the usual file exceptions.
    /// </summary>
    public abstract byte[] Read(string file, long maxBytes);

    public static ContentSource Folder(string path) => new FolderSource(path);

    private sealed class FolderSource(string root) : ContentSource
    {
        public override string Name => root;

        public override bool Exists => Directory.Exists(root);

        public override IEnumerable<string> JsonFiles(string folder)
        {
            string dir = Path.Combine(root, folder);
            return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileName(f)) : [];
        }

        public override long? Length(string file)
        {
            var info = new FileInfo(Path.Combine(root, file));
            return info.Exists ? info.Length : null;
        }

        public override byte[] Read(string file, long maxBytes) => RegularFiles.ReadAllBytes(Path.Combine(root, file), maxBytes);
    }
}
