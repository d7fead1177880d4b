using Runeway.Engine.Diagnostics;

namespace Runeway.Game.GameFlow;

/// <summary>
/// How far a level lies between the previous and the next prize level. After the last authored
/// prize level, prizes follow at a fixed distance.
/// </summary>
internal static class PrizeProgress
{
    public static float[] Compute(int curent, IReadOnlyList<LevelPrizeData> authored, int defaultIncreament, Log? log = null)
    {
        if (defaultIncreament <= 0)
        {
            log?.Warning("GameManager._defaultNextPrizeLevelIncreament (the distance between prize levels) must be above 0, not {0}; using 6", defaultIncreament);
            defaultIncreament = 6;
        }
        var levels = new List<int>(authored.Count + 1) { curent };
        foreach (var p in authored) levels.Add(p.prizeLevelID);
        levels.Sort();
        int i = levels.IndexOf(curent);
        int n = levels.Count;
        int previous, next;
        if (i < n - 1)
        {
            previous = i > 0 ? levels[i - 1] : -1;
            next = levels[i + 1];
        }
        else
        {
            // With no authored prize level, count from before the first level.
            int highest = n >= 2 ? levels[n - 2] : -1;
            int k = (curent - highest - 1) / defaultIncreament;
            previous = highest + k * defaultIncreament;
            next = previous + defaultIncreament;
        }
        float span = next - previous;
        return [(curent - previous - 1) / span, 1f - (next - curent) / span];
    }
}
