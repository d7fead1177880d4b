/*
 * Plays the shipped levels' spell lessons from start to finish by pressing screen buttons and
 * stepping frames until the player's state changes. The tests read two outcomes: what the screen
 * shows (hint cards, wheel buttons, introduction card) and what the preference store holds for
 * each spell kind. The Taught table ties them together, since its order is the order in which the
 * levels teach the kinds. A leg starts with a button press, runs to Casting, Win or Dead, and is
 * checked before the player is sent on.
 */
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>The tutorial in the shipped levels, played headless through the screens' buttons.</summary>
public sealed class TutorialLevelTests
{
    /// <summary>
    /// Caps one leg at 1800 frames. RunUntil returns false when the cap is reached, so a stuck
    /// runner fails an assertion instead of hanging the test.
    /// </summary>
    private const int MaxFramesPerLeg = 60 * 30;

    /// <summary>
    /// The index is a rule here: entry i is taught in level id i, and the wheel in that level
    /// offers entries 0 to i. Reordering the rows changes what several tests expect.
    /// </summary>
    private static readonly (SpellType Kind, string Button)[] Taught =
    [
        (SpellType.Attack, "AttackButton"),
        (SpellType.Shield, "ShieldButton"),
        (SpellType.Transformation, "TransformationButton"),
    ];

    /// <summary>
    /// The enum member's name becomes part of the object name, so Shield is looked up as
    /// TutorialHint_Shield and renaming a member breaks the lookup.
    /// </summary>
    private static string HintOf(SpellType kind) => $"TutorialHint_{kind}";

    /// <summary>
    /// The default of -1 tells a missing key from a stored 0, which is the not-learned status.
    /// </summary>
    private static int Stored(InstalledGame game, SpellType kind) => game.World.Prefs.GetInt(kind.ToString(), -1);

