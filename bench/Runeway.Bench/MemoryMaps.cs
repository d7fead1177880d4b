using System.Globalization;

namespace Runeway.Bench;

/// <summary>
/// A running process's resident memory by what holds it, read from outside (/proc/PID/smaps), so
/// that measuring costs the measured process nothing: the code of the GL stack, raylib and the
/// runtime, the assemblies, the C heap, thread stacks, the managed heap's regions, and the rest.
/// </summary>
internal static class MemoryMaps
{
    public const string Resident = "resident";

    /// <summary>The groups in the order they are told.</summary>
    public static readonly string[] Groups =
    [
        Resident, "file-backed", "anonymous",
        "code: LLVM", "code: Mesa (gallium)", "code: libGL, GLX, EGL", "code: raylib", "code: .NET runtime", "code: other libraries",
        "assemblies (ReadyToRun images)", ".NET code heaps (memfd)", "other files",
        "C heap: main arena (brk)", "C heap: other arenas", "thread stacks", "managed heap and runtime reservations",
        "anonymous executable", "other anonymous (large C blocks)",
    ];

    private sealed record Area(ulong Start, ulong End, string Perms, string Path)
    {
        public long RssKb;
        public long AnonymousKb;
        public ulong Size => End - Start;
        public bool IsReserve => Path.Length == 0 && Perms.StartsWith("---", StringComparison.Ordinal);
    }

    /// <summary>kB per group of the process now; null when it has gone.</summary>
    public static Dictionary<string, long>? Read(int pid)
    {
        List<Area> areas;
        try { areas = Parse(File.ReadLines($"/proc/{pid}/smaps")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (areas.Count == 0) return null;
        var sums = Groups.ToDictionary(g => g, _ => 0L, StringComparer.Ordinal);
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            sums[Resident] += a.RssKb;
            sums["anonymous"] += a.AnonymousKb;
            sums[GroupOf(a, i > 0 ? areas[i - 1] : null, i + 1 < areas.Count ? areas[i + 1] : null, InReservedRun(areas, i))] += a.RssKb;
        }
        sums["file-backed"] = sums[Resident] - sums["anonymous"];
        return sums;
    }

    private static List<Area> Parse(IEnumerable<string> lines)
    {
        var areas = new List<Area>();
        Area? current = null;
        foreach (string line in lines)
        {
            if (IsHeader(line))
            {
                // "start-end perms offset dev inode [path]"
                string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string[] range = parts[0].Split('-');
                current = new Area(
                    ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    parts[1], parts.Length > 5 ? parts[5].Trim() : "");
                areas.Add(current);
            }
            else if (current is not null && line.StartsWith("Rss:", StringComparison.Ordinal)) current.RssKb = Kilobytes(line);
            else if (current is not null && line.StartsWith("Anonymous:", StringComparison.Ordinal)) current.AnonymousKb = Kilobytes(line);
        }
        return areas;
    }

    /// <summary>A mapping's first line starts with its address range ("7f00-7f10 r-xp ..."); its fields ("Rss:   12 kB") do not.</summary>
    private static bool IsHeader(string line)
    {
        int space = line.IndexOf(' ');
        if (space <= 0) return false;
        for (int i = 0; i < space; i++)
        {
            if (line[i] != '-' && !char.IsAsciiHexDigit(line[i])) return false;
        }
        return line.IndexOf('-') is > 0 and var dash && dash < space;
    }

    private static long Kilobytes(string line)
    {
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }

    private const ulong ArenaSize = 64UL << 20;

    private static bool IsUsed(Area a) => a.Path.Length == 0 && !a.IsReserve;

    /// <summary>
    /// Whether the area lies in a run of adjacent anonymous areas with a large reserved range at one of its ends: the
    /// runtime reserves ranges for the managed heap's regions (and its own tables) and commits them piece by piece.
    /// </summary>
    private static bool InReservedRun(List<Area> areas, int i)
    {
        if (!IsUsed(areas[i])) return false;
        int first = i, last = i;
        while (first > 0 && IsUsed(areas[first - 1]) && areas[first - 1].End == areas[first].Start) first--;
        while (last + 1 < areas.Count && IsUsed(areas[last + 1]) && areas[last].End == areas[last + 1].Start) last++;
        bool Large(int at, bool before) => at >= 0 && at < areas.Count && areas[at].IsReserve && areas[at].Size >= 16UL << 20
            && (before ? areas[at].End == areas[first].Start : areas[last].End == areas[at].Start);
        return Large(first - 1, true) || Large(last + 1, false);
    }

    private static string GroupOf(Area a, Area? before, Area? after, bool reservedRun)
    {
        string path = a.Path;
        if (path.Length == 0)
        {
            if (a.Perms.Contains('x')) return "anonymous executable";
            if (a.IsReserve) return "other anonymous (large C blocks)";
            bool below = before is { IsReserve: true } b && b.End == a.Start;
            bool above = after is { IsReserve: true } n && n.Start == a.End;
            // A thread's stack sits right above its guard page (or a few).
            if (below && before!.Size <= 64 * 1024) return "thread stacks";
            // A malloc arena other than the main one: a 64 MB aligned range, used from its start.
            if (above && a.Start % ArenaSize == 0 && a.Size + after!.Size <= ArenaSize) return "C heap: other arenas";
            if (reservedRun) return "managed heap and runtime reservations";
            return "other anonymous (large C blocks)";
        }
        if (path == "[heap]") return "C heap: main arena (brk)";
        if (path.StartsWith("[stack", StringComparison.Ordinal)) return "thread stacks";
        if (path.StartsWith('[')) return "other files";
        if (path.StartsWith("/memfd:", StringComparison.Ordinal)) return ".NET code heaps (memfd)";
        string name = System.IO.Path.GetFileName(path);
        if (name.StartsWith("libLLVM", StringComparison.Ordinal)) return "code: LLVM";
        if (name.StartsWith("libgallium", StringComparison.Ordinal) || name.Contains("_dri", StringComparison.Ordinal)) return "code: Mesa (gallium)";
        if (name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal)) return "code: libGL, GLX, EGL";
        if (name.StartsWith("libraylib", StringComparison.Ordinal)) return "code: raylib";
        if (name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal) || name.StartsWith("libhost", StringComparison.Ordinal)
            || name.StartsWith("libSystem.", StringComparison.Ordinal) || name.StartsWith("libclrgc", StringComparison.Ordinal)) return "code: .NET runtime";
        if (name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return "assemblies (ReadyToRun images)";
        if (name.Contains(".so", StringComparison.Ordinal)) return "code: other libraries";
        return "other files";
    }
}
