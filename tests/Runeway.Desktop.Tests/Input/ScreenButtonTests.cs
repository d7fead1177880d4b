/*
 * ScreenButton.TryFind picks the button on screen, and a VirtualFinger taps its centre when the
 * keep-moving key is pressed. The Frame helper plays the host: lay out the UI, look for the
 * button, feed the finger, step the world. The tests follow this through the introduction, start,
 * death and win screens of the installed game, and check that nothing is found during the run.
 */
using Runeway.Desktop.Input;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Desktop.Tests.Input;

/// <summary>Space, Enter or the gamepad's A with the spell wheel not shown: the screen's one button is tapped.</summary>
public sealed class ScreenButtonTests : WorldTest
{
    private const float Dt = 1f / 60f;
    private readonly VirtualFinger _finger = new();

    /// <summary>One host frame with keep-moving's key pressed (or not), the targets found as the host finds them.</summary>
    private void Frame(bool keyPressed)
    {
        // The button's rectangle comes from the layout, so this must run before the search.
        World.UI.Layout();
        var targets = default(FingerTargets);
        // With no button found the targets stay at their defaults, and the key has nothing to tap.
        if (ScreenButton.TryFind(World, out var rect))
        {
            targets.ScreenButtonShown = true;
            targets.ScreenButton = rect.Center;
        }
        _finger.Feed(World.Input, targets, FingerControls.None with { KeepMovingPressed = keyPressed }, Dt);
        World.Step(Dt);
    }

    /// <summary>
    /// Also checks that a touch at the centre would really land on the button. The topmost element
    /// there may be a child, such as a label, hence the search through its parents.
    /// </summary>
    private Button Found()
    {
        World.UI.Layout();
        Assert.True(ScreenButton.TryFind(World, out var rect), "no screen button was found");
        var top = World.UI.Topmost(rect.Center);
        Assert.NotNull(top);
        return top.GetComponentInParent<Button>()!;
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(720, 1280)]
    public void A_first_start_takes_got_it_then_start_and_the_run_stops_at_a_part_with_no_button_left_for_the_key(int width, int height)
    {
        World.Screen.Resize(width, height);
        GameSetup.Install(World);
        World.RunFrames(3);
        var player = World.FindFirst<PlayerStateManager>()!;

        Assert.Equal("IntroductionButton", Found().GameObject.Name);
        Frame(keyPressed: true);
        World.RunFrames(2);
        // The first tap only closes the introduction; the run needs a second press, on the start
        // button.
        Assert.Equal(1, World.Prefs.GetInt("EduComp"));
        Assert.Equal(PlayerStateKeys.Idle, player.CurentState);

        Assert.Equal("StartButton", Found().GameObject.Name);
        Frame(keyPressed: true);
        World.RunFrames(2);
        Assert.Equal(PlayerStateKeys.Moving, player.CurentState);
        Assert.False(ScreenButton.TryFind(World, out _), "a button was found while running");
    }

    [Theory]
    [InlineData(PlayerStateKeys.Dead, "RespawnButton")]
    [InlineData(PlayerStateKeys.Win, Runeway.Game.Hud.WinScreen.ClaimButtonName)]
    public void On_the_death_and_win_screens_the_key_taps_their_button(PlayerStateKeys state, string name)
    {
        World.Prefs.SetInt("EduComp", 1);
        GameSetup.Install(World);
        World.RunFrames(3);
        var player = World.FindFirst<PlayerStateManager>()!;
        player.SetState(PlayerStateKeys.Moving);
        player.SetState(state);
        World.RunSeconds(state == PlayerStateKeys.Win ? 5.1f : 0.5f);

        var button = Found();
        Assert.Equal(name, button.GameObject.Name);
        int clicks = 0;
        // Counts beside the game's own listeners: nothing without a press, then exactly one click
        // although another frame follows.
        button.OnClick.AddListener(() => clicks++);
        Frame(keyPressed: false);
        Assert.Equal(0, clicks);
        Frame(keyPressed: true);
        Frame(keyPressed: false);
        Assert.Equal(1, clicks);
    }
}
