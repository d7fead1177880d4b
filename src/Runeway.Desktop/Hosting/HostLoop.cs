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
    // Opening on a thread of its own while the world is built (see WindowOpening); the window's own parts come with it.
    private readonly WindowOpening _opening;
    private readonly PixelRect? _predictedArea;
    private readonly WindowToBe? _windowToBe;
    private readonly SpritePreparation _sprites;
    private bool _steppedBeforeWindow;
    private GameWindow _window = null!;
    private readonly World _world;
    private TextureCache _textures = null!;
    private readonly FontCache _fonts;
    private TextDrawer _text = null!;
    private SceneRenderer _scene = null!;
    private UiRenderer _ui = null!;
    private Overlays _overlays = null!;
    private readonly InputFrame _input = new();
    private readonly InputRouter _router;
    // The bot's touches go into the frame's events, as a device's would go into the frame.
    private readonly TouchInput _botTouches = new();
    private KeyHints _keyHints = null!;
    private readonly Game.Bot.AutoPlayer? _bot;
    private readonly Stopwatch _work = new();
    private readonly Stopwatch _present = new();
    private int _framesShown;
    private readonly Pause _pause;
    private readonly RaylibAudioSink? _audio;
    private WarmUp? _warmUp;
    private readonly bool _wantsWarmUp;
    // Ends the loop at the next frame on a termination signal, so the usual clean close runs.
    private StopSignals? _signals;
    private bool _keyScreenshot;
    private readonly Replay.RecordingStart? _recordingStart;
    private Replay.RunRecording? _recording;
    // Playing a recording back: its frames replace the window's input, which only pauses (Esc) and closes it.
    private readonly Replay.ReplayPlayer? _replay;
    private bool _replayPaused;

    private HostLoop(HostOptions options, bool warmUp, bool earlyWindow, Engine.Replay.ReplayReader? replay)
    {
        _options = options;
        NativeHeap.Configure();
        BenchMarks.Start();
        BenchMarks.Phase("opening the window while the sprites are painted");
        _opening = WindowOpening.Start(options, earlyWindow);
        _wantsWarmUp = warmUp;
        // The sounds, sprites and font faces are made on workers while the window opens (the demo has no sounds).
        var sounds = options.Mute || options.Demo ? null : Task.Run(GameSoundBank.MakeAll);
        _sprites = SpritePreparation.Start(options.Demo, paintAll: !_opening.OnItsOwnThread);
        _fonts = new FontCache(Path.Combine(WorldFactory.ContentRoot, "fonts"), prepare: true);
        // While the window, open, waits for the world: the faces whose glyphs are ready get their textures there.
        _opening.WhileWaiting(_fonts.MakeOneReady);
        BenchMarks.Mark("workers started");
        BenchMarks.Phase("the world and content");
        // The world is made at the size the window will have; a window that turns out otherwise gets it at its first frame.
        _predictedArea = _opening.OnItsOwnThread ? WindowOpening.PredictArea(options) : null;
        var area = _predictedArea ?? (_window = _opening.Finish()).GameArea;
        _recordingStart = replay is null ? Replay.RecordingStart.Begin(options) : null;
        _world = WorldFactory.Create(options, area.Width, area.Height, replay?.Header.Seed ?? _recordingStart?.Seed);
        BenchMarks.Mark("world made");
        RaylibLog.Install();
        if (sounds is not null) _world.Audio.Sink = _audio = RaylibAudioSink.Open(sounds, _world.Log);
        if (_audio is { } audio) _world.Quitting += () => _world.Log.Info("{0} sounds played and {1} loops started on the audio device.", audio.Played, audio.LoopsStarted);
        _sprites.Follow(_world);
        _pause = new Pause(_world);
        _world.Window.Host = _window ?? (Engine.Device.IWindowHost)(_windowToBe = new WindowToBe(options));
        // Repeatable runs (--frames) and the bot's play go on whatever the window's focus.
        _router = replay is null
            ? new InputRouter(_world, _pause) { PausesWhenAway = PausesWhenAway(options), BotPlays = options.AutoPlay }
            : new InputRouter(_world, _pause)
            {
                PausesWhenAway = replay.Header.Option(Replay.ReplayStart.PausesWhenAwayOption) == "1",
                BotPlays = replay.Header.Option(Replay.ReplayStart.AutoPlayOption) == "1",
            };
        if (options.AutoPlay && replay is null) _bot = new Game.Bot.AutoPlayer(_botTouches);
        if (replay is not null) _replay = new Replay.ReplayPlayer(_world, replay);
    }

    /// <summary>
    /// The first frame's step while the window still opens, at the size it will have and with no input yet
    /// (none can come before the window is there): the scene is built and its sprites go to the painters
    /// meanwhile. Only for the player's own start, and not when the world already asked the window for
    /// fullscreen (its size would change).
    /// </summary>
    private void StepBeforeWindow()
    {
        if (_predictedArea is not { } area || _replay is not null || _windowToBe is { Asked: true }) return;
        _input.BeginFrame();
        _input.SetGameArea(area.X, area.Y, area.Width, area.Height, System.Numerics.Vector2.One);
        _input.Dt = _options.Frames is not null ? HeadlessLoop.FrameSeconds : 0f;
        BotTouches();
        Step();
        _steppedBeforeWindow = true;
        _sprites.PaintShown(_world);
        BenchMarks.Mark("frame 0 stepped");
    }

    /// <summary>Waits for the window, then makes what draws into it: the textures (the prepared sprites uploaded), the renderers.</summary>
    private void TakeWindow()
    {
        _window ??= _opening.Finish();
        BenchMarks.Mark("window taken");
        _windowToBe?.ApplyTo(_window);
        _world.Window.Host = _window;
        // The first frame's step stands only if the window is what it was made for; else that frame steps anew.
        if (_window.GameArea != _predictedArea || _windowToBe is { Asked: true }) _steppedBeforeWindow = false;
        _textures = new TextureCache(WorldFactory.ContentRoot, _world.Log);
        BenchMarks.Phase("uploading the painted sprites");
        _sprites.Finish(_textures, _world);
        BenchMarks.Mark("sprites uploaded");
        BenchMarks.Phase("the scene");
        _text = new TextDrawer(_fonts);
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures, _text);
        _overlays = new Overlays(_text);
        _keyHints = new KeyHints(_text);
    }

    private static bool PausesWhenAway(HostOptions options) => options.Frames is null && !options.AutoPlay;

    public bool Paused => _pause.IsPaused || _replayPaused;

    internal World World => _world;

    internal SceneRenderer Scene => _scene;

    internal UiRenderer Ui => _ui;

    /// <summary>Whether the last frame drew the 3D scene (not when an opaque screen covered it).</summary>
    internal bool SceneDrawn { get; private set; }

    internal TextureCache Textures => _textures;

    internal SpritePreparation Sprites => _sprites;

    public static int Run(HostOptions options)
    {
        if (options.Replay is { } file) return RunReplay(options, file);
        using var signals = new StopSignals();
        using var loop = Create(options, warmUp: WarmUp.Wanted, earlyWindow: true);
        loop._signals = signals;
        int code = loop.RunFrames();
        // Only an orderly end gets here: a crash leaves the log without its closing line.
        loop._world.EndRun(signals.Describe(code));
        return code;
    }

    /// <summary>--replay FILE in the window: the recorded run played in a folder of its own, at the window's pace.</summary>
    private static int RunReplay(HostOptions given, string file)
    {
        var (reader, why) = Replay.ReplayRun.Open(file);
        if (reader is null)
        {
            Console.Error.WriteLine($"Runeway: the replay cannot be played: {why}");
            return Replay.ReplayRun.CannotPlayExitCode;
        }
        var (options, folder, culture) = Replay.ReplayRun.Prepare(given, reader.Header);
        try
        {
            // The window shows the game area the run had (its frames bring their own size).
            options = options with { Size = Replay.ReplayStart.Area(reader.Header) ?? options.Size };
            using var signals = new StopSignals();
            Replay.ReplayRun.Outcome outcome;
            using (var loop = Create(options, warmUp: false, earlyWindow: false, reader))
            {
                loop._signals = signals;
                loop.RunFrames();
                outcome = loop._replay!.Outcome;
                loop._world.EndRun(signals.Describe(0));
            }
            return Replay.ReplayRun.Report(file, outcome, Console.Out, Console.Error);
        }
        finally { Replay.ReplayRun.CleanUp(folder, culture); }
    }

    /// <summary>Opens the window and installs the game (or the demo); the caller runs the frames.</summary>
    /// <param name="warmUp">Warm the runtime up while the window opens (see <see cref="WarmUp"/>): the program's own start does.</param>
    /// <param name="earlyWindow">Open the window on a thread of its own while the world is built and its first frame stepped (see <see cref="WindowOpening"/>): the program's own start does.</param>
    internal static HostLoop Create(HostOptions options, bool warmUp = false, bool earlyWindow = false) => Create(options, warmUp, earlyWindow, null);

    private static HostLoop Create(HostOptions options, bool warmUp, bool earlyWindow, Engine.Replay.ReplayReader? replay)
    {
        var loop = new HostLoop(options, warmUp, earlyWindow, replay);
        try
        {
            HostScenes.InstallDefault(loop._world, options.Demo, options.Magic);
            BenchMarks.Mark("installed");
            loop._recording = loop._recordingStart?.Open(loop._world, PausesWhenAway(options));
            loop.StepBeforeWindow();
            // Only now: beside the world's own start it slowed it (a thread doing the same first-time work), and
            // what it warms (the screens' first shows) comes after the first frame.
            if (loop._wantsWarmUp) loop._warmUp = WarmUp.Start(options);
            loop.TakeWindow();
        }
        catch
        {
            loop.Dispose();
            throw;
        }
        return loop;
    }

    /// <summary>Where the last frame's time went: input, step and layout; drawing; the buffer swap; what followed it (the hitch bench prints it).</summary>
    internal readonly record struct FrameParts(TimeSpan Step, TimeSpan Draw, TimeSpan Present, TimeSpan After);

    internal FrameParts LastFrame { get; private set; }

    /// <summary>Bytes allocated on this thread by the drawing of the last frame (it should be none).</summary>
    internal long DrawAllocatedBytes { get; private set; }

    private int RunFrames()
    {
        int frame = 0;
        int? limit = _options.Frames;
        while (true)
        {
            BenchMarks.Frame(frame);
            bool closing = _window.ShouldClose || _signals is { StopRequested: true };
            if (closing && _options.ScreenshotPath is null) break;
            bool last = closing || (limit is int n && frame + 1 >= n);
            string? failure = RunFrame(last ? _options.ScreenshotPath : null);
            if (failure is not null)
            {
                Console.Error.WriteLine($"Runeway: the screenshot was not saved: {failure}");
                return 4;
            }
            frame++;
            if (last || _replay is { Done: true }) break;
        }
        BenchMarks.FramesDone();
        return 0;
    }

    /// <summary>One frame; with <paramref name="screenshotPath"/> the finished picture is saved (returns why not, on failure).</summary>
    internal string? RunFrame(string? screenshotPath)
    {
        float between = Raylib.GetFrameTime();
        long started = Stopwatch.GetTimestamp();
        _work.Restart();
        // The first frame may have stepped while the window opened: it is only drawn now.
        bool step = !_steppedBeforeWindow && ReadInput(between);
        _steppedBeforeWindow = false;
        var area = _window.GameArea;
        if (step) Step();
        _world.UI.Layout();
        _audio?.Update();
        long stepped = Stopwatch.GetTimestamp();

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _ui.Prepare(_world);
        _window.BeginPicture();
        // Nothing of the scene would show under an opaque screen (the shop).
        SceneDrawn = DrawnLayers.Scene && !_ui.CoversScene;
        if (SceneDrawn) _scene.Draw(_world);
        else Raylib.ClearBackground(Color.Black);
        if (DrawnLayers.Ui) _ui.Draw(_world);
        // The bot plays without keys: their captions would only clutter the view.
        var wheel = _bot is null ? _router.KeysFinger.Wheel(_world) : null;
        Rect? screenButton = _bot is null && wheel is not { IsShown: true } && ScreenButton.TryFind(_world, out var button) ? button : null;
        if (DrawnLayers.Ui && DrawnLayers.Text) _keyHints.Draw(wheel, screenButton, area.Height, _router.HasGamepad);
        if (Paused) _overlays.DrawPause(area.Width, area.Height);
        if (_overlays.ShowStats) _overlays.DrawStats(area.Width, area.Height, _world.ObjectCount);
        _window.ShowPicture();
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        string? failure = screenshotPath is null ? null : Screenshot.Save(screenshotPath);
        if (_keyScreenshot) SaveKeyScreenshot();
        _work.Stop();
        _overlays.Record(between, _work.Elapsed.TotalMilliseconds);
        long drawn = Stopwatch.GetTimestamp();
        _present.Restart();
        Raylib.EndDrawing(); // swaps the buffers: the GPU's work, vsync and any frame limit wait here
        _overlays.RecordPresent(_present.Elapsed.TotalMilliseconds);
        long presented = Stopwatch.GetTimestamp();
        if (_framesShown++ == 0)
        {
            BenchMarks.FirstFramePresented();
            // The faces the first frame's texts did not ask for, before any frame can show them.
            _fonts.MakeAll();
        }
        _sprites.UploadPainted();
        LastFrame = new FrameParts(Stopwatch.GetElapsedTime(started, stepped), Stopwatch.GetElapsedTime(stepped, drawn),
            Stopwatch.GetElapsedTime(drawn, presented), Stopwatch.GetElapsedTime(presented));
        return failure;
    }

    private bool ReadInput(float between)
    {
        RaylibInputReader.Read(_input);
        return _replay is null ? TakeInput(between) : TakeRecordedInput();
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

    /// <summary>The window's input for this frame, and the bot's touches; true: the world steps.</summary>
    private bool TakeInput(float between)
    {
        HandleRequests(_router.TakeKeys(_input));
        _window.UpdateLayout();
        var area = _window.GameArea;
        _input.SetGameArea(area.X, area.Y, area.Width, area.Height, _window.RenderScale);
        // --frames runs are repeatable: every frame is the same length whatever the machine does.
        _input.Dt = _options.Frames is not null ? HeadlessLoop.FrameSeconds : Math.Clamp(between, 0f, 0.1f);
        BotTouches();
        return true;
    }

    /// <summary>The bot's touches of this frame (its finger lifted while paused), written into the input's events so a recording holds them.</summary>
    private void BotTouches()
    {
        if (_bot is null) return;
        _botTouches.Journal = _input.Events;
        if (Paused) _bot.Lift(_world);
        else _bot.BeforeFrame(_world);
        _botTouches.Journal = null;
    }

    /// <summary>Steps the world with this frame's input, and writes it down (or, replaying, checks the state against the recording).</summary>
    private void Step()
    {
        _router.Feed(_input);
        _world.Step(_input.Dt);
        _recording?.AfterStep(_input);
        _replay?.AfterStep();
    }

    /// <summary>
    /// Replaying: of the window's keys Esc pauses the replay (the world does not step), F3, F11 and M do as
    /// ever (not F12: the replay's data folder is thrown away); then the recorded frame takes the input's
    /// place. False while paused or once the recording is done.
    /// </summary>
    private bool TakeRecordedInput()
    {
        for (int i = 0; i < _input.KeyPressCount; i++)
        {
            if (_input.KeyPress(i) == (int)Key.Escape) _replayPaused = !_replayPaused;
        }
        var live = HostRequests.None;
        for (int i = 0; i < _input.KeyPressCount; i++)
        {
            live ^= (Key)_input.KeyPress(i) switch
            {
                Key.F11 => HostRequests.ToggleFullscreen,
                Key.F3 => HostRequests.ToggleStats,
                Key.M => HostRequests.ToggleMute,
                _ => HostRequests.None,
            };
        }
        HandleRequests(live);
        _window.UpdateLayout();
        if (_replayPaused || !_replay!.Next(_input)) return false;
        // The recorded keys do in the world what they did (the game's pause, the keys' finger); the host's own requests were the run's.
        _router.TakeKeys(_input);
        return true;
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
        // The recording's end first, then the world: disposing it flushes the preference store, whatever happens to the window.
        _recording?.Dispose();
        try { _world.Dispose(); }
        finally
        {
            _audio?.Dispose();
            _scene?.Dispose();
            _fonts.Dispose();
            _textures?.Dispose();
            _sprites.Dispose();
            // A start that failed before the window was taken: it is closed all the same.
            try { _window ??= _opening.Finish(); }
            catch (Exception) { }
            _window?.Dispose();
            _warmUp?.Stop();
        }
    }
}