    /// <summary>
    /// Stored level 1 is the second level, the one whose first stop teaches Shield. The test casts
    /// nothing and just watches the launchers at that stop.
    /// </summary>
    [Fact]
    public void The_shield_lesson_fires_more_than_one_orb_from_launchers_in_plain_view()
    {
        using var game = new InstalledGame(storedLevel: 1);
        game.Player.PlayerComponent!.HealthContainer!.Shelter(600f);
        game.Press("StartButton");
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, MaxFramesPerLeg));
        Assert.True(game.Shows(HintOf(SpellType.Shield)));

        // ToList fixes the set of launchers charging at this moment. The last check sums Fired
        // over these same objects, even once they no longer charge.
        var launchers = game.World.FindAll<Runeway.Game.Obstacles.ActivatableProjectile>().Where(l => l.IsCharging).ToList();
        Assert.True(launchers.Count >= 2, $"{launchers.Count} launcher(s) charge at the shield lesson");
        // Seen between the wheel (the lower half) and the card (the top quarter), inside the picture.
        var camera = Runeway.Engine.Rendering.Camera.Main(game.World)!;
        // Screen Y grows upwards, so the wheel's centre plus half the ring's size is its top edge,
        // the lowest height at which an orb counts as visible.
        float wheelTop = SpellWheelScreen.WheelCentreY + SpellWheelScreen.RingSize * 0.5f;
        foreach (var launcher in launchers)
        {
            // ChargingProjectile may be dereferenced because the list was filtered on IsCharging
            // and no frame has run since.
            var at = camera.WorldToScreenPoint(launcher.ChargingProjectile!.Transform.Position);
            Assert.InRange(at.X, 20f, 700f);
            Assert.InRange(at.Y, wheelTop, 1280f * 0.75f);
        }

        // The orbs come one after the other: the player meets more than one on a shield.
        Assert.True(game.World.RunUntil(() => launchers.Sum(l => l.Fired) >= 2, 60 * 5));
    }

    /// <summary>
    /// One game instance is kept through all the levels, so learned statuses pile up in its store
    /// and each round depends on the win of the round before.
    /// </summary>
    [Fact]
    public void The_first_three_levels_teach_attack_shield_and_transformation_in_turn()
    {
        using var game = new InstalledGame();
        for (int level = 0; level < Taught.Length; level++)
        {
            var (kind, button) = Taught[level];
            // Also proves that the previous round's win really moved the game on by one level.
            Assert.Equal(level, LevelManager.GetCurentLevelID());
            Assert.All(Taught, t => Assert.False(game.Shows(HintOf(t.Kind)), $"{t.Kind}'s hint shows at the start line"));

            // The walk casts once at each stop and runs on past whatever still stands (walls hurt
            // then); what is checked here is the teaching, so nothing hurts this player.
            game.Player.PlayerComponent!.HealthContainer!.Shelter(600f);
            game.Press("StartButton");
            Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, MaxFramesPerLeg));

            // At the tutorial part: its hint, and the wheel offers what has been met so far and no more.
            Assert.True(game.Shows(HintOf(kind)), $"level {level + 1} does not show the {kind} hint");
            // Stopping at the part only brings the status to Learning; Learned is expected further
            // down, once the runner has left.
            Assert.Equal((int)SpellTypeLearnStatus.Learning, Stored(game, kind));
            for (int i = 0; i < Taught.Length; i++)
            {
                // On level id 1, for example, the Attack and Shield buttons must show and
                // Transformation must not.
                Assert.Equal(i <= level, game.Shows(Taught[i].Button));
                if (i != level) Assert.False(game.Shows(HintOf(Taught[i].Kind)));
            }

            game.Tap(game.CentreOf(button));
            game.World.RunFrames(2);
            game.Press(SpellWheelScreen.KeepMovingButtonName);
            // The hint goes when the runner leaves the place, not when the button is pressed,
            // hence the wait of up to 120 frames before the status is read.
            Assert.True(game.World.RunUntil(() => !game.Shows(HintOf(kind)), 120), "the hint stays after moving on");
            Assert.Equal((int)SpellTypeLearnStatus.Learned, Stored(game, kind));

            // The rest of the level: no more hints.
            while (true)
            {
                Assert.True(game.World.RunUntil(() => game.Player.CurentState is Casting or Win or Dead, MaxFramesPerLeg));
                // Win and Dead both leave the loop; the Win check after it turns a death into a
                // failure.
                if (game.Player.CurentState != Casting) break;
                Assert.All(Taught, t => Assert.False(game.Shows(HintOf(t.Kind))));
                game.CastOnceAndKeepMoving();
            }
            Assert.Equal(Win, game.Player.CurentState);
            // The order matters: the win screen has to be up before GoOnFromWin can use it, and
            // the next scene is requested only after a further delay. Each wait gets 0.1 s extra
            // to pass its threshold.
            game.World.RunSeconds(PlayerWinningState.CanvasDelaySeconds + 0.1f);
            game.GoOnFromWin();
            game.World.RunSeconds(GameManager.NextLevelDelaySeconds + 0.1f);
            game.WaitForScene();
        }

        Assert.All(Taught, t => Assert.Equal((int)SpellTypeLearnStatus.Learned, Stored(game, t.Kind)));
        // Level 4 has no tutorial: every button is offered, no hint comes up.
        game.Press("StartButton");
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, MaxFramesPerLeg));
        Assert.All(Taught, t => Assert.True(game.Shows(t.Button)));
        Assert.All(Taught, t => Assert.False(game.Shows(HintOf(t.Kind))));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Each_of_the_first_three_levels_has_one_tutorial_place_at_its_first_part()
    {
        using var game = new InstalledGame();
        var levels = game.World.FindFirst<LevelManager>()!._levelsData;
        for (int i = 0; i < levels.Count; i++)
        {
            // Takes one entry per track part in list order, so places[0] is the first part the
            // runner meets.
            var places = levels[i].TrackPartInitializeDataList.Select(e => e.tutorialSpell).ToArray();
            var expected = i < Taught.Length ? Taught[i].Kind : SpellType.None;
            Assert.Equal(expected, places[0]);
            Assert.All(places.Skip(1), p => Assert.Equal(SpellType.None, p));
        }
        // Tuples compare by value, so IndexOf gives 0, 1 and 2, and FirstLevelTeaching must return
        // those same level ids.
        Assert.All(Taught, t => Assert.Equal(Array.IndexOf(Taught, t), TutorialManager.FirstLevelTeaching(levels, t.Kind)));
    }

    /// <summary>
    /// A kind counts as learned when its teaching level id lies below the stored level. With 1
    /// stored, Attack (id 0) is learned, while Shield (id 1) is still to be taught.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { SpellType.Attack })]
    [InlineData(2, new[] { SpellType.Attack, SpellType.Shield })]
    [InlineData(6, new[] { SpellType.Attack, SpellType.Shield, SpellType.Transformation })]
    public void A_player_past_a_kinds_tutorial_level_has_it_as_learned(int storedLevel, SpellType[] learned)
    {
        using var game = new InstalledGame(storedLevel: storedLevel);
        var data = TutorialManager.Instance!.SpellLearnedData;

        foreach (var (kind, _) in Taught) Assert.Equal(learned.Contains(kind), data.IsSpellTypeLearned(kind));
        // The message counts levels from 1, so it speaks of level id 0, the Attack lesson, which
        // lies behind the player in all three cases.
        Assert.Contains(game.Infos, i => i.Contains("is taught in level 1, before this one"));
    }

    [Fact]
    public void The_introduction_shows_on_the_first_start_only_and_counts_as_seen_once_the_run_starts()
    {
        using var game = new InstalledGame();
        // With -1 as the default, a 0 proves that the key was written at the first start.
        Assert.Equal(0, game.World.Prefs.GetInt(EducationChecker._educationComplitedKey, -1));
        Assert.True(game.Shows("IntroductionCard"));

        game.Press("StartButton");
        Assert.Equal(1, game.World.Prefs.GetInt(EducationChecker._educationComplitedKey));

        // Reloading the scene over the same preference store acts as a second start; the new scene
        // must be ready before its player is read.
        game.World.Scenes.ReloadActive();
        game.WaitForScene();
        Assert.Equal(Idle, game.Player.CurentState);
        Assert.False(game.Shows("IntroductionCard"));
    }

    [Fact]
    public void Got_it_puts_the_introduction_away_for_good()
    {
        using var game = new InstalledGame();
        game.Press("IntroductionButton");

        Assert.False(game.Shows("IntroductionCard"));
        // The card's own button stores the same flag as starting a run does, but leaves the player
        // at the start line.
        Assert.Equal(1, game.World.Prefs.GetInt(EducationChecker._educationComplitedKey));
        Assert.True(game.Shows("StartButton"));
    }
}
