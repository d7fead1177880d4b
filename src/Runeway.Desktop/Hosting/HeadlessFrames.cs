using Runeway.Desktop.Input;
using Runeway.Engine.Core;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// One headless frame as the window runs it, minus the drawing: the frame's input (none from a
/// device, unless a caller fills <see cref="Input"/>) goes through the same <see cref="InputRouter"/>,
/// the bot's touches into its events, then the world steps and lays out its UI.
/// </summary>
internal sealed class HeadlessFrames
{
    private readonly World _world;
    private readonly Game.Bot.AutoPlayer? _bot;
    private readonly TouchInput _botTouches = new();

    /// <param name="replaying">The frames come from a recording: the bot's touches are in them, so no bot plays.</param>
    public HeadlessFrames(World world, bool autoPlay, bool replaying = false, bool pausesWhenAway = false)
    {
        _world = world;
        Pause = new Pause(world);
        Router = new InputRouter(world, Pause) { BotPlays = autoPlay, PausesWhenAway = pausesWhenAway };
        if (autoPlay && !replaying) _bot = new Game.Bot.AutoPlayer(_botTouches);
        var (w, h) = (world.Screen.Width, world.Screen.Height);
        Input.SetGameArea(0, 0, w, h, System.Numerics.Vector2.One);
    }

    public Pause Pause { get; }

    public InputRouter Router { get; }

    /// <summary>Where each frame is recorded after its step; null records nothing.</summary>
    public Replay.RunRecording? Recording { get; set; }

    /// <summary>Called right after each step, before the UI's layout (where a replay checks the state, as the recording hashed it).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>The next frame's input, filled before <see cref="Run"/> (by a monkey, a test, a replay); cleared after the step but for the game area.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (1/60 s by default) with what <see cref="Input"/> holds.</summary>
    public void Run(float dt = HeadlessLoop.FrameSeconds)
    {
        Input.Dt = dt;
        var requests = Router.TakeKeys(Input);
        // No window, no overlays: of what the keys ask of the host only the sound's mute means anything here.
        if ((requests & HostRequests.ToggleMute) != 0) _world.Audio.Muted = !_world.Audio.Muted;
        if (_bot is not null)
        {
            _botTouches.Journal = Input.Events;
            if (Router.Paused) _bot.Lift(_world);
            else _bot.BeforeFrame(_world);
            _botTouches.Journal = null;
        }
        Router.Feed(Input);
        _world.Step(Input.Dt);
        Recording?.AfterStep(Input);
        AfterStep?.Invoke();
        _world.UI.Layout();
        Input.BeginFrame();
    }
}
