/*
 * Checks the pair of fractions that describe progress towards the next prize level: the first
 * before the current level is cleared, the second after. With prev and next as the surrounding
 * prize levels, they equal (level - 1 - prev) / (next - prev) and (level - prev) / (next - prev).
 * The first theory goes through GameManager and the stored level, while the others call
 * PrizeProgress.Compute directly.
 */
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.GameFlow;

public sealed class PrizeProgressTests : WorldTest
{
    [Theory]
    // Prize levels 5 and 10, then every 6 levels.
    [InlineData(0, 0.0, 1.0 / 6)]
    [InlineData(2, 2.0 / 6, 3.0 / 6)]
    [InlineData(4, 4.0 / 6, 5.0 / 6)]
    [InlineData(5, 5.0 / 6, 1.0)]
    [InlineData(6, 0.0, 0.2)]
    [InlineData(7, 0.2, 0.4)]
    [InlineData(10, 0.8, 1.0)]
    [InlineData(11, 0.0, 1.0 / 6)]
    [InlineData(12, 1.0 / 6, 2.0 / 6)]
    [InlineData(16, 5.0 / 6, 1.0)]
    [InlineData(17, 0.0, 1.0 / 6)]
    [InlineData(22, 5.0 / 6, 1.0)]
    public void Progress_runs_from_the_previous_prize_level_to_the_next(int level, double before, double after)
    {
        World.Prefs.SetInt("curentLVL", level);
        // Given in descending order on purpose for the check: the results must not depend on how
        // the prize levels are listed. Level 7 lies between 5 and 10 and gives 1/5 and 2/5.
        var gm = World.CreateObject("GameManager").AddComponent<GameManager>(g =>
            g._levelPrizeData = [new LevelPrizeData(10), new LevelPrizeData(5)]);
        // Thirty tracks keep the highest tested level, 22, inside the list.
        World.CreateObject("LevelManager").AddComponent<LevelManager>(m =>
            m._levelsData = Enumerable.Range(0, 30).Select(_ => new TrackInfoSO()).ToList());

        var pair = gm.GetLevelPrizeComplitionData();

        Assert.Equal(2, pair.Length);
        Assert.Equal(before, pair[0], 5);
        Assert.Equal(after, pair[1], 5);
    }

    [Fact]
    public void A_prize_level_reaches_exactly_one()
    {
        var pair = PrizeProgress.Compute(10, [new LevelPrizeData(5), new LevelPrizeData(10)], 6);
        // Compared without tolerance, so a result just below 1 fails: (10 - 5) / (10 - 5).
        Assert.Equal(1f, pair[1]);
    }

    [Theory]
    // Without authored prize levels prizes fall every d levels, counted from before the first level.
    [InlineData(0, 0.0, 1.0 / 6)]
    [InlineData(5, 5.0 / 6, 1.0)]
    [InlineData(6, 0.0, 1.0 / 6)]
    public void Without_authored_prize_levels_the_default_distance_is_used(int level, double before, double after)
    {
        // The count starts at -1, so with a distance of 6 the prizes fall on levels 5, 11 and so
        // on.
        var pair = PrizeProgress.Compute(level, [], 6);
        Assert.Equal(before, pair[0], 5);
        Assert.Equal(after, pair[1], 5);
    }

    [Fact]
    public void A_distance_of_zero_falls_back_to_six_with_a_warning()
    {
        var pair = PrizeProgress.Compute(12, [new LevelPrizeData(10)], 0, World.Log);
        // With 6 in place of 0 the next prize after 10 is 16, and level 12 gives (12 - 1 - 10) /
        // 6.
        Assert.Equal(1f / 6, pair[0], 5);
        Assert.Single(Warnings);
    }
}
