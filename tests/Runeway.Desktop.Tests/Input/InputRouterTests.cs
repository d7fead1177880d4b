/*
 * Hand-made input frames go through InputRouter into a World, and the resulting touches, pause
 * state and host requests are checked without a window. The Frame helper runs the order the router
 * is tested in: begin the frame, fill it, take the keys, feed the touches, step the world. Tests
 * that must see a touch before the step ages it do the same calls by hand and assert between Feed
 * and Step. The tests that install the game, and the allocation test, use HeadlessFrames instead,
 * which has its own input frame and router.
 */
using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Input;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Game;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Desktop.Tests.Input;

/// <summary>
/// The router turns a frame of plain input values into what the world gets, with no window: the
/// same frames a window's reader fills, a replay reads or a test makes up.
/// </summary>
public sealed class InputRouterTests : WorldTest
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// One frame object is reused: BeginFrame drops the last frame's mouse button, while the game
    /// area set once stays in force.
    /// </summary>
    private readonly InputFrame _frame = new();
    /// <summary>
    /// Shared with the routers made here, so a test can pause the world directly and the router
    /// sees it.
    /// </summary>
    private readonly Pause _pause;

    public InputRouterTests()
    {
        _pause = new Pause(World);
        // With no bars and a scale of one, a window point (x, y) becomes (x, 1280 - y) in the
        // game.
        _frame.SetGameArea(0, 0, 720, 1280, Vector2.One);
        _frame.Dt = Dt;
    }

    private InputRouter Router(bool pausesWhenAway = false, bool bot = false) => new(World, _pause) { PausesWhenAway = pausesWhenAway, BotPlays = bot };

    /// <summary>One host frame through <paramref name="router"/>: keys, then the feed, then the step; returns the host's requests.</summary>
    private HostRequests Frame(InputRouter router, Action<InputFrame>? input = null)
    {
        // BeginFrame must come before the input callback, or it would wipe what the callback
        // wrote. The world is stepped last, so touches read after this helper returns are already
        // one step old: a fresh press shows as Stationary, and a released finger is gone.
        _frame.BeginFrame();
        input?.Invoke(_frame);
        var requests = router.TakeKeys(_frame);
        router.Feed(_frame);
        World.Step(_frame.Dt);
        return requests;
    }

    /// <summary>
    /// Returns null when the world has no such finger, which the tests use as "no touch". Finger 0
    /// is the mouse, and a touch that ended is still found until the next step.
    /// </summary>
    private Touch? TouchOf(int finger)
    {
        foreach (var t in World.Input.Touches) if (t.FingerId == finger) return t;
        return null;
    }

    /// <summary>A frame's keys are numbers: the router must read the same numbers the window library reports.</summary>
    [Theory]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.One, KeyboardKey.One)]
    [InlineData(Key.Two, KeyboardKey.Two)]
    [InlineData(Key.Three, KeyboardKey.Three)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.D, KeyboardKey.D)]
    [InlineData(Key.M, KeyboardKey.M)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.Right, KeyboardKey.Right)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.F3, KeyboardKey.F3)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Kp1, KeyboardKey.Kp1)]
    [InlineData(Key.Kp2, KeyboardKey.Kp2)]
    [InlineData(Key.Kp3, KeyboardKey.Kp3)]
    [InlineData(Key.KpEnter, KeyboardKey.KpEnter)]
    public void Key_codes_are_the_window_librarys(Key key, KeyboardKey raylib) => Assert.Equal((int)raylib, (int)key);

    /// <summary>
    /// The number is also a bit position: a pad state is built as 1u shifted left by it, so a wrong
    /// number would read another button.
    /// </summary>
    [Theory]
    [InlineData(PadButton.RightFaceUp, GamepadButton.RightFaceUp)]
    [InlineData(PadButton.RightFaceRight, GamepadButton.RightFaceRight)]
    [InlineData(PadButton.RightFaceDown, GamepadButton.RightFaceDown)]
    [InlineData(PadButton.RightFaceLeft, GamepadButton.RightFaceLeft)]
    [InlineData(PadButton.RightThumb, GamepadButton.RightThumb)]
    public void Pad_button_numbers_are_the_window_librarys(PadButton button, GamepadButton raylib) => Assert.Equal((int)raylib, (int)button);

    /// <summary>
    /// Key presses are a queue that may hold the same key twice. A toggle request flips with each
    /// press, so M, F3, M leaves only ToggleStats, while the screenshot request is merely set.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.F11 }, (int)HostRequests.ToggleFullscreen)]
    [InlineData(new[] { Key.F3 }, (int)HostRequests.ToggleStats)]
    [InlineData(new[] { Key.F12 }, (int)HostRequests.Screenshot)]
    [InlineData(new[] { Key.M }, (int)HostRequests.ToggleMute)]
    [InlineData(new[] { Key.M, Key.F3, Key.M }, (int)HostRequests.ToggleStats)]           // two toggles in one frame undo each other
    [InlineData(new[] { Key.F12, Key.F12 }, (int)HostRequests.Screenshot)]                // one picture however often asked
    [InlineData(new[] { Key.Space, Key.One, Key.Left }, (int)HostRequests.None)]         // the wheel's keys are the finger's
    public void The_keys_ask_the_host_for_what_is_its_own(Key[] keys, int expected)
    {
        var router = Router();
        Assert.Equal((HostRequests)expected, Frame(router, f => { foreach (var k in keys) f.AddKeyPress(k); }));
        // These keys must leave the pause alone; only the host acts on what was asked.
        Assert.False(router.Paused);
    }

    /// <summary>
    /// Each queued press flips the pause in turn, so the parity decides: three presses go paused,
    /// resumed, paused, and end with a time scale of 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)] // pressed twice before a frame: paused and resumed
    [InlineData(3, true)]
    public void Escape_toggles_the_pause_once_per_press(int presses, bool paused)
    {
        var router = Router();
        Frame(router, f => { for (int i = 0; i < presses; i++) f.AddKeyPress(Key.Escape); });
        Assert.Equal(paused, router.Paused);
        Assert.Equal(paused ? 0f : 1f, World.Time.TimeScale);
    }

    /// <summary>
    /// With pausesWhenAway the run goes paused, resumed by Escape, still resumed while away, still
    /// resumed on return. Without it the absence does nothing, Escape pauses, and that pause
    /// outlives the return. The router must therefore react to the moment of leaving and not to
    /// Away being true.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Leaving_the_window_pauses_once_and_coming_back_leaves_it_paused(bool pausesWhenAway, bool paused)
    {
        var router = Router(pausesWhenAway);
        Frame(router, f => f.Away = true);
        Assert.Equal(paused, router.Paused);
        Frame(router, f => { f.Away = true; f.AddKeyPress(Key.Escape); }); // resumed (or paused) by hand while still away...
        Frame(router, f => f.Away = true);
        Assert.Equal(!paused, router.Paused); // ...it is not paused again by the same absence
        Frame(router);
        Assert.Equal(!paused, router.Paused);
    }

    /// <summary>
    /// The point is scaled to pixels, moved by the area's corner and flipped to y up. In the second
    /// row x is 150 * 2 - 40 = 260 and y is 1280 - 300 * 2 = 680.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 0, 0, 1f, 100f, 1080f)]
    [InlineData(150f, 300f, 40, 0, 2f, 260f, 680f)]   // a bar of 40 pixels on the left, a high-density screen
    public void The_mouse_is_finger_0_in_game_pixels_and_a_press_outside_the_game_area_is_no_touch(float mx, float my, int areaX, int areaY, float scale, float gx, float gy)
    {
        var router = Router();
        _frame.SetGameArea(areaX, areaY, 720, 1280, new Vector2(scale));
        Frame(router, f => { f.Mouse = new Vector2(mx, my); f.MouseLeftDown = true; });
        Assert.Equal(TouchPhase.Stationary, TouchOf(0)!.Value.Phase); // pressed, and the step made it stationary
        Frame(router, f => f.Mouse = new Vector2(mx, my));
        Assert.Null(TouchOf(0));

        // What the world saw in the frame of the press: its place in game pixels.
        _frame.BeginFrame();
        // Done by hand without the step, because the step would turn Began into Stationary before
        // it could be read.
        _frame.Mouse = new Vector2(mx, my);
        _frame.MouseLeftDown = true;
        router.TakeKeys(_frame);
        router.Feed(_frame);
        Assert.Equal((TouchPhase.Began, new Vector2(gx, gy)), (TouchOf(0)!.Value.Phase, TouchOf(0)!.Value.Position));
        World.Step(Dt);

        Frame(router); // lifted
        // Five window units left of the area: in the second row 40 / 2 - 5 = 15, which is pixel
        // 30, ten short of the area's edge at 40. The finger was lifted in the frame before, so
        // this is a new press and not a drag that began inside.
        Frame(router, f => { f.Mouse = new Vector2(areaX / scale - 5f, my); f.MouseLeftDown = true; });
        Assert.Null(TouchOf(0));
    }

    /// <summary>
    /// A press at (10, 10) would normally become finger 0. Either condition alone must hold it
    /// back, while an event carried by the frame, such as a replayed touch, still reaches the world
    /// as finger 30.
    /// </summary>
    [Fact]
    public void While_paused_or_while_the_bot_plays_the_devices_touch_nothing_but_the_frames_events_still_go_in()
    {
        foreach (var (bot, paused) in new[] { (true, false), (false, true) })
        {
            var router = Router(bot: bot);
            _pause.Set(paused);
            _frame.BeginFrame();
            _frame.Mouse = new Vector2(10, 10);
            _frame.MouseLeftDown = true;
            _frame.Events.Add(new TouchEvent(TouchEventKind.Press, 30, new Vector2(5, 6)));
            router.TakeKeys(_frame);
            router.Feed(_frame);
            Assert.Null(TouchOf(0));
            Assert.Equal(new Vector2(5, 6), TouchOf(30)!.Value.Position);
            World.Step(Dt);
            // The pause is shared by both rounds and is lifted here so that it does not outlast
            // its own case.
            _pause.Set(false);
        }
    }

    /// <summary>
    /// The mouse puts finger 0 at (10, 1270) first, then the event for the same finger moves it to
    /// (1, 2), so the last one in wins. Event positions are already game pixels and are not
    /// flipped. Finger 30 is pressed and released within the frame, yet stays readable as Ended
    /// because no step has run.
    /// </summary>
    [Fact]
    public void The_frames_events_go_in_in_their_order_after_the_devices()
    {
        var router = Router();
        _frame.BeginFrame();
        _frame.Mouse = new Vector2(10, 10);
        _frame.MouseLeftDown = true;
        _frame.Events.Add(new TouchEvent(TouchEventKind.Press, 0, new Vector2(1, 2)));   // the same finger as the mouse: it comes after
        _frame.Events.Add(new TouchEvent(TouchEventKind.Press, 30, new Vector2(5, 6)));
        _frame.Events.Add(new TouchEvent(TouchEventKind.Release, 30, default));
        _frame.Events.Add(new TouchEvent(TouchEventKind.Wheel, 0, new Vector2(7, 8), -2f));
        router.TakeKeys(_frame);
        router.Feed(_frame);
        Assert.Equal(new Vector2(1, 2), TouchOf(0)!.Value.Position);
        Assert.Equal(TouchPhase.Ended, TouchOf(30)!.Value.Phase);
        Assert.Equal((-2f, new Vector2(7, 8)), (World.Input.WheelDelta, World.Input.WheelPosition));
    }

    /// <summary>
    /// Replaying the journal into an empty TouchInput must give equal touches and wheel turn. That
    /// holds only if the calls are kept in order, since a release before its press would leave a
    /// different state.
    /// </summary>
    [Fact]
    public void A_journal_writes_down_every_call_in_order_and_they_make_the_same_touches_again()
    {
        var journal = new TouchEventList();
        var first = new TouchInput { Journal = journal };
        first.Move(3, new Vector2(1, 1)); // not down: pressed there, written as the move it was
        first.Press(4, new Vector2(2, 2));
        first.Wheel(new Vector2(3, 3), 1.5f);
        first.Wheel(new Vector2(3, 3), 0f); // no turn, nothing written
        first.Release(4);
        first.ReleaseAll();
        Assert.Equal(6, journal.Count);
        var again = new TouchInput();
        journal.ApplyTo(again);
        Assert.Equal(first.Touches, again.Touches);
        Assert.Equal(first.WheelDelta, again.WheelDelta);
    }

    [Theory]
    [InlineData(false)] // Space
    [InlineData(true)]  // the gamepad's A
    public void Keep_movings_key_presses_start_on_the_idle_screen_through_the_same_router_headless(bool pad)
    {
        // Set before the game is installed, so that the idle screen comes up without the
        // introduction, whose button would take the first key press.
        World.Prefs.SetInt("EduComp", 1);
        GameSetup.Install(World);
        var host = new HeadlessFrames(World, autoPlay: false);
        for (int i = 0; i < 3; i++) host.Run();
        var player = World.FindFirst<PlayerStateManager>()!;
        Assert.Equal(PlayerStateKeys.Idle, player.CurentState);
        if (pad)
        {
            host.Input.PadAvailable = true;
            // Down is the state and Pressed the change in this frame. Both are set, as they would
            // be in the first frame of a real press.
            host.Input.PadDown = host.Input.PadPressed = 1u << (int)PadButton.RightFaceDown;
        }
        else host.Input.AddKeyPress(Key.Space);
        host.Run();
        Assert.True(host.Router.HasGamepad == pad);
        // No more input is given: these frames only let the one press work its way through to the
        // player's state.
        for (int i = 0; i < 3; i++) host.Run();
        Assert.Equal(PlayerStateKeys.Moving, player.CurentState);
    }

    [Theory]
    [InlineData(Key.Left, 1, false)]
    [InlineData(Key.A, 1, false)]
    [InlineData(Key.D, -1, false)]
    [InlineData(Key.Right, -1, true)] // tapped quicker than a frame: in the presses, never seen held
    public void A_turn_key_in_the_frame_circles_the_keys_finger_round_the_wheel(Key key, int sign, bool tapped)
    {
        // The spells must be learned before the game is installed, so that key Two has a button on
        // the wheel to touch.
        foreach (var kind in new[] { "Attack", "Shield", "Transformation" }) World.Prefs.SetInt(kind, (int)Runeway.Game.Core.SpellTypeLearnStatus.Learned);
        World.Prefs.SetInt("EduComp", 1);
        GameSetup.Install(World);
        var host = new HeadlessFrames(World, autoPlay: false);
        for (int i = 0; i < 3; i++) host.Run();
        var player = World.FindFirst<PlayerStateManager>()!;
        // Goes through Moving to Casting directly, without running to an obstacle; the frame after
        // it lets the wheel show before the spell key is pressed.
        player.SetState(PlayerStateKeys.Moving);
        player.SetState(PlayerStateKeys.Casting);
        host.Run();
        host.Input.AddKeyPress(Key.Two);
        host.Run();
        var finger = host.Router.KeysFinger.Finger;
        Assert.True(finger.IsDown, "the spell key did not put the finger down");
        var centre = host.Router.KeysFinger.Wheel(World)!.WheelCentre;
        float Angle() => MathF.Atan2(finger.Position.Y - centre.Y, finger.Position.X - centre.X);
        float start = Angle();
        if (tapped) host.Input.AddKeyPress(key);
        else host.Input.AddHeldKey(key);
        host.Run();
        float turned = Angle() - start;
        // Atan2 jumps by a full turn at 180 degrees, so the difference is folded into -π to π: a
        // step from 3.10 to -3.07 reads as about 0.11 and not -6.17.
        turned = MathF.IEEERemainder(turned, 2f * MathF.PI);
        // One frame's worth of turning, positive for counter-clockwise. At 400 degrees a second
        // that is about 6.67 degrees, or 0.116 radians, and a tapped key must give as much as a
        // held one.
        Assert.Equal(sign * VirtualFinger.TurnSpeed * Dt * MathF.PI / 180f, turned, 3);
    }
}

