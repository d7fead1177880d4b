using System.Diagnostics;
using Raylib_cs;
using Runeway.Desktop.Audio;
using Runeway.Desktop.Input;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Text;
using Runeway.Desktop.UI;
using Runeway.Desktop.Window;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// The windowed frame loop: keys, mouse as touch, one engine step, then the scene, the UI and the
/// overlays into the game area, shown letterboxed. Ends when the window closes (or after --frames),
/// always flushing the preference store.
/// </summary>
internal sealed class HostLoop : IDisposable
{
    private readonly HostOptions _options;
    private readonly GameWindow _window;
    private readonly World _world;
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly TextDrawer _text;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly Overlays _overlays;
    private readonly InputFrame _input = new();
    private readonly InputRouter _router;
    // The bot's touches go into the frame's events, as a device's would go into the frame.
    private readonly TouchInput _botTouches = new();
    private readonly KeyHints _keyHints;
    private readonly Game.Bot.AutoPlayer? _bot;
    private readonly Stopwatch _work = new();
    private readonly Stopwatch _present = new();
    private readonly Pause _pause;
    private readonly RaylibAudioSink? _audio;
    private readonly WarmUp? _warmUp;
    // Ends the loop at the next frame on a termination signal, so the usual clean close runs.
    private StopSignals? _signals;
    private bool _keyScreenshot;

