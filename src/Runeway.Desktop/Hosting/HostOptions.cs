namespace Runeway.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }

    /// <summary>Window size in screen units; null picks one that fits the monitor.</summary>
    public (int Width, int Height)? Size { get; init; }

    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public bool Demo { get; init; }

    /// <summary>The player's magic by name; null takes the game's default one.</summary>
    public string? Magic { get; init; }

    /// <summary>The bot plays instead of the mouse and keys, level after level.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>No sound at all: the audio device is not even opened.</summary>
    public bool Mute { get; init; }

    /// <summary>The master volume in per cent, 0 to 100.</summary>
    public int Volume { get; init; } = 100;

    /// <summary>--volume was given: it wins over the volume kept in the player's settings for this run.</summary>
    public bool VolumeGiven { get; init; }

    /// <summary>A level file (or a content folder) to play through with the bot, headless; null runs the game.</summary>
    public string? CheckLevel { get; init; }

    /// <summary>Lay out every screen in every language and report the texts that do not fit; nothing is played.</summary>
    public bool CheckTexts { get; init; }

    /// <summary>A recording to play back instead of playing (in the window, or headless); null plays.</summary>
    public string? Replay { get; init; }

    /// <summary>Record the run into the data folder's "replays" (--no-record turns it off; a replay is never recorded).</summary>
    public bool Record { get; init; } = true;

    /// <summary>Levels the bot plays back to back headless, checking for faults and growth; null runs the game.</summary>
    public int? Soak { get; init; }

    /// <summary>The seed of a soak's choices and of the world's random draws; null takes 1.</summary>
    public int? Seed { get; init; }
}
