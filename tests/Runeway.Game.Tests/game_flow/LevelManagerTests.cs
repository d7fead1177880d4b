/*
 * Tests which level is played for a stored progress index, and what is stored once a level is won.
 * A helper writes the preference and creates a manager with a fresh list of levels; the tests then
 * ask through LevelManager's static members. Indexes past the end go round the last six levels,
 * and those that one step back cannot fix are also reported with a warning.
 */
using Runeway.Engine.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class LevelManagerTests : WorldTest
{
    private List<TrackInfoSO> _levels = new();

    private LevelManager Manager(int levelCount, int? stored)
    {
        // Written before the manager exists, because creating it stores 0 when the key is missing.
        // A null leaves the key unset, as at a first start.
        if (stored is int s) World.Prefs.SetInt("curentLVL", s);
        _levels = Enumerable.Range(0, levelCount).Select(_ => new TrackInfoSO()).ToList();
        return World.CreateObject("LevelManager").AddComponent<LevelManager>(m => m._levelsData = _levels);
    }

    [Fact]
    public void At_the_first_start_the_index_is_written_as_zero()
    {
        Manager(8, stored: null);
        Assert.Equal(0, World.Prefs.GetInt("curentLVL", -1));
        Assert.Equal(0, LevelManager.GetCurentLevelID());
        Assert.Same(_levels[0], LevelManager.CurentLevelData);
    }

    [Theory]
    // levels, stored -> played
    [InlineData(20, 0, 0)]
    [InlineData(20, 13, 13)]
    [InlineData(20, 19, 19)]
    [InlineData(20, 20, 14)]   // after the last level, the sixth from the end
    [InlineData(20, 25, 19)]
    [InlineData(8, 8, 2)]
    [InlineData(6, 6, 0)]
    public void Past_the_end_the_last_six_levels_repeat(int levels, int stored, int played)
    {
        // One step back by six is enough here: 20 - 6 = 14, 25 - 6 = 19, 8 - 6 = 2.
        Manager(levels, stored);

        Assert.Equal(played, LevelManager.GetCurentLevelID());
        Assert.Same(_levels[played], LevelManager.CurentLevelData);
        Assert.Equal(stored, World.Prefs.GetInt("curentLVL")); // the stored value is not changed
        Assert.Empty(Warnings);
    }

    [Theory]
    // Values the wrap alone cannot bring into the list: kept inside it, with a warning.
    [InlineData(20, 26, 14)]
    [InlineData(20, 33, 15)]
    [InlineData(20, -4, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 5, 2)]
    public void A_stored_index_outside_the_list_is_brought_into_the_repeating_tail(int levels, int stored, int played)
    {
        // For 33 of 20 levels, 13 past the end leaves 1 after whole rounds of six, so 14 + 1 = 15.
        // A list of three repeats as a whole: 5 gives 2. Negative values start at 0.
        Manager(levels, stored);

        Assert.Equal(played, LevelManager.GetCurentLevelID());
        Assert.Contains(Warnings, w => w.Contains($"\"curentLVL\" = {stored}"));
        Assert.Contains(Warnings, w => w.EndsWith($"playing level {played + 1}")); // as the screens count: "Level {played + 1}"
    }

    [Theory]
    [InlineData(Win, 3, 4)]
    [InlineData(Win, 19, 20)]
    [InlineData(Win, 20, 15)]  // index 14 was played
    [InlineData(Win, 25, 20)]  // index 19 was played
    [InlineData(Moving, 3, 3)]
    [InlineData(Dead, 3, 3)]
    [InlineData(Idle, 3, 3)]
    public void Completing_a_level_stores_the_played_index_plus_one_only_when_won(Core.PlayerStateKeys state, int stored, int expected)
    {
        var rig = new PlayerRig(World, canvas =>
        [
            new(Idle, canvas(Idle), Moving),
            new(Moving, canvas(Moving), Dead, Win),
        ]).Started();
        Manager(20, stored);
        // Win and Dead can only be reached from Moving, so the rig passes through it; Idle is
        // where it starts.
        if (state != Idle) rig.Go(state == Moving ? [Moving] : [Moving, state]);

        LevelManager.MarkLevelAsComplited();

        // A win on stored 20 played index 14 and so stores 15, not 21. In other states the stored
        // value stays as it was.
        Assert.Equal(expected, World.Prefs.GetInt("curentLVL"));
    }

    [Fact]
    public void The_level_list_is_read_again_from_the_scene_manager()
    {
        Manager(8, stored: 1);
        var first = _levels;
        World.Destroy(World.FindFirst<LevelManager>()!.GameObject);
        // The destroyed manager goes away with this step, so only the new one is left to be found.
        World.Step(0.01f);
        Manager(8, stored: 1);

        // The static members must read the new manager's list; a list kept from the first would
        // return its old level objects.
        Assert.Same(_levels[1], LevelManager.CurentLevelData);
        Assert.NotSame(first[1], LevelManager.CurentLevelData);
        Assert.Same(_levels[5], LevelManager.GetTrackInfo(5));
    }

    [Fact]
    public void An_empty_level_list_is_reported_clearly()
    {
        Manager(0, stored: null);
        // Creating the manager with no levels does not throw; the error comes when the level data
        // is asked for.
        var e = Assert.Throws<InvalidOperationException>(() => LevelManager.CurentLevelData);
        Assert.Contains("level list is empty", e.Message);
    }
}
