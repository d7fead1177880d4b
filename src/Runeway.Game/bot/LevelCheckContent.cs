using Runeway.Engine.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Bot;

/// <summary>The content a level check plays: a lone level file staged among the shipped parts, and a folder's levels in order.</summary>
public static class LevelCheckContent
{
    /// <summary>
    /// A content folder made for checking one level file with the parts, panels, spells and
    /// magics of <paramref name="baseContent"/>: a copy of it whose only level is that file.
    /// The caller removes the folder (<see cref="RemoveFolder"/>).
    /// </summary>
    public static string ContentWithLevel(string levelFile, string baseContent)
    {
        if (!File.Exists(levelFile)) throw new FileNotFoundException($"{levelFile}: no such level file.", levelFile);
        string name = Path.GetFileNameWithoutExtension(levelFile);
        if (!levelFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Length == 0 || name == Path.GetFileNameWithoutExtension(Assets.GameContent.OrderFile))
        {
            throw new ArgumentException($"{levelFile}: a level is a .json file named after the level (like the files in content/levels), not {Path.GetFileName(levelFile)}.");
        }
        string folder = Path.Combine(Path.GetTempPath(), "runeway-check", Guid.NewGuid().ToString("N"), "content");
        try
        {
            CopyFolder(baseContent, folder);
            string levels = Path.Combine(folder, Tracks.TrackAssetKinds.LevelsFolder);
            if (Directory.Exists(levels)) Directory.Delete(levels, recursive: true);
            Directory.CreateDirectory(levels);
            // Only a regular file, and no more of it than a content file may hold: a link to /dev/zero would fill the disk.
            Engine.Storage.RegularFiles.Copy(levelFile, Path.Combine(levels, name + ".json"), Assets.ContentFiles.MaxFileBytes);
            File.WriteAllText(Path.Combine(levels, Assets.GameContent.OrderFile), System.Text.Json.JsonSerializer.Serialize(new[] { name }));
            return folder;
        }
        catch
        {
            RemoveFolder(folder);
            throw;
        }
    }

    /// <summary>Removes a folder made by <see cref="ContentWithLevel"/> (with the folder above it).</summary>
    public static void RemoveFolder(string contentFolder) => TryDelete(Path.GetDirectoryName(contentFolder)!);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>The level names of a content folder in play order, or why it cannot be loaded.</summary>
    public static (IReadOnlyList<string> Names, string? Error) LevelNames(string contentFolder)
    {
        using var world = LevelCheck.CheckWorld(1);
        GameTemplates.Register(world);
        try
        {
            return (GameAssetsNames(contentFolder, world), null);
        }
        catch (Exception e)
        {
            return (Array.Empty<string>(), e.Message);
        }
    }

    private static IReadOnlyList<string> GameAssetsNames(string folder, World world) =>
        [.. GameAssets.Load(folder, world.Templates).Levels.Select(l => l.AssetName)];

    private static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The number the folder check gives <paramref name="levelFile"/>: its place (from 1) in the
    /// order file beside it, when there is one that lists it; null otherwise.
    /// </summary>
    public static int? NumberInItsFolder(string levelFile)
    {
        try
        {
            string order = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(levelFile))!, Assets.GameContent.OrderFile);
            if (!File.Exists(order)) return null;
            var names = System.Text.Json.JsonSerializer.Deserialize<string[]>(Engine.Storage.RegularFiles.ReadAllBytes(order, Assets.ContentFiles.MaxFileBytes));
            int at = Array.IndexOf(names ?? [], Path.GetFileNameWithoutExtension(levelFile));
            return at >= 0 ? at + 1 : null;
        }
        // An order that cannot be read gives no number; loading the level tells what is wrong with it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException) { return null; }
    }
}
