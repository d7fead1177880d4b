using System.Globalization;

namespace Runeway.Game.Bot;

/// <summary>One level of a soak: how it went, and the figures taken at its start and during it.</summary>
public sealed record SoakLevel(int Number, string Name, bool Won, string? Failure)
{
    public int Frames { get; init; }
    public int Deaths { get; init; }
    public int Respawns { get; init; }
    /// <summary>Starts over after a death not paid for with a video.</summary>
    public int Restarts { get; init; }
    public int Chests { get; init; }
    public bool Careless { get; init; }
    public bool Videos { get; init; }
    public int Purchases { get; init; }
    public int ObjectsAtStart { get; init; }
    /// <summary>
    /// The objects at the second start of this same level in the run (its own count until then): the
    /// first level played makes the few objects kept for the whole run, such as the pools' clock.
    /// </summary>
    public int BaselineObjects { get; init; }
    public long ManagedBytesAtStart { get; init; }
    public long LogBytes { get; init; }
    public int Errors { get; init; }
    public string? FirstError { get; init; }
    /// <summary>The gem balance and the keys held when the level ended (the next one began).</summary>
    public int Gems { get; init; }
    public int Keys { get; init; }

    public double Seconds => Frames * Soak.FrameSeconds;

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string how = Failure ?? (Won ? "won" : "not won");
        string deaths = Deaths == 0 ? "" : string.Format(c, ", {0} death{1} ({2} respawned, {3} started over)", Deaths, Deaths == 1 ? "" : "s", Respawns, Restarts);
        string play = (Careless ? ", careless" : "") + (Videos ? ", videos" : "") + (Chests > 0 ? ", chest" : "") + (Purchases > 0 ? string.Format(c, ", bought {0}", Purchases) : "");
        return string.Format(c, "level {0} ({1}): {2} in {3:0.0} s{4}{5}; start: {6} objects, {7:0.00} MB managed; log {8} B, {9} errors; {10} gems, {11} keys",
            Number, Name, how, Seconds, deaths, play, ObjectsAtStart, ManagedBytesAtStart / 1048576.0, LogBytes, Errors, Gems, Keys)
            + (FirstError is { } e ? $"; first error: {e}" : "");
    }
}

/// <summary>
/// The figures of a soak and its verdict: no exception, no error logged, every level finished,
/// the objects at a level's start no more than at the second start of that level, the managed
/// memory at the levels' starts flat (its slope over the run), and the log of every level bounded.
/// </summary>
public sealed record SoakReport(IReadOnlyList<SoakLevel> Levels, IReadOnlyList<string> Exceptions, TimeSpan Elapsed)
{
    /// <summary>Bytes of log one level may write (a level's lines are a few kilobytes).</summary>
    public const long LogBytesPerLevel = 64 * 1024;

    /// <summary>Growth of the managed memory at the levels' starts, per level, that still counts as flat.</summary>
    public const double FlatBytesPerLevel = 16 * 1024;

    /// <summary>Objects a level may start with beyond the first time it started (none).</summary>
    public const int ObjectGrowth = 0;

    /// <summary>
    /// The managed memory's slope in bytes per level: a least-squares line through the starts of the
    /// second half of the levels (the first fill the pools, the caches and the compiled code).
    /// </summary>
    public double ManagedSlope
    {
        get
        {
            var tail = Levels.Skip(Levels.Count / 2).ToList();
            if (tail.Count < 2) return 0;
            double n = tail.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (int i = 0; i < tail.Count; i++)
            {
                double y = tail[i].ManagedBytesAtStart;
                sx += i; sy += y; sxx += (double)i * i; sxy += i * y;
            }
            double d = n * sxx - sx * sx;
            return d == 0 ? 0 : (n * sxy - sx * sy) / d;
        }
    }

    /// <summary>What failed, one line each; empty when the soak passed.</summary>
    public IReadOnlyList<string> Failures
    {
        get
        {
            var f = new List<string>();
            foreach (var e in Exceptions) f.Add("exception: " + e);
            foreach (var l in Levels)
            {
                if (l.Failure is not null) f.Add($"level {l.Number} ({l.Name}): {l.Failure}");
                if (l.Errors > 0) f.Add($"level {l.Number} ({l.Name}): {l.Errors} errors logged, the first: {l.FirstError}");
                if (l.ObjectsAtStart > l.BaselineObjects + ObjectGrowth) f.Add($"level {l.Number} ({l.Name}): started with {l.ObjectsAtStart} objects, {l.ObjectsAtStart - l.BaselineObjects} more than at its second start");
                if (l.LogBytes > LogBytesPerLevel) f.Add($"level {l.Number} ({l.Name}): wrote {l.LogBytes} bytes of log (at most {LogBytesPerLevel})");
            }
            if (Levels.Count >= 8 && ManagedSlope > FlatBytesPerLevel) f.Add(string.Format(CultureInfo.InvariantCulture, "managed memory grows by {0:0} bytes a level (at most {1:0})", ManagedSlope, FlatBytesPerLevel));
            return f;
        }
    }

    public bool Passed => Failures.Count == 0;

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        if (Levels.Count == 0) return "no level was played";
        var objects = Levels.Select(l => l.ObjectsAtStart).ToList();
        var logs = Levels.Select(l => l.LogBytes).Order().ToList();
        var mb = Levels.Select(l => l.ManagedBytesAtStart / 1048576.0).ToList();
        return string.Format(c,
            "{0} levels in {1:0.0} s ({2:0.0} h of play, {3} frames): {4} won, {5} deaths ({6} respawned, {7} started over), {8} chests, {9} magics bought; "
            + "objects at a level's start {10}-{11}, at most {12} over the second start of the same level; managed memory at the starts {13:0.00}-{14:0.00} MB, slope {15:0} bytes a level; "
            + "log per level median {16} B, max {17} B; {18} exceptions, {19} errors logged",
            Levels.Count, Elapsed.TotalSeconds, Levels.Sum(l => l.Seconds) / 3600, Levels.Sum(l => l.Frames), Levels.Count(l => l.Won),
            Levels.Sum(l => l.Deaths), Levels.Sum(l => l.Respawns), Levels.Sum(l => l.Restarts), Levels.Sum(l => l.Chests), Levels.Sum(l => l.Purchases),
            objects.Min(), objects.Max(), Levels.Max(l => l.ObjectsAtStart - l.BaselineObjects), mb.Min(), mb.Max(), ManagedSlope,
            logs[logs.Count / 2], logs[^1], Exceptions.Count, Levels.Sum(l => l.Errors));
    }
}
