/*
 * Plays the screens after a won level inside this test process and works them through the real
 * window. Win brings a stage to its win screen by setting player states, then Click sends pointer
 * events with xdotool and steps the game's frames between them. Both sides share one process and
 * one thread, so the game sees input only while a test steps frames. Each test checks the display
 * and xdotool first, then builds its own stage and raises the window before the first click.
 */
using System.Diagnostics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;

namespace Runeway.Desktop.Tests.Screens;

/// <summary>The screens after a win, driven with real mouse clicks sent to the window by xdotool.</summary>
[Collection(DisplayCollection.Name)]
public class WinClickTests
{
    /// <summary>
    /// Passed to the stage as its size, and Height also flips y in Click, so the two uses have to
    /// agree.
    /// </summary>
    private const int Width = 720, Height = 1280;

    /// <summary>The stage's window: this process's own.</summary>
    private static string Window()
    {
        // The window may not be listed at once, so the search is repeated every 100 ms for up to
        // 10 s. Filtering by this process's id keeps a window of another running game from being
        // picked.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The search prints one id per line and the first is taken. No match gives an empty
            // string, which leads to another try.
            string id = XInput.Run("search", "--pid", Environment.ProcessId.ToString(), "--name", "Runeway").Split('\n')[0];
            if (id.Length > 0) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the stage's window did not show within 10 s");
    }

    /// <summary>A click at the centre of <paramref name="objectName"/>: the button held down for a few frames, as a finger would.</summary>
    private static void Click(ObstacleStage stage, string window, string objectName)
    {
        // Layout is run first so that the centre is read from current positions, even if objects
        // were added since the last frame.
        stage.World.UI.Layout();
        var obj = stage.World.FindObject(objectName) ?? throw new InvalidOperationException($"'{objectName}' is not on screen");
        // For example, a centre at y 200 becomes window y 1280 - 200 = 1080.
        var centre = obj.GetComponent<RectTransform>()!.ScreenCenter;
        // Window coordinates run down from the top; the engine's run up from the bottom.
        XInput.Run("mousemove", "--window", window, ((int)centre.X).ToString(), ((int)(Height - centre.Y)).ToString());
        // Frames run after each event because the game reads the mouse as it steps. With press and
        // release sent back to back, no frame might see the button down.
        stage.Frames(3);
        XInput.Run("mousedown", "1");
        stage.Frames(4);
        XInput.Run("mouseup", "1");
        stage.Frames(4);
    }

    /// <summary>Steps frames (a video takes real time) until <paramref name="done"/> holds, for up to <paramref name="seconds"/> of real time.</summary>
    private static bool FramesUntil(ObstacleStage stage, Func<bool> done, double seconds)
    {
        // The condition is tested before the clock, so one that already holds returns true without
        // a frame. The limit is wall time, not a frame count, and the short sleep keeps frames
        // from racing ahead of the video.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            stage.Frames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Takes the player from Moving to Win with the given number of gems collected on the way, then
    /// waits for the win canvas. The gems are collected before the Win state is set, so they belong
    /// to the level being won. With 0 the loop adds none.
    /// </summary>
    private static void Win(ObstacleStage stage, int gems)
    {
        stage.Frames(5);
        stage.Player.SetState(PlayerStateKeys.Moving);
        for (int i = 0; i < gems; i++) CurencyManager.CollectCurencyObject(stage.World.CreateObject("Gem").AddComponent<Curency_Gem>());
        stage.Player.SetState(PlayerStateKeys.Win);
        Assert.True(stage.FramesUntil(() => stage.World.FindObject(WinScreen.CanvasName) is not null, 60 * 6), "the win screen never showed");
        stage.Frames(5);
    }

    /// <summary>
    /// The loop runs until the balance leaves its starting value, which only a successful claim
    /// brings about here. Up to eight clicks are allowed, since each may meet a video that is not
    /// ready.
    /// </summary>
    [SkippableFact]
    public void A_click_on_the_claim_banks_the_level_s_gems_times_the_band_and_goes_on()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        using var stage = new ObstacleStage(0, Width, Height, "runeway-win-looks");
        string window = Window();
        XInput.Run("windowraise", window);
        Win(stage, 10);
        var claim = stage.World.FindFirst<UI_PlexerAddBonusButton>()!;
        var log = new List<string>();
        // A video may not be ready: the claim says so and is clicked again.
        for (int tries = 0; CurencyManager.CurentCurency == CurencyManager.StartCurency; tries++)
        {
            Assert.True(tries < 8, "eight claims found no ready video");
            Click(stage, window, WinScreen.ClaimButtonName);
            // Any of three signs proves the click landed: the claim is running, it has already
            // finished and gone inactive, or the notice about the video is up.
            Assert.True(claim.IsClaiming || !claim.IsActiveAndEnabled || stage.World.FindObject(WinScreen.VideoNotLoadedName) is not null, "the click did not press the claim");
            // Read straight after the click, before more frames run, so it is the multiplier the
            // claim was made with. With 10 gems and a multiplier of 3, the balance must end 30
            // above the start.
            int offered = claim.plexer;
            Assert.True(FramesUntil(stage, () => !claim.IsClaiming || !claim.IsActiveAndEnabled, 5), "the video never ended");
            // A button that is still active means the claim did not go through, so the balance is
            // unchanged and the loop clicks again.
            if (!claim.IsActiveAndEnabled)
            {
                // Claimed: the level is banked as it goes on.
                Assert.Equal(CurencyManager.StartCurency + 10 * offered, CurencyManager.CurentCurency);
                Assert.Contains(offered, new[] { 2, 3, 5 });
            }
        }
    }