/// <summary>The input's way into the world runs every frame: it makes no garbage.</summary>
public sealed class InputRouterAllocationTests : WorldTest
{
    [Fact]
    public void A_frame_of_mouse_touch_points_keys_pad_and_events_through_the_router_allocates_nothing()
    {
        // The game is not installed, so the measured frames are input handling and the step of a
        // world without the game's objects.
        var host = new HeadlessFrames(World, autoPlay: false);
        int frame = 0;
        void Frame()
        {
            var f = host.Input;
            float x = 100 + frame % 50;
            f.Mouse = new System.Numerics.Vector2(x, 600);
            // The periods 7, 5, 11, 2 and 3 share no factor, so presses, lifts, wheel turns and
            // touch points meet in changing combinations instead of one fixed pattern.
            f.MouseLeftDown = frame % 7 != 0;
            f.MouseWheel = frame % 5 == 0 ? 1f : 0f;
            if (frame % 11 == 0) f.AddTouchPoint(0, new System.Numerics.Vector2(x, 300));
            f.AddHeldKey(Key.Left);
            f.AddKeyPress(frame % 2 == 0 ? Key.Two : Key.F3);
            f.PadAvailable = true;
            f.PadDown = 1u << (int)PadButton.RightFaceUp;
            f.PadRightX = 0.8f;
            f.Events.Add(new TouchEvent(TouchEventKind.Move, 40, new System.Numerics.Vector2(x, 50)));
            // After a release, the next frame's Move for finger 40 presses it again, so touches
            // keep being added and removed during the measurement.
            if (frame % 3 == 0) f.Events.Add(new TouchEvent(TouchEventKind.Release, 40, default));
            host.Run();
            frame++;
        }
        // Warm-up: thirty frames take each branch above at least twice, so first-time costs such
        // as growing lists fall outside the measured hundred.
        for (int i = 0; i < 30; i++) Frame();
        FrameAllocations.Measure(100, Frame).AssertNone();
    }
}
