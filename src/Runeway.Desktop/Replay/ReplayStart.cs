using System.Globalization;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Replay;
using Runeway.Engine.Storage;
using Runeway.Game;
using Runeway.Game.Economy;
using Runeway.Game.Menus;

namespace Runeway.Desktop.Replay;

/// <summary>
/// The start of a run as a recording keeps it (the progress files of the data folder, the options
/// that shape play, the seed), and a replay's own data folder made from it: a replay never reads or
/// writes the player's folder.
/// </summary>
internal static class ReplayStart
{
    /// <summary>Progress and settings files bigger than this are not kept (the game refuses them too).</summary>
    public const long MaxStartFileBytes = 16L << 20;

    public const string LanguageOption = "lang", DeviceLanguageOption = "device-lang", MagicOption = "magic",
        AutoPlayOption = "autoplay", DemoOption = "demo", PausesWhenAwayOption = "pauses-when-away", AreaOption = "area";

    /// <summary>The files of <paramref name="dataFolder"/> that a run starts from: the progress, the settings, the items.</summary>
    public static List<KeyValuePair<string, byte[]>> ReadStartFiles(string dataFolder)
    {
        var files = new List<KeyValuePair<string, byte[]>>();
        if (!Directory.Exists(dataFolder)) return files;
        var names = new List<string> { "prefs.json", GameSettings.FileName };
        string items = Path.Combine(dataFolder, GlobalItemManager.FolderName);
        if (RegularFiles.KindOf(items, followLinks: false) == FileKind.Directory)
        {
            foreach (var f in Directory.GetFiles(items).Order(StringComparer.Ordinal)) names.Add(GlobalItemManager.FolderName + "/" + Path.GetFileName(f));
        }
        foreach (string name in names)
        {
            string path = Path.Combine(dataFolder, name);
            // Only plain files: a link or a pipe in their place is not followed (the game refuses them as well).
            if (RegularFiles.KindOf(path, followLinks: false) != FileKind.Regular) continue;
            try { files.Add(new(name, RegularFiles.ReadAllBytes(path, MaxStartFileBytes))); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return files;
    }

    public static ReplayHeader Header(HostOptions options, int seed, List<KeyValuePair<string, byte[]>> startFiles, string contentHash, bool pausesWhenAway, int width, int height) => new()
    {
        GameVersion = WorldFactory.AppName,
        ContentHash = contentHash,
        Seed = seed,
        Options =
        [
            new(LanguageOption, options.Language ?? ""),
            new(DeviceLanguageOption, CultureInfo.CurrentUICulture.Name),
            new(MagicOption, options.Magic ?? ""),
            new(AutoPlayOption, options.AutoPlay ? "1" : "0"),
            new(DemoOption, options.Demo ? "1" : "0"),
            new(PausesWhenAwayOption, pausesWhenAway ? "1" : "0"),
            new(AreaOption, FormattableString.Invariant($"{width}x{height}")),
        ],
        StartFiles = startFiles,
    };

    /// <summary>The content a recording must have been played with: the game's content folder as installed.</summary>
    public static string CurrentContentHash() => ContentHash.Of(GameSetup.DefaultContentFolder);

    /// <summary>Why this build cannot replay <paramref name="header"/> faithfully, or null when it can.</summary>
    public static string? WhyNotReplayable(string file, ReplayHeader header, string contentHash)
    {
        if (header.GameVersion != WorldFactory.AppName)
        {
            return $"{file} was recorded by {header.GameVersion}, and this is {WorldFactory.AppName}: a recording replays only on the build that made it.";
        }
        if (header.ContentHash != contentHash)
        {
            return $"{file} was recorded with other content (content hash {Short(header.ContentHash)}, this build's is {Short(contentHash)}): the levels, parts, spells or texts have changed since.";
        }
        return null;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash.Length == 0 ? "(none)" : hash;

    /// <summary>A throwaway data folder holding the recording's start files.</summary>
    public static string SeedFolder(ReplayHeader header)
    {
        string folder = Path.Combine(Path.GetTempPath(), "runeway-replay", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in header.StartFiles)
        {
            string path = Path.GetFullPath(Path.Combine(folder, name));
            if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue; // the reader refuses such names already
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return folder;
    }

    /// <summary>The game area the recorded run started with.</summary>
    public static (int Width, int Height)? Area(ReplayHeader header) =>
        header.Option(AreaOption) is { } a && Hosting.CommandLine.TryParseSize(a, out var size, out _) ? size : null;

    /// <summary>The options of the recorded run, played in <paramref name="dataFolder"/> (the bot does not play: its touches are in the frames).</summary>
    public static HostOptions Options(HostOptions given, ReplayHeader header, string dataFolder) => given with
    {
        DataDir = dataFolder,
        Language = header.Option(LanguageOption) is { Length: > 0 } lang ? lang : null,
        Magic = header.Option(MagicOption) is { Length: > 0 } magic ? magic : null,
        Demo = header.Option(DemoOption) == "1",
        AutoPlay = false,
        Frames = null,
    };
}