    private HostLoop(HostOptions options, bool warmUp)
    {
        _options = options;
        _warmUp = warmUp ? WarmUp.Start(options) : null;
        // The sounds are made while the window opens (the demo has none).
        var sounds = options.Mute || options.Demo ? null : Task.Run(GameSoundBank.MakeAll);
        var sprites = SpritePreparation.Start(options.Demo);
        _window = GameWindow.Open(options);
        // The faces' glyphs are rasterized on workers from here on; their textures come later.
        _fonts = new FontCache(Path.Combine(WorldFactory.ContentRoot, "fonts"), prepare: true);
        var area = _window.GameArea;
        _world = WorldFactory.Create(options, area.Width, area.Height);
        if (sounds is not null) _world.Audio.Sink = _audio = RaylibAudioSink.Open(sounds, _world.Log);
        if (_audio is { } audio) _world.Quitting += () => _world.Log.Info("{0} sounds played and {1} loops started on the audio device.", audio.Played, audio.LoopsStarted);
        _textures = new TextureCache(WorldFactory.ContentRoot, _world.Log);
        sprites.Finish(_textures, _world);
        _text = new TextDrawer(_fonts);
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures, _text);
        _overlays = new Overlays(_text);
        _keyHints = new KeyHints(_text);
        _pause = new Pause(_world);
        _world.Window.Host = _window;
        // Repeatable runs (--frames) and the bot's play go on whatever the window's focus.
        _router = new InputRouter(_world, _pause) { PausesWhenAway = options.Frames is null && !options.AutoPlay, BotPlays = options.AutoPlay };
        if (options.AutoPlay) _bot = new Game.Bot.AutoPlayer(_botTouches);
    }

    public bool Paused => _pause.IsPaused;

    internal World World => _world;

    internal SceneRenderer Scene => _scene;

    public static int Run(HostOptions options)
    {
        using var signals = new StopSignals();
        using var loop = Create(options, warmUp: WarmUp.Wanted);
        loop._signals = signals;
        int code = loop.RunFrames();
        // Only an orderly end gets here: a crash leaves the log without its closing line.
        loop._world.EndRun(signals.Describe(code));
        return code;
    }

    /// <summary>Opens the window and installs the game (or the demo); the caller runs the frames.</summary>
    /// <param name="warmUp">Warm the runtime up while the window opens (see <see cref="WarmUp"/>): the program's own start does.</param>
    internal static HostLoop Create(HostOptions options, bool warmUp = false)
    {
        var loop = new HostLoop(options, warmUp);
        try { HostScenes.InstallDefault(loop._world, options.Demo, options.Magic); }
        catch
        {
            loop.Dispose();
            throw;
        }
        return loop;
    }

    /// <summary>Bytes allocated on this thread by the drawing of the last frame (it should be none).</summary>
    internal long DrawAllocatedBytes { get; private set; }

    private int RunFrames()
    {
        int frame = 0;
        int? limit = _options.Frames;
        while (true)
        {
            bool closing = _window.ShouldClose || _signals is { StopRequested: true };
            if (closing && _options.ScreenshotPath is null) break;
            bool last = closing || (limit is int n && frame + 1 >= n);
            string? failure = RunFrame(last ? _options.ScreenshotPath : null);
            if (frame == 0) BenchMarks.FirstFramePresented();
            if (failure is not null)
            {
                Console.Error.WriteLine($"Runeway: the screenshot was not saved: {failure}");
                return 4;
            }
            frame++;
            if (last) break;
        }
        BenchMarks.FramesDone();
        return 0;
    }

    /// <summary>One frame; with <paramref name="screenshotPath"/> the finished picture is saved (returns why not, on failure).</summary>
    internal string? RunFrame(string? screenshotPath)
    {
        float between = Raylib.GetFrameTime();
        _work.Restart();
        RaylibInputReader.Read(_input);
        HandleRequests(_router.TakeKeys(_input));
        _window.UpdateLayout();
        var area = _window.GameArea;
        _input.SetGameArea(area.X, area.Y, area.Width, area.Height, _window.RenderScale);
        // --frames runs are repeatable: every frame is the same length whatever the machine does.
        _input.Dt = _options.Frames is not null ? HeadlessLoop.FrameSeconds : Math.Clamp(between, 0f, 0.1f);
        if (_bot is not null)
        {
            _botTouches.Journal = _input.Events;
            if (Paused) _bot.Lift(_world);
            else _bot.BeforeFrame(_world);
            _botTouches.Journal = null;
        }
        _router.Feed(_input);

        _world.Step(_input.Dt);
        _world.UI.Layout();
        _audio?.Update();

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _window.BeginPicture();
        _scene.Draw(_world);
        _ui.Draw(_world);
        // The bot plays without keys: their captions would only clutter the view.
        var wheel = _bot is null ? _router.KeysFinger.Wheel(_world) : null;
        Rect? screenButton = _bot is null && wheel is not { IsShown: true } && ScreenButton.TryFind(_world, out var button) ? button : null;
        _keyHints.Draw(wheel, screenButton, area.Height, _router.HasGamepad);
        if (Paused) _overlays.DrawPause(area.Width, area.Height);
        if (_overlays.ShowStats) _overlays.DrawStats(area.Width, area.Height, _world.ObjectCount);
        _window.ShowPicture();
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        string? failure = screenshotPath is null ? null : Screenshot.Save(screenshotPath);
        if (_keyScreenshot) SaveKeyScreenshot();
        _work.Stop();
        _overlays.Record(between, _work.Elapsed.TotalMilliseconds);
        _present.Restart();
        Raylib.EndDrawing(); // swaps the buffers: the GPU's work, vsync and any frame limit wait here
        _overlays.RecordPresent(_present.Elapsed.TotalMilliseconds);
        // The faces no text has asked for yet, one a frame, so none is made when it first shows.
        _fonts.UploadPrepared();
        return failure;
    }

    /// <summary>F12: the picture goes into the data folder under a name of its own, never over a file.</summary>
    private void SaveKeyScreenshot()
    {
        _keyScreenshot = false;
        string path;
        try { path = _world.Files.FullPath(Path.GetFileName(ScreenshotPath.NextInFolder(_world.DataFolder, DateTime.UtcNow))); }
        catch (ArgumentException e)
        {
            _world.Log.Warning("The screenshot was not saved: {0}", e.Message);
            return;
        }
        if (Screenshot.Save(path) is { } why) _world.Log.Warning("The screenshot was not saved: {0}", why);
        else _world.Log.Info("Screenshot saved as {0}", path);
    }

    /// <summary>What the frame's keys ask of the host: F11 fullscreen, F3 the statistics, F12 a screenshot, M the sound.</summary>
    private void HandleRequests(HostRequests requests)
    {
        if (requests == HostRequests.None) return;
        if ((requests & HostRequests.ToggleFullscreen) != 0) _window.ToggleFullscreen();
        if ((requests & HostRequests.ToggleStats) != 0) _overlays.ShowStats = !_overlays.ShowStats;
        if ((requests & HostRequests.Screenshot) != 0) _keyScreenshot = true;
        if ((requests & HostRequests.ToggleMute) != 0) ToggleMute();
    }

    /// <summary>M: the sound off or on again (with --mute there is none to turn on).</summary>
    private void ToggleMute()
    {
        _world.Audio.Muted = !_world.Audio.Muted;
        _world.Log.Info(_world.Audio.Muted ? "Sound muted (M turns it on again)." : _audio is null ? "Sound unmuted, but there is no audio device to play it." : "Sound on.");
    }

    public void Dispose()
    {
        // The world first: disposing it flushes the preference store, whatever happens to the window.
        try { _world.Dispose(); }
        finally
        {
            _audio?.Dispose();
            _scene.Dispose();
            _fonts.Dispose();
            _textures.Dispose();
            _window.Dispose();
            _warmUp?.Join();
        }
    }
}
