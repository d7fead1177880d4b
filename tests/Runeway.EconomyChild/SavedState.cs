using System.Globalization;

namespace Runeway.EconomyChild;

/// <summary>
/// What one completed save put on disk, as the child prints it:
/// "saved balance=1200 owned=mx_0,mx_1 selected=mx_1 videos=mx_2:1,mx_6:0".
/// Before a selection whose save may be cut short the child prints "selecting mx_3".
/// </summary>
public sealed record SavedState(int Balance, IReadOnlyList<string> Owned, IReadOnlyList<string> Selected, IReadOnlyDictionary<string, int> Videos)
{
    public const string SavedPrefix = "saved ";
    public const string SelectingPrefix = "selecting ";

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{SavedPrefix}balance={Balance} owned={string.Join(',', Owned)} selected={string.Join(',', Selected)} videos={string.Join(',', Videos.Select(v => $"{v.Key}:{v.Value}"))}");

    /// <summary>The state a "saved" line states; null for any other line.</summary>
    public static SavedState? Parse(string line)
    {
        if (!line.StartsWith(SavedPrefix, StringComparison.Ordinal)) return null;
        var fields = line[SavedPrefix.Length..].Split(' ').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f.Length > 1 ? f[1] : "");
        static string[] List(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var videos = List(fields["videos"]).Select(v => v.Split(':')).ToDictionary(v => v[0], v => int.Parse(v[1], CultureInfo.InvariantCulture));
        return new SavedState(int.Parse(fields["balance"], CultureInfo.InvariantCulture), List(fields["owned"]), List(fields["selected"]), videos);
    }

    /// <summary>The item a "selecting" line names; null for any other line.</summary>
    public static string? SelectingOf(string line) =>
        line.StartsWith(SelectingPrefix, StringComparison.Ordinal) ? line[SelectingPrefix.Length..] : null;
}
