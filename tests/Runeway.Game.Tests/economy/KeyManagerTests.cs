/*
 * Follows the player's keys through KeyManager's static members: taken, spent, given back by a
 * video and stored. Scene puts the stored count into the prefs, starts the economy and adds a
 * player whose initial state decides whether the level counts as won. Taking and spending change
 * KeysLeft in memory; OnLevelComplite writes it to the prefs, and only for a won level.
 */
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Tests.Economy;

public sealed class KeyManagerTests
{
    /// <summary>A scene with the key store, a player in <paramref name="state"/> and <paramref name="stored"/> keys kept from before.</summary>
    private static (EconomyRig Rig, PlayerStateManager Player) Scene(int? stored, int seed = 1, bool won = false)
    {
        var rig = new EconomyRig(seed);
        // The count must be there before Start adds the KeyManager. With null the pref stays
        // absent, as on a first start.
        if (stored is int n) rig.World.Prefs.SetInt(KeyManager.KeysKey, n);
        rig.Start(withPlayer: false);
        var player = rig.World.CreateObject("Player").AddComponent<PlayerStateManager>(p => p._initialState = won ? PlayerStateKeys.Win : PlayerStateKeys.Idle);
        rig.World.RunFrames(1);
        return (rig, player);
    }

    private static void TakeKey(World world) => KeyManager.CollectKey(world.CreateObject("Key").AddComponent<KeyObject>());

    [Fact]
    public void A_first_start_stores_no_keys()
    {
        var (rig, _) = Scene(stored: null);
        // A deconstructed variable cannot be declared with using, so this second one disposes the
        // rig.
        using var _rig = rig;

        Assert.True(rig.World.Prefs.HasKey(KeyManager.KeysKey));
        Assert.Equal((0, 0, false), (rig.World.Prefs.GetInt(KeyManager.KeysKey), KeyManager.KeysLeft, KeyManager.HasKeys));
        Assert.Contains("curent keys 0", rig.Infos);
    }

    [Fact]
    public void Three_keys_open_the_chest_each_slot_spends_one_and_a_video_gives_them_back()
    {
        // Two stored keys and the one taken next make the three that open the chest. The seed
        // steers the video: true here lets it pay out, false in the next test does not.
        var (rig, _) = Scene(stored: 2, seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true), won: true);
        using var _rig = rig;
        TakeKey(rig.World);

        Assert.True(KeyManager.ShouldOpenBonusScreen);
        Assert.True(KeyManager.TrySpentKey() && KeyManager.TrySpentKey() && KeyManager.TrySpentKey());
        Assert.Equal(0, KeyManager.KeysLeft);
        Assert.False(KeyManager.TrySpentKey());
        Assert.False(KeyManager.ShouldOpenBonusScreen);

        Assert.True(rig.Await(KeyManager.TryGetBonusKeys()));
        Assert.Equal(3, KeyManager.KeysLeft);
    }

    [Fact]
    public void A_bonus_video_not_watched_gives_nothing_back()
    {
        var (rig, _) = Scene(stored: 3, seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, false));
        using var _rig = rig;
        // Leaves two keys, the count that must still stand after the failed video.
        KeyManager.TrySpentKey();

        Assert.False(rig.Await(KeyManager.TryGetBonusKeys()));
        Assert.Equal(2, KeyManager.KeysLeft);
    }

    /// <summary>
    /// Second row: 5 stored and 1 taken make 6, which opens the chest; 2 spent leave 4 to store.
    /// Last row: 1 and 1 make 2 in memory, but the level is not won, so the pref stays at 1.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0, true, 2, false)]
    [InlineData(5, true, 2, true, 4, true)]
    [InlineData(1, true, 0, true, 2, false)]
    [InlineData(1, true, 0, false, 1, false)]
    public void The_keys_left_are_stored_only_when_a_won_level_is_left(int stored, bool taken, int spent, bool won, int storedAfter, bool chest)
    {
        var (rig, _) = Scene(stored, won: won);
        using var _rig = rig;
        if (taken) TakeKey(rig.World);
        Assert.Equal(chest, KeyManager.ShouldOpenBonusScreen);
        for (int i = 0; i < spent; i++) Assert.True(KeyManager.TrySpentKey());

        KeyManager.OnLevelComplite();

        Assert.Equal(storedAfter, rig.World.Prefs.GetInt(KeyManager.KeysKey));
    }

    [Fact]
    public void A_second_key_in_one_level_is_taken_away_but_not_counted()
    {
        var (rig, _) = Scene(stored: 0);
        using var _rig = rig;
        // Made here rather than by TakeKey, because the test needs the object to see it removed.
        var second = rig.World.CreateObject("Key2").AddComponent<KeyObject>();

        TakeKey(rig.World);
        KeyManager.CollectKey(second);
        rig.World.RunFrames(1);

        Assert.Equal(1, KeyManager.KeysLeft);
        Assert.False(second.GameObject.IsAlive);
    }

    [Fact]
    public void A_key_found_in_a_lost_attempt_waits_for_a_later_win_and_no_second_one_counts_meanwhile()
    {
        var (rig, _) = Scene(stored: 1);
        using var _rig = rig;
        TakeKey(rig.World);
        KeyManager.OnLevelComplite(); // lost: nothing stored
        Assert.Equal(1, rig.World.Prefs.GetInt(KeyManager.KeysKey));

        // A new KeyManager in the same world stands for the next attempt. It keeps the 2 from
        // memory instead of rereading the stored 1, and it still knows that a key was taken, so
        // the next one adds nothing.
        rig.World.CreateObject("KeysOfTheNextAttempt").AddComponent<KeyManager>();
        Assert.Equal(2, KeyManager.KeysLeft);
        TakeKey(rig.World);
        Assert.Equal(2, KeyManager.KeysLeft);
    }
}
