/*
 * Plays the end of a won level in the installed game, from the delayed win screen to the banked
 * gems and the next level. Most tests call Won, which starts a run, hands over gems, forces the
 * win state and runs past the screen's delay. The claim multiplies the gems by the band under a
 * swinging marker, so tests that need a known multiplier hold the marker still before pressing.
 * Results are read from captions, the log and the gem balance. Which videos are ready is settled
 * by the seed when the game is made.
 */
using System.Numerics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class WinScreenTests
{
    /// <summary>A level won with <paramref name="gems"/> taken, the win screen up; <paramref name="videos"/> are the readiness of the videos asked for, in turn.</summary>
    internal static InstalledGame Won(int gems, bool[] videos, int storedKeys = 0, int? storedLevel = null, Action<Runeway.Engine.Core.World>? beforeInstall = null, Action<InstalledGame>? beforeWin = null)
    {
        // The seed makes the videos ready or not in the order given, so [false, true] refuses the
        // first claim and lets the second through.
        var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, videos), storedLevel: storedLevel, beforeInstall: w =>
        {
            w.Prefs.SetInt(KeyManager.KeysKey, storedKeys);
            // Called after the keys are stored, so a caller's own settings win over them.
            beforeInstall?.Invoke(w);
        });
        game.Press("StartButton");
        // Gems are collected directly instead of run through on the track, which makes the count
        // exact; 0 collects none.
        for (int i = 0; i < gems; i++) CurencyManager.CollectCurencyObject(game.World.CreateObject("Gem").AddComponent<Curency_Gem>());
        beforeWin?.Invoke(game);
        game.Player.SetState(PlayerStateKeys.Win);
        // Just past the delay: the screen is still hidden after 4.9 s and up by 5.1 s.
        game.World.RunSeconds(5.1f);
        return game;
    }

    /// <summary>Stops the marker at <paramref name="x"/> on the bar.</summary>
    private static void HoldMarkerAt(InstalledGame game, float x)
    {
        var marker = game.World.FindObject(WinScreen.MarkerName)!;
        // With the swing left on, the next frame would move the marker away again.
        marker.GetComponent<UI_MarkerSwing>()!.Enabled = false;
        var rt = marker.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        // One frame lets the claim's captions follow the new place.
        game.World.RunFrames(1);
    }

    private static string ClaimCaption(InstalledGame game) => Runeway.Game.Core.ScreenStyle.LabelOf(game.World.FindObject(WinScreen.ClaimButtonName)!.GetComponent<Button>()!).Text;

    /// <summary>
    /// The sign does not matter, only the distance from the middle: below 37 gives 5, from 37 to
    /// below 115 gives 3, and from 115 outwards gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(36.9f, 5)]
    [InlineData(-36.9f, 5)]
    [InlineData(37f, 3)]
    [InlineData(-37f, 3)]
    [InlineData(50f, 3)]
    [InlineData(-114.9f, 3)]
    [InlineData(115f, 2)]
    [InlineData(-115f, 2)]
    [InlineData(-200f, 2)]
    [InlineData(230f, 2)]
    public void The_bands_give_their_multipliers_and_an_edge_belongs_to_the_outer_band(float x, int plexer) =>
        Assert.Equal(plexer, UI_BonusIndicator.PlexerAt(x));

    /// <summary>
    /// A phase of 1 is one crossing and 2 a full round trip. 2.25 is thus 0.25 into a crossing,
    /// -100 + 0.25 x 200 = -50; -0.25 equals 1.75, on the way back, which is also -50.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 100f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2f, -100f)]
    [InlineData(2.25f, -50f)]
    [InlineData(-0.25f, -50f)]
    public void The_swing_runs_from_end_to_end_and_back(float phase, float x) =>
        Assert.Equal(x, UI_MarkerSwing.PlaceAt(phase, 100f), 3);

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void The_marker_swings_over_the_whole_bar_at_one_speed_at_every_frame_rate(string rate)
    {
        using var game = Won(0, [true]);
        var marker = game.World.FindObject(WinScreen.MarkerName)!;
        var swing = marker.GetComponent<UI_MarkerSwing>()!;
        var rt = marker.GetComponent<RectTransform>()!;
        var frames = new FrameRates(rate);
        var seen = new HashSet<int>();
        float least = float.MaxValue, most = float.MinValue;
        // Two round trips.
        frames.Run(game.World, swing.CrossingTime * 4f, _ =>
        {
            float x = rt.AnchoredPosition.X;
            least = MathF.Min(least, x);
            most = MathF.Max(most, x);
            seen.Add(UI_BonusIndicator.PlexerAt(x));
        });
        // Equality with the sorted set shows that all three bands were met and that no other
        // multiplier turned up.
        Assert.Equal([2, 3, 5], seen.Order());
        // It reaches both ends within a frame's travel.
        float frameTravel = 2f * swing.HalfWidth / swing.CrossingTime * FrameRates.LongestFrame;
        // The speed is the full width, twice HalfWidth, over CrossingTime. A frame may end just
        // short of the turn, so an extreme can miss the end by at most one longest frame of
        // travel.
        Assert.InRange(least, -swing.HalfWidth, -swing.HalfWidth + frameTravel);
        Assert.InRange(most, swing.HalfWidth - frameTravel, swing.HalfWidth);
        Assert.All([least, most], x => Assert.InRange(x, -WinScreen.BarHalfWidth, WinScreen.BarHalfWidth));
    }

    [Fact]
    public void The_marker_moves_by_game_time_alike_at_30_and_240_Hz()
    {
        float At(string rate)
        {
            using var game = Won(0, [true]);
            var marker = game.World.FindObject(WinScreen.MarkerName)!;
            var swing = marker.GetComponent<UI_MarkerSwing>()!;
            // Shown afresh: the swing starts at the left end.
            var canvas = game.World.FindObject(WinScreen.CanvasName)!;
            canvas.SetActive(false);
            canvas.SetActive(true);
            // 0.7 of a crossing stops before the first turn, so a small difference in time shows
            // as an equally small one in place.
            new FrameRates(rate).Run(game.World, swing.CrossingTime * 0.7);
            return marker.GetComponent<RectTransform>()!.AnchoredPosition.X;
        }
        // The last argument is a tolerance of about 13.95 (444 / 1.1 / 30 + 0.5), since runs at
        // the two rates need not stop at the same instant.
        Assert.Equal(At("240 Hz"), At("30 Hz"), 1f / 30f * 2f * 222f / 1.1f + 0.5f);
    }

    [Fact]
    public void The_claim_shows_the_claim_word_the_multiplier_and_the_gems_it_would_bank()
    {
        using var game = Won(40, [true]);
        HoldMarkerAt(game, 0f);
        // The middle band gives 5 x 40 = 200 gems; 60 lies in the next band, 3 x 40 = 120.
        Assert.Equal("Claim 5x", ClaimCaption(game));
        Assert.Equal("200", game.TextOf(WinScreen.CountedTextName));

        HoldMarkerAt(game, 60f);
        Assert.Equal("Claim 3x", ClaimCaption(game));
        Assert.Equal("120", game.TextOf(WinScreen.CountedTextName));
    }

    [Fact]
    public void Before_the_marker_first_updates_the_claim_offers_2x_of_one_gem()
    {
        // A bare world with no marker in it, so the button can only show the values it starts
        // with.
        using var world = new Runeway.Engine.Core.World(Runeway.Engine.Core.WorldOptions.ForTests());
        var obj = world.CreateObject("Claim");
        var main = Runeway.Engine.UI.UiBuilder.CreateLabel(obj.AddComponent<RectTransform>(), "Main", "");
        var counted = Runeway.Engine.UI.UiBuilder.CreateLabel(obj.GetComponent<RectTransform>()!, "Counted", "");
        world.CreateObject(nameof(TextLocalizator)).AddComponent<TextLocalizator>();
        obj.AddComponent<UI_PlexerAddBonusButton>(b => { b._mainText = main; b._countedText = counted; });
        world.RunFrames(1);
        Assert.Equal("Claim 2x", main.Text);
        Assert.Equal("2", counted.Text);
    }

    [Theory]
    [InlineData(0f, 5, 700)]
    [InlineData(80f, 3, 620)]
    [InlineData(-180f, 2, 580)]
    public void A_claim_with_a_video_banks_the_gems_times_the_band_pressed_and_goes_on(float x, int plexer, int banked)
    {
        // Ties the row's figures to the starting sum before playing: 700 - 200, 620 - 120 and 580
        // - 80 are all 500.
        Assert.Equal(banked, CurencyManager.StartCurency + 40 * plexer);
        Claimed(x, banked);
    }

    private static void Claimed(float x, int banked)
    {
        using var game = Won(40, [true]);
        HoldMarkerAt(game, x);
        game.Press(WinScreen.ClaimButtonName);
        // Long enough for the video to end and the claim to be paid; after 0.2 s the controls are
        // still locked.
        game.World.RunSeconds(1.2f);

        Assert.Contains("goingToNextLevel", game.Infos);
        Assert.Contains("Able", game.Infos);
        Assert.Equal(banked, CurencyManager.CurentCurency);
        Assert.False(game.Shows(WinScreen.ClaimButtonName));
    }

    [Fact]
    public void The_multiplier_sent_is_the_one_shown_at_the_press_though_the_marker_would_move_on()
    {
        using var game = Won(40, [true]);
        var marker = game.World.FindObject(WinScreen.MarkerName)!;
        var rt = marker.GetComponent<RectTransform>()!;
        // Let it swing into the middle band, then press there.
        Assert.True(game.World.RunUntil(() => MathF.Abs(rt.AnchoredPosition.X) < 20f, 300));
        game.Press(WinScreen.ClaimButtonName);
        float pressedAt = rt.AnchoredPosition.X;
        game.World.RunSeconds(0.5f);
        // Exact equality: the press must stop the marker, not merely slow it.
        Assert.Equal(pressedAt, rt.AnchoredPosition.X);
        // Brings the wait since the press to 1.2 s, by which the claim is paid.
        game.World.RunSeconds(0.7f);
        Assert.Equal(40 * 5 + CurencyManager.StartCurency, CurencyManager.CurentCurency);
    }

    [Fact]
    public void A_claim_without_a_ready_video_says_so_for_a_while_and_can_be_pressed_again()
    {
        using var game = Won(10, [false, true]);
        HoldMarkerAt(game, 0f);
        game.Press(WinScreen.ClaimButtonName);
        game.World.RunSeconds(0.1f);

        Assert.Equal("Video is not ready", game.TextOf(WinScreen.VideoNotLoadedName));
        Assert.Contains("Unable", game.Infos);
        Assert.DoesNotContain("goingToNextLevel", game.Infos);
        // A refused video must leave the multiplier at 1, or gems banked later would be multiplied
        // without a video.
        Assert.Equal(1, CurencyManager.CollectedPlexer);
        Assert.True(game.World.FindObject(WinScreen.ClaimButtonName)!.GetComponent<Button>()!.IsClickable);
        Assert.True(game.World.FindObject(WinScreen.LoseBonusButtonName)!.GetComponent<Button>()!.IsClickable);
        game.World.RunSeconds(2.5f);
        Assert.False(game.Shows(WinScreen.VideoNotLoadedName));

        // The marker swings again after a failed claim.
        Assert.True(game.World.FindObject(WinScreen.MarkerName)!.GetComponent<UI_MarkerSwing>()!.Enabled);
        // The failed claim set the marker swinging, so it has to be held again for the second
        // press to count 5 x 10 = 50.
        HoldMarkerAt(game, 0f);
        game.Press(WinScreen.ClaimButtonName);
        game.World.RunSeconds(1.2f);
        Assert.Contains("goingToNextLevel", game.Infos);
        Assert.Equal(CurencyManager.StartCurency + 50, CurencyManager.CurentCurency);
    }

    [Fact]
    public void While_the_video_plays_neither_control_takes_a_press()
    {
        using var game = Won(10, [true]);
        game.Press(WinScreen.ClaimButtonName);
        // Short of the video's end, so both buttons are caught while locked.
        game.World.RunSeconds(0.2f);
        Assert.False(game.World.FindObject(WinScreen.ClaimButtonName)!.GetComponent<Button>()!.IsClickable);
        Assert.False(game.World.FindObject(WinScreen.LoseBonusButtonName)!.GetComponent<Button>()!.IsClickable);
    }

    [Fact]
    public void Losing_the_bonus_banks_the_gems_once_and_goes_on()
    {
        using var game = Won(10, [true]);
        game.Press(WinScreen.LoseBonusButtonName);
        game.World.RunFrames(1);

        Assert.Contains("goingToNextLevel", game.Infos);
        // The ten gems are banked as they are, without a multiplier.
        Assert.Equal(CurencyManager.StartCurency + 10, CurencyManager.CurentCurency);
        Assert.False(game.Shows(WinScreen.ClaimButtonName));
        game.World.RunSeconds(3f);
        game.WaitForScene();
        // Level ids count from 0, so winning the first level leads to id 1.
        Assert.Equal(1, Runeway.Game.GameFlow.LevelManager.GetCurentLevelID());
    }

    [Fact]
    public void The_banner_carries_one_of_the_four_praises_and_a_new_showing_draws_again()
    {
        using var game = Won(0, [true]);
        var controller = game.World.FindFirst<UI_WinCanvasController>()!;
        Assert.Contains(controller.Praise!.Value, UI_WinCanvasController.Praises);
        var praises = new HashSet<TextMeaningType>();
        var canvas = game.World.FindObject(WinScreen.CanvasName)!;
        // Thirty showings give each of the four praises room to turn up; with equal chances, one
        // would be missed about once in 1,400 tries.
        for (int i = 0; i < 30; i++)
        {
            canvas.SetActive(false);
            canvas.SetActive(true);
            game.World.RunFrames(1);
            praises.Add(controller.Praise!.Value);
            // One banner at a time.
            Assert.Single(game.World.FindAll<Label>(), l => l.GameObject.Name == WinScreen.BannerTextName && l.IsActiveAndEnabled);
        }
        // Sorting both sides makes the order of the draws irrelevant: all four must have come up
        // and nothing else.
        Assert.Equal(UI_WinCanvasController.Praises.Order(), praises.Order());
        Assert.Equal(TextLocalizator.GetText(controller.Praise!.Value), game.TextOf(WinScreen.BannerTextName));
    }

    /// <summary>
    /// Stored keys and the one taken in the level add up: 2 + 1 and 3 + 0 reach three and bring the
    /// chest, while 1 + 1 and 2 + 0 bring the win screen.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    public void Three_keys_held_on_a_win_show_only_the_chest(int storedKeys, bool keyTaken, bool chest)
    {
        using var game = new InstalledGame(beforeInstall: w => w.Prefs.SetInt(KeyManager.KeysKey, storedKeys));
        game.Press("StartButton");
        if (keyTaken) KeyManager.CollectKey(game.World.CreateObject("Key").AddComponent<KeyObject>());
        game.Player.SetState(PlayerStateKeys.Win);
        game.World.RunSeconds(5.1f);

        Assert.Equal(chest, game.Shows(ChestScreen.ScreenName));
        Assert.Equal(!chest, game.Shows(WinScreen.BaseScreenName));
    }

    [Fact]
    public void The_win_screen_waits_for_its_delay_and_wakes_nothing_before()
    {
        using var game = new InstalledGame();
        game.World.RunSeconds(2f);
        // The controller must not be found before a win, nor may a praise's name be in the log,
        // which would show that one had been drawn early.
        Assert.Null(game.World.FindFirst<UI_WinCanvasController>());
        Assert.DoesNotContain(game.Infos, i => UI_WinCanvasController.Praises.Any(p => i == p.ToString()));
        game.Press("StartButton");
        game.Player.SetState(PlayerStateKeys.Win);
        // 4.9 s and the 0.2 s below straddle the delay, so a screen that comes too early or too
        // late fails.
        game.World.RunSeconds(4.9f);
        Assert.False(game.Shows(WinScreen.CanvasName));
        game.World.RunSeconds(0.2f);
        Assert.True(game.Shows(WinScreen.CanvasName));
    }

    [Fact]
    public void A_change_of_language_rewrites_the_win_screen_at_once()
    {
        using var game = Won(40, [true]);
        HoldMarkerAt(game, 0f);
        var controller = game.World.FindFirst<UI_WinCanvasController>()!;
        TextLocalizator.ChooseLanguage(Runeway.Engine.Device.SystemLanguage.German);
        game.World.RunFrames(1);

        Assert.Equal("Abholen 5x", ClaimCaption(game));
        Assert.Equal("200", game.TextOf(WinScreen.CountedTextName));
        Assert.Equal("Level 1 geschafft!", game.TextOf(WinScreen.LevelTextName));
        // The praise already drawn has to be translated, not drawn anew.
        Assert.Equal(TextLocalizator.GetText(controller.Praise!.Value), game.TextOf(WinScreen.BannerTextName));
        Assert.Equal("Nein, danke", Runeway.Game.Core.ScreenStyle.LabelOf(game.World.FindObject(WinScreen.LoseBonusButtonName)!.GetComponent<Button>()!).Text);
        Assert.Equal("Nächster Preis", game.TextOf("NextPrizeText"));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void While_the_bar_fills_towards_a_prize_the_win_screen_waits_for_the_offer_before_going_on(int level, bool prize)
    {
        using var game = Won(10, [true], storedLevel: level);
        bool Clickable(string name) => game.World.FindObject(name)!.GetComponent<Button>()!.IsClickable;
        // With a prize on the way both buttons are locked from the start; without one they can be
        // pressed at once.
        Assert.Equal(!prize, Clickable(WinScreen.ClaimButtonName));
        Assert.Equal(!prize, Clickable(WinScreen.LoseBonusButtonName));
        game.World.RunSeconds(1.6f);

        Assert.Equal(prize, game.Shows(PrizeCollectingScreen.CanvasName));
        // Declining closes the matter of the prize and must hand the controls back; the row
        // without a prize passes through the same final checks untouched.
        if (prize) game.Press(PrizeCollectingScreen.DeclineButtonName);
        game.World.RunFrames(1);
        Assert.True(Clickable(WinScreen.ClaimButtonName));
        Assert.True(Clickable(WinScreen.LoseBonusButtonName));
        Assert.True(game.World.FindObject(WinScreen.MarkerName)!.GetComponent<UI_MarkerSwing>()!.Enabled);
    }
}
