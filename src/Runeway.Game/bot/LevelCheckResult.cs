namespace Runeway.Game.Bot;

/// <summary>How a level check went.</summary>
/// <param name="Level">Index of the level in the play order.</param>
/// <param name="PartIndex">Index of the part (in track order, finish excluded) where it was lost; null when won or not begun.</param>
/// <param name="Cause">Why it was lost, or "won".</param>
public sealed record LevelCheckResult(bool Won, int Level, string LevelName, int? PartIndex, string? PartName, int PartCount,
    string Cause, float Seconds, bool KeyCollected, bool Invalid = false)
{
    /// <summary>Gems the player took on the way (what they are worth, one each as shipped).</summary>
    public int GemsCollected { get; init; }

    /// <summary>Gems the level's track holds (what they are worth).</summary>
    public int GemsPlaced { get; init; }

    /// <summary>Hit points the player lost on the way.</summary>
    public int HitsTaken { get; init; }

    /// <summary>What the bot did, one line per change ("12.3 s, stop 2: shooting at Wall").</summary>
    public IReadOnlyList<string> Steps { get; init; } = [];

    /// <summary>
    /// The level's number as its content folder's order gives it (1 for the first), or none for a
    /// lone level file that no order lists; by default the place it was played at.
    /// </summary>
    public int? Number { get; init; } = Level + 1;

    /// <summary>What the player moved on from without breaking it, one entry per stop ("1 enemy out of reach left standing at stop 2").</summary>
    public IReadOnlyList<string> LeftStanding { get; init; } = [];

    public override string ToString()
    {
        string level = Number is int n ? $"{LevelName} (level {n})" : LevelName;
        if (Invalid) return $"{level}: cannot be checked: {Cause}";
        if (Won)
        {
            string left = LeftStanding.Count > 0 ? ", " + string.Join(", ", LeftStanding) : "";
            return $"{level}: won in {Seconds:0.0} s, {HitsTaken} hit point{(HitsTaken == 1 ? "" : "s")} lost, {GemsCollected} of {GemsPlaced} gem{(GemsPlaced == 1 ? "" : "s")}{(KeyCollected ? ", key found" : "")}{left}";
        }
        string where = PartIndex is int i ? $" at stop {i + 1} of {PartCount} ({PartName})" : "";
        return $"{level}: lost{where} after {Seconds:0.0} s: {Cause}";
    }
}
