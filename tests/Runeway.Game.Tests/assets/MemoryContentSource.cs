/*
 * Serves a content set to the loader from a dictionary instead of a disk; ReadFolder builds such a
 * dictionary, with the forward-slash keys that the lookups expect.
 */
using Runeway.Engine.Storage;
using Runeway.Game.Assets;

namespace Runeway.Game.Tests.Assets;

/// <summary>Content files held in memory, by their path below the content root ("parts/outer_fast.json").</summary>
internal sealed class MemoryContentSource(IReadOnlyDictionary<string, byte[]> files) : ContentSource
{
    public override string Name => "(content in memory)";

    public override bool Exists => true;

    /// <summary>
    /// Only direct children count: for "parts", "parts/a.json" gives "a.json", while
    /// "parts/x/a.json" still holds a slash after the cut and is dropped.
    /// </summary>
    public override IEnumerable<string> JsonFiles(string folder) =>
        files.Keys.Where(f => f.StartsWith(folder + "/", StringComparison.Ordinal) && f.EndsWith(".json", StringComparison.Ordinal))
            .Select(f => f[(folder.Length + 1)..])
            .Where(name => !name.Contains('/'));

    /// <summary>
    /// An unknown file gives null here, whereas Read throws.
    /// </summary>
    public override long? Length(string file) => files.TryGetValue(file, out var bytes) ? bytes.Length : null;

    public override byte[] Read(string file, long maxBytes)
    {
        if (!files.TryGetValue(file, out var bytes)) throw new FileNotFoundException(file);
        // A file of exactly maxBytes passes. The stored array itself is returned, so writing to it
        // would change the set.
        return bytes.Length <= maxBytes ? bytes : throw new FileTooLongException(file, maxBytes);
    }

    /// <summary>Every "*.json" below <paramref name="folder"/>, read into memory.</summary>
    public static Dictionary<string, byte[]> ReadFolder(string folder) =>
        Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(folder, path).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);
}
