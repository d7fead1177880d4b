namespace Runeway.Engine.Replay;

/// <summary>
/// What a recording starts from: the format and the game's version, a hash of the content that
/// shapes play, the random seed, the options that shape play (language, magic, the bot, the game
/// area), and the files of the data folder the run started with (the progress), so a replay starts
/// where the run started without touching the player's own folder.
/// </summary>
public sealed class ReplayHeader
{
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    public string GameVersion { get; init; } = "";
    public string ContentHash { get; init; } = "";
    public int Seed { get; init; }

    /// <summary>Options by name, in the order written ("lang", "magic", "autoplay", ...).</summary>
    public List<KeyValuePair<string, string>> Options { get; init; } = new();

    /// <summary>Files of the data folder at the start, by path relative to it ('/' between folders).</summary>
    public List<KeyValuePair<string, byte[]>> StartFiles { get; init; } = new();

    public string? Option(string name)
    {
        foreach (var (key, value) in Options) if (key == name) return value;
        return null;
    }
}
