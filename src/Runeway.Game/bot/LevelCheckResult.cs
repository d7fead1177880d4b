namespace Runeway.Game.Bot;

/// <summary>How a level check went.</summary>
/// <param name="Level">Index of the level in the play order.</param>
/// <param name="PartIndex">Index of the part (in track order, finish excluded) where it was lost; null when won or not begun.</param>
/// <param name="Cause">Why it was lost, or "won".</param>
public sealed record LevelCheckResult(bool Won, int Level, string LevelName, int? PartIndex, string? PartName, int PartCount,
    string Cause, float Seconds, bool KeyCollected, bool Invalid = false)
{
    /// <summary>Hit points the player lost on the way.</summary>
    public int HitsTaken { get; init; }

    /// <summary>What the bot did, one line per change ("12.3 s, stop 2: shooting at Wall").</summary>
    public IReadOnlyList<string> Steps { get; init; } = [];

    public override string ToString()
    {
        string level = $"{LevelName} (level {Level + 1})";
        if (Invalid) return $"{level}: cannot be checked: {Cause}";
        if (Won) return $"{level}: won in {Seconds:0.0} s, {HitsTaken} hit point{(HitsTaken == 1 ? "" : "s")} lost{(KeyCollected ? ", key found" : "")}";
        string where = PartIndex is int i ? $" at stop {i + 1} of {PartCount} ({PartName})" : "";
        return $"{level}: lost{where} after {Seconds:0.0} s: {Cause}";
    }
}
