using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;

namespace Runeway.Desktop.Tests.Input;

/// <summary>
/// The spell wheel in a real window: the game is started with a mouse click, and at the first part
/// a spell is cast with the mouse and, in another run, with the keys. The last frame (taken while
/// the spell is still held) must show the power ring filled on the side the finger turned it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WheelWindowTests
{
    private const int Width = 720, Height = 1280;

    /// <summary>Where the engine lays out the start button, the wheel and its shield button on a 720 x 1280 game area (y up).</summary>
    private sealed record Layout(Vector2 Start, Vector2 WheelCentre, Vector2 Shield, float RingRadius);

    /// <summary>Progress of a player past the tutorial, so the first part offers every spell kind.</summary>
    private static readonly (string Key, int Value)[] LearnedEverything =
        [("Attack", (int)SpellTypeLearnStatus.Learned), ("Shield", (int)SpellTypeLearnStatus.Learned), ("Transformation", (int)SpellTypeLearnStatus.Learned), ("EduComp", 1)];

    private static Layout MeasureLayout()
    {
        using var world = new World(WorldOptions.ForTests());
        foreach (var (key, value) in LearnedEverything) world.Prefs.SetInt(key, value);
        GameSetup.Install(world);
        world.RunFrames(3);
        world.UI.Layout();
        var start = world.FindObject("StartButton")!.GetComponent<RectTransform>()!.ScreenCenter;
        var player = world.FindFirst<PlayerStateManager>()!;
        player.SetState(PlayerStateKeys.Moving);
        player.SetState(PlayerStateKeys.Casting);
        world.Step(1f / 60f);
        var wheel = world.FindFirst<WheelController>()!;
        world.UI.Layout();
        Assert.True(wheel.TryGetSpellButton(1, out var shield), "the shield button is not showing");
        var ring = wheel.RuneCircle!.GetComponent<RectTransform>()!;
        return new Layout(start, wheel.WheelCentre, shield.Center, ring.SizeDelta.X * 0.5f);
    }

    private sealed class Host : IDisposable
    {
        public DesktopProcess.Running Process { get; }
        public string Window { get; }

        public Host(string screenshot)
        {
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(screenshot)!, "prefs.json"),
                "{" + string.Join(",", LearnedEverything.Select(p => $"\"{p.Key}\":{p.Value}")) + "}");
            Process = DesktopProcess.Start(["--size", $"{Width}x{Height}", "--screenshot", screenshot, "--data-dir", Path.GetDirectoryName(screenshot)!]);
            Window = XInput.WaitForWindow(Process);
            XInput.Run("windowraise", Window);
            XInput.Run("windowfocus", "--sync", Window);
        }

        public bool Said(string text) => Process.Said(text);

        public void WaitFor(string text, int seconds = 30, int times = 1) => Process.WaitFor(text, seconds, times);

        /// <summary>Window coordinates (y down) of a game point (y up).</summary>
        public static (string X, string Y) At(Vector2 game) => (((int)MathF.Round(game.X)).ToString(), ((int)MathF.Round(Height - game.Y)).ToString());

        public void MoveMouse(Vector2 game)
        {
            var (x, y) = At(game);
            XInput.Run("mousemove", "--window", Window, x, y);
        }

        public void Click(Vector2 game)
        {
            MoveMouse(game);
            XInput.Run("mousedown", "1");
            Thread.Sleep(300);
            XInput.Run("mouseup", "1");
        }

        /// <summary>Ends the host with a termination signal (its last frame is the screenshot) and checks that it ended cleanly.</summary>
        public void Stop()
        {
            Thread.Sleep(300);
            Process.Terminate();
            var result = Process.WaitForExit(30);
            Assert.True(result.Succeeded, $"the host did not end cleanly: {result.Describe()}");
        }

        public void Dispose() => Process.Dispose();
    }

    /// <summary>Starts the run (clicking Start, or with Space) and waits until the player stands at the first part with the wheel up.</summary>
    private static Host StartAtFirstPart(string shot, Layout layout, bool withSpace = false)
    {
        var host = new Host(shot);
        host.WaitFor(">>>Win canvas set"); // the last of the player's states is made: the idle screen is up
        if (withSpace) XInput.ClickUntil(() => host.Said("current state is PlayerMovingState"), () => XInput.Run("key", "space"), "start the run with Space");
        else XInput.ClickUntil(() => host.Said("current state is PlayerMovingState"), () => host.Click(layout.Start), "start the run from Start");
        host.WaitFor("current state is PlayerCastingState");
        Thread.Sleep(500); // the wheel drawn and laid out
        return host;
    }

    /// <summary>
    /// The power band, just left and just right of its top: a counter-clockwise turn fills the left
    /// side with the shield's colour and leaves the right one a faint track. Both stay close to the
    /// top, so a turn that ran on past a whole charge (a slow machine holds the key longer) still
    /// shows the same, unless its fill ends within a few degrees of the top. The band's white marks
    /// turn with the power and can stand over any one point, so each side is read at a few points
    /// and its darkest one counts: a mark only ever brightens the band.
    /// </summary>
    private static void AssertPowerFilledCounterClockwise(string shot, Layout layout)
    {
        var image = PngImage.Load(shot);
        int Sum((byte R, byte G, byte B, byte A) c) => c.R + c.G + c.B;
        (byte R, byte G, byte B, byte A) Band(float degrees)
        {
            float r = layout.RingRadius * 0.92f, a = degrees * MathF.PI / 180f;
            var p = layout.WheelCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            return image[(int)p.X, Height - 1 - (int)p.Y];
        }
        (byte R, byte G, byte B, byte A) Darkest(float from, float step) =>
            Enumerable.Range(0, 5).Select(i => Band(from + i * step)).MinBy(Sum);
        var filled = Darkest(93f, 4f);
        var empty = Darkest(87f, -4f);
        // The empty track is translucent over a scene that moves (the shield's own ring can stand
        // behind it), so compare by how far apart the two colours are, not by a fixed brightness.
        double apart = Math.Sqrt(Math.Pow(filled.R - empty.R, 2) + Math.Pow(filled.G - empty.G, 2) + Math.Pow(filled.B - empty.B, 2));
        Assert.True(Sum(filled) > Sum(empty) && apart > 50, $"the band left of the top is {filled}, right of it {empty}");
    }

    [SkippableFact]
    public void The_mouse_casts_a_shield_by_circling_the_wheel()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var layout = MeasureLayout();
        using var folder = new TempFolder();
        string shot = folder.File("wheel-mouse.png");
        using (var host = StartAtFirstPart(shot, layout))
        {
            host.MoveMouse(layout.Shield);
            XInput.Run("mousedown", "1");
            try
            {
                Thread.Sleep(300);
                float start = MathF.Atan2(layout.Shield.Y - layout.WheelCentre.Y, layout.Shield.X - layout.WheelCentre.X) * 180f / MathF.PI;
                float radius = Vector2.Distance(layout.Shield, layout.WheelCentre);
                // Half a turn counter-clockwise, in small steps as a finger would go.
                for (int i = 1; i <= 30; i++)
                {
                    float a = (start + i * 6f) * MathF.PI / 180f;
                    host.MoveMouse(layout.WheelCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                    Thread.Sleep(30);
                }
                host.WaitFor("StartCasting Shield");
                host.Stop();
            }
            finally { XInput.Run("mouseup", "1"); }
            Assert.True(host.Said("set activeSpellType = Shield"));
        }
        AssertPowerFilledCounterClockwise(shot, layout);
    }

    [SkippableFact]
    public void The_keys_cast_a_shield_with_2_and_a_held_left_arrow()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var layout = MeasureLayout();
        using var folder = new TempFolder();
        string shot = folder.File("wheel-keys.png");
        using (var host = StartAtFirstPart(shot, layout, withSpace: true))
        {
            host.MoveMouse(new Vector2(40, Height - 40)); // out of the way
            XInput.Run("key", "2");
            host.WaitFor("StartCasting Shield");
            XInput.Run("keydown", "Left");
            try
            {
                Thread.Sleep(450); // about half a turn at the keys' steady speed
                host.Stop();
            }
            finally { XInput.Run("keyup", "Left"); }
        }
        AssertPowerFilledCounterClockwise(shot, layout);
    }

    [SkippableFact]
    public void Letting_go_of_the_arrow_ends_the_cast_and_Space_moves_on()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var layout = MeasureLayout();
        using var folder = new TempFolder();
        string shot = folder.File("wheel-keys-end.png");
        using var host = StartAtFirstPart(shot, layout, withSpace: true);
        XInput.Run("key", "1");
        host.WaitFor("StartCasting Attack");
        XInput.Run("keydown", "Right");
        Thread.Sleep(300);
        XInput.Run("keyup", "Right");
        host.WaitFor("Stop inited 0");
        Thread.Sleep(300);
        XInput.Run("key", "space");
        host.WaitFor("current state is PlayerMovingState", 10, times: 2); // the first was the start
        host.Stop();
    }

    [SkippableFact]
    public void A_tapped_arrow_ends_the_cast_and_Space_pressed_right_after_moves_on()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var layout = MeasureLayout();
        using var folder = new TempFolder();
        string shot = folder.File("wheel-keys-tap.png");
        using var host = StartAtFirstPart(shot, layout);
        XInput.Run("key", "1");
        host.WaitFor("StartCasting Attack");
        // Down and up within a frame or so, and Space at once: neither may be lost.
        XInput.Run("key", "--delay", "1", "Right", "space");
        host.WaitFor("Stop inited 0", 10);
        host.WaitFor("current state is PlayerMovingState", 10, times: 2); // the first was the start
        host.Stop();
    }
}