    /// <summary>
    /// Follows the keys through the whole path: three are spent on chests, the skip leads on to the
    /// win screen, and the stored count changes only on leaving that screen.
    /// </summary>
    [SkippableFact]
    public void Clicks_open_the_chest_with_three_keys_then_the_skip_leads_to_the_win_screen()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        using var stage = new ObstacleStage(0, Width, Height, "runeway-win-looks", keys: 3);
        string window = Window();
        XInput.Run("windowraise", window);
        Win(stage, 0);
        Assert.NotNull(stage.World.FindObject(ChestScreen.ScreenName));
        var panel = stage.World.FindFirst<UI_ChestPanel>()!;

        // One key goes per chest, so KeysLeft must read 2, 1 and 0 after the three clicks. A prize
        // screen left open would lie in the way of the next chest, hence the check before each
        // click.
        for (int i = 0; i < 3; i++)
        {
            // A super prize found on the way is declined with a click.
            if (stage.World.FindObject(PrizeCollectingScreen.DeclineButtonName) is not null) Click(stage, window, PrizeCollectingScreen.DeclineButtonName);
            Click(stage, window, ChestScreen.SlotName(i));
            Assert.True(panel.Slots[i].IsOpened, $"the click did not open chest {i}");
            Assert.Equal(2 - i, KeyManager.KeysLeft);
        }
        // The third chest can bring up a prize too, and the loop's own check comes too early to
        // catch it.
        if (stage.World.FindObject(PrizeCollectingScreen.DeclineButtonName) is not null) Click(stage, window, PrizeCollectingScreen.DeclineButtonName);
        Assert.Null(stage.World.FindObject(PrizeCollectingScreen.CanvasName));
        Assert.NotNull(stage.World.FindObject(ChestScreen.KeysButtonName));

        Click(stage, window, ChestScreen.SkipButtonName);
        Assert.Null(stage.World.FindObject(ChestScreen.ScreenName));
        Assert.NotNull(stage.World.FindObject(WinScreen.ClaimButtonName));
        // The keys in play are down to 0 by now, but the stored value still reads 3, which shows
        // that opening chests alone does not write it.
        Assert.Equal(3, stage.World.Prefs.GetInt(KeyManager.KeysKey));
        Click(stage, window, WinScreen.LoseBonusButtonName);
        // Going on stores the keys left.
        Assert.Equal(0, stage.World.Prefs.GetInt(KeyManager.KeysKey));
    }

    /// <summary>
    /// The prize is looked up before the claim and must not be owned yet; otherwise the loop would
    /// end without a single click and prove nothing.
    /// </summary>
    [SkippableFact]
    public void A_level_that_fills_the_prize_bar_offers_the_prize_and_a_click_claims_it()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        // Level 5 ends the way to the first level prize.
        using var stage = new ObstacleStage(4, Width, Height, "runeway-win-looks");
        string window = Window();
        XInput.Run("windowraise", window);
        Win(stage, 0);
        Assert.True(stage.FramesUntil(() => stage.World.FindObject(PrizeCollectingScreen.CanvasName) is not null, 60 * 3), "no prize was offered");
        var screen = stage.World.FindFirst<UI_PrizeCollectingCanvas>()!;
        var prize = GlobalItemManager.Find(screen.Prize!)!;
        Assert.False(prize.Purchased);
        for (int tries = 0; !prize.Purchased; tries++)
        {
            Assert.True(tries < 8, "eight claims found no ready video");
            Click(stage, window, PrizeCollectingScreen.ClaimButtonName);
            // A try ends with the prize bought or with the notice that no video is ready. Neither
            // within 5 s fails the test.
            Assert.True(FramesUntil(stage, () => prize.Purchased || stage.World.FindObject(PrizeCollectingScreen.VideoNotLoadedName) is not null, 5), "the claim came to nothing");
        }
        Assert.NotNull(stage.World.FindObject(PrizeCollectingScreen.GratzTextName));
        // The prize screen has to close by itself, as no further click is sent after the thanks
        // appear.
        Assert.True(stage.FramesUntil(() => stage.World.FindObject(PrizeCollectingScreen.CanvasName) is null, 120), "the prize screen stayed after the claim");
    }
}
