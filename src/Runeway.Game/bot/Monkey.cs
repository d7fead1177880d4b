using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Input;
using Runeway.Engine.Randomness;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Menus;
using Runeway.Game.Screens;

namespace Runeway.Game.Bot;

/// <summary>The screens the monkey is let loose on.</summary>
public enum MonkeyScreen { Idle, Wheel, Death, Win, Chest, Shop, Prize, Pause, Settings }

/// <summary>
/// Random input on every screen of the game: the game is put on a screen (as a player gets there,
/// or by the shortest way: a win or a death called for), then touches, drags and several fingers
/// at once are thrown at it, with keys and a gamepad when the host gives a way to feed them
/// (<see cref="KeysAndPad"/>); when the input leaves the screen the game is put back on it,
/// until every screen had its frames. Every failure is told with the seed, the screen and the
/// frame. Afterwards the bot must still win a level in the same world.
/// </summary>
public sealed class Monkey
{
    public const float FrameSeconds = 1f / 60f;


    /// <summary>Frames the game may take to reach a screen it was sent to.</summary>
    public const int SteerFrames = 60 * 30;

    /// <summary>Tries in a row to put the game on a screen before that screen counts as out of reach.</summary>
    public const int SteerTries = 5;

    private readonly World _world;
    private readonly RandomSource _random;
    private readonly ErrorCounter _errors = new();
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly List<string> _faults = new();
    private List<SeenControl> _controls = [];
    private MonkeyScreen _screen;
    private int _frame;
    private bool _settingsFromPause;

    /// <param name="world">A world with the game installed (<see cref="GameSetup"/>).</param>
    public Monkey(World world, int seed)
    {
        _world = world;
        Seed = seed;
        _random = new RandomSource(seed);
        world.Log.AddSink(_errors);
    }

    public int Seed { get; }

    /// <summary>The monkey's fingers: the mouse's (0) and three touch points unless the host says otherwise.</summary>
    public int[] Fingers { get; init; } = [0, 1, 2, 3];

    /// <summary>Where the fingers' touches go; the world's own input when null.</summary>
    public TouchInput? Touches { get; init; }

    /// <summary>How one frame of the given seconds is stepped (the host's way, its input router included); a plain step when null.</summary>
    public Action<float>? StepFrame { get; init; }

    private TouchInput Input => Touches ?? _world.Input;

    /// <summary>
    /// Puts one frame of random keys and gamepad input into the world (the host's way from raw input
    /// to the world); called before each frame thrown at a screen, with the monkey's random source.
    /// </summary>
    public Action<World, RandomSource>? KeysAndPad { get; init; }

    /// <summary>Lets go of every key and button held (before the game is put on a screen).</summary>
    public Action<World>? LetGo { get; init; }

    /// <summary>The screen the game shows on top, or null (running along, or between screens).</summary>
    public static MonkeyScreen? ScreenOf(World world)
    {
        if (Shows(world, SettingsScreen.ScreenName)) return MonkeyScreen.Settings;
        if (Shows(world, PauseMenu.ScreenName)) return MonkeyScreen.Pause;
        if (Shows(world, PrizeCollectingScreen.CanvasName)) return MonkeyScreen.Prize;
        if (Shows(world, ShopScreen.CanvasName)) return MonkeyScreen.Shop;
        if (Shows(world, ChestScreen.ScreenName)) return MonkeyScreen.Chest;
        if (Shows(world, WinScreen.CanvasName)) return MonkeyScreen.Win;
        if (Shows(world, DeathUIController.ScreenName)) return MonkeyScreen.Death;
        if (world.FindFirst<WheelController>() is { IsShown: true }) return MonkeyScreen.Wheel;
        if (Shows(world, UI_IdleCanvas.StartButtonName)) return MonkeyScreen.Idle;
        return null;
    }

    /// <summary>The screen on top, the player's state and the controls on the screen, for a failure's message.</summary>
    private string Showing() =>
        $"{ScreenOf(_world)?.ToString() ?? "no screen"}, the player {(_world.FindFirst<PlayerStateManager>()?.CurentState.ToString() ?? "absent")}, controls: {string.Join(", ", SceneCapture.Capture(_world).Controls.Select(c => c.Name))}";

    private static bool Shows(World world, string name) => world.FindObject(name) is { ActiveInHierarchy: true };

    /// <summary>Throws <paramref name="framesPerScreen"/> frames of input at each screen, then has the bot play a level.</summary>
    public MonkeyReport Run(int framesPerScreen, Action<string>? progress = null)
    {
        var frames = new Dictionary<MonkeyScreen, int>();
        var steers = new Dictionary<MonkeyScreen, int>();
        foreach (var screen in Enum.GetValues<MonkeyScreen>())
        {
            _screen = screen;
            frames[screen] = 0;
            steers[screen] = 0;
            int failedInARow = 0;
            while (frames[screen] < framesPerScreen && _faults.Count < 20)
            {
                if (ScreenOf(_world) != screen)
                {
                    LetGoOfAll();
                    steers[screen]++;
                    if (Steer(screen)) failedInARow = 0;
                    else if (++failedInARow >= SteerTries)
                    {
                        Fault($"the game could not be put on the {screen} screen ({SteerTries} tries; it shows {Showing()})");
                        break;
                    }
                    continue;
                }
                Throw();
                Step();
                frames[screen]++;
            }
            LetGoOfAll();
            progress?.Invoke($"{screen}: {frames[screen]} frames, put on it {steers[screen]} times");
        }

        // Still playable: the bot wins the level the monkey left the game at.
        _screen = MonkeyScreen.Idle;
        LevelCheckResult? after = null;
        if (Home())
        {
            int level = LevelManager.GetCurentLevelID();
            try { after = LevelCheck.Play(_world, level, respawns: true); }
            catch (Exception e) { Fault($"the bot's level afterwards failed: {e.GetType().Name}: {e.Message}"); }
            if (after is { Won: false }) Fault($"afterwards the bot did not win: {after}");
        }
        else Fault("afterwards the start screen could not be reached");
        if (_errors.Count > 0 && _faults.Count == 0) Fault($"{_errors.Count} errors logged, the first: {_errors.First}");
        return new MonkeyReport(Seed, frames, steers, _faults, after);
    }

    // ---- the input ----

    private void Throw()
    {
        if (_frame % 15 == 0 || _controls.Count == 0) _controls = [.. SceneCapture.Capture(_world).Controls];
        var size = new Vector2(_world.Screen.Width, _world.Screen.Height);
        foreach (int finger in Fingers)
        {
            // Mostly one finger, now and then a second or third at once.
            float downChance = finger <= 1 ? 0.08f : 0.01f;
            if (!_down.TryGetValue(finger, out var at))
            {
                if (_random.Value >= downChance) continue;
                var where = Target(size);
                _down[finger] = where;
                Input.Press(finger, where);
                continue;
            }
            if (_random.Value < 0.12f)
            {
                _down.Remove(finger);
                Input.Release(finger);
                continue;
            }
            // A drag: small steps mostly, a long sweep sometimes, a little past the edges too.
            float step = _random.Value < 0.1f ? 200f : 24f;
            var next = at + new Vector2(_random.Range(-step, step), _random.Range(-step, step));
            next = Vector2.Clamp(next, new Vector2(-10f), size + new Vector2(10f));
            _down[finger] = next;
            Input.Move(finger, next);
        }
        KeysAndPad?.Invoke(_world, _random);
    }

    /// <summary>A place to touch: a control on the screen half the time, anywhere otherwise.</summary>
    private Vector2 Target(Vector2 size)
    {
        if (_controls.Count > 0 && _random.Value < 0.5f)
        {
            var control = _controls[_random.Range(0, _controls.Count)];
            return control.Centre + new Vector2(_random.Range(-20f, 20f), _random.Range(-20f, 20f));
        }
        return new Vector2(_random.Range(0f, size.X), _random.Range(0f, size.Y));
    }

    private void LetGoOfAll()
    {
        foreach (int finger in _down.Keys) Input.Release(finger);
        _down.Clear();
        LetGo?.Invoke(_world);
        _controls = [];
    }

    private void Step()
    {
        _frame++;
        int errors = _errors.Count;
        try { Frame(FrameSeconds); }
        catch (Exception e) { Fault($"{e.GetType().Name}: {e.Message}"); }
        if (_errors.Count > errors) Fault($"error logged: {_errors.Last}");
    }

    private void Frame(float seconds)
    {
        if (StepFrame is { } step) step(seconds);
        else _world.Step(seconds);
    }

    private void Fault(string what) => _faults.Add($"seed {Seed}, screen {_screen}, frame {_frame}: {what}");

    // ---- putting the game on a screen ----

    private bool Steer(MonkeyScreen screen)
    {
        if (!Home()) return false;
        switch (screen)
        {
            case MonkeyScreen.Idle:
                break;
            case MonkeyScreen.Settings:
                // Every other time through the pause screen of a run under way, otherwise from the start screen's gear.
                if (_settingsFromPause = !_settingsFromPause)
                {
                    if (!Run()) return false;
                    Press(PauseMenu.CornerButtonName);
                    StepFrames(2);
                    Press(PauseMenu.SettingsButtonName);
                }
                else Press(PauseMenu.CornerButtonName);
                break;
            case MonkeyScreen.Shop:
                if (!Shows(_world, UI_IdleCanvas.ShopButtonName))
                {
                    // The shop opens from level 3 on (a reset of the progress takes it away).
                    _world.Prefs.SetInt(LevelManager.LevelsWonKey, Math.Max(2, _world.Prefs.GetInt(LevelManager.LevelsWonKey)));
                    if (!Home(reload: true)) return false;
                }
                Press(UI_IdleCanvas.ShopButtonName);
                break;
            case MonkeyScreen.Prize:
                OfferAPrize();
                break;
            case MonkeyScreen.Wheel:
                return Run();
            case MonkeyScreen.Pause:
                if (!Run()) return false;
                Press(PauseMenu.CornerButtonName);
                break;
            case MonkeyScreen.Death:
                if (!Run()) return false;
                if (_world.FindFirst<PlayerStateManager>()?.PlayerComponent?.HealthContainer is { } health) health.SetHP(health.DeathHP);
                return Until(() => ScreenOf(_world) == MonkeyScreen.Death, 120);
            case MonkeyScreen.Win:
            case MonkeyScreen.Chest:
                // Three keys held (none spent yet) call for the chest at the win; fewer show the win screen.
                KeyManager.ForgetKeys();
                _world.Prefs.SetInt(KeyManager.KeysKey, screen == MonkeyScreen.Chest ? KeyManager.KeysForChest : 0);
                if (!Home(reload: true) || !Press(UI_IdleCanvas.StartButtonName)) return false;
                StepFrames(2);
                _world.FindFirst<PlayerStateManager>()?.SetState(PlayerStateKeys.Win);
                return Until(() =>
                {
                    // A level prize on offer comes first: declined, as a player in a hurry does.
                    if (ScreenOf(_world) == MonkeyScreen.Prize) Press(PrizeCollectingScreen.DeclineButtonName);
                    return ScreenOf(_world) == screen;
                }, 60 * 10);
        }
        StepFrames(2);
        return ScreenOf(_world) == screen;
    }

    /// <summary>The start screen of the level: a pause or the settings closed, the scene built anew.</summary>
    private bool Home(bool reload = true)
    {
        if (_world.FindFirst<PauseMenu>() is { IsPaused: true } pause) pause.Resume();
        if (reload && _world.Scenes.ActiveIndex >= 0 && !_world.Scenes.IsLoadPending) _world.Scenes.ReloadActive();
        return Until(() =>
        {
            if (Shows(_world, IntroductionCard.ButtonName)) Press(IntroductionCard.ButtonName);
            return !_world.Scenes.IsLoadPending && ScreenOf(_world) == MonkeyScreen.Idle && Shows(_world, UI_IdleCanvas.StartButtonName) && ItemContainer.SelectedItemsLoaded;
        }, SteerFrames);
    }

    /// <summary>Start pressed, run to the first stop where the wheel shows.</summary>
    private bool Run() =>
        Press(UI_IdleCanvas.StartButtonName) && Until(() => ScreenOf(_world) == MonkeyScreen.Wheel, SteerFrames);

    private void OfferAPrize()
    {
        var bundle = PrizeManager.PrizeBundle;
        if (bundle is null) return;
        // Gems are always on offer; a magic only while it is not owned.
        foreach (var entry in bundle.OrderBy(e => e.PrizeItem is CurencyPrizeSO ? 0 : 1))
        {
            if (entry.PrizeItem is not { } item) continue;
            PrizeManager.SuperPrizeOpen(item);
            if (Shows(_world, PrizeCollectingScreen.CanvasName)) return;
        }
    }

    private bool Press(string name)
    {
        if (_world.FindObject(name)?.GetComponent<Button>() is not { } button) return false;
        return button.Press();
    }

    private bool Until(Func<bool> done, int maxFrames)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            // The items are read from the disk off the main thread: frames of no time pass meanwhile,
            // so the game does not run on for hundreds of frames however long the disk takes.
            if ((!ItemContainer.SelectedItemsLoaded || GlobalItemManager.IsSaving) && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                try { Frame(0f); }
                catch (Exception e) { Fault($"{e.GetType().Name}: {e.Message}"); }
                Thread.Sleep(1);
                i--;
                continue;
            }
            Step();
        }
        return done();
    }

    private void StepFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Counts the errors logged, keeping the first and the last.</summary>
    private sealed class ErrorCounter : ITextLogSink
    {
        public int Count;
        public string? First, Last;

        public void Write(in LogEntry entry) => Note(entry.Level, entry.Message);

        public void Write(LogLevel level, ReadOnlySpan<char> message, int frame) => Note(level, message);

        private void Note(LogLevel level, ReadOnlySpan<char> message)
        {
            if (level != LogLevel.Error) return;
            Count++;
            Last = message.ToString();
            First ??= Last;
        }
    }
}

/// <summary>What the monkey did on each screen, what failed (seed, screen and frame each), and the bot's level afterwards.</summary>
public sealed record MonkeyReport(int Seed, IReadOnlyDictionary<MonkeyScreen, int> Frames, IReadOnlyDictionary<MonkeyScreen, int> Steers, IReadOnlyList<string> Faults, LevelCheckResult? Afterwards)
{
    public bool Passed => Faults.Count == 0 && Afterwards is { Won: true };

    public string Summary() =>
        $"seed {Seed}: " + string.Join(", ", Frames.Select(f => $"{f.Key} {f.Value} frames ({Steers[f.Key]} times put on it)"))
        + $"; {Faults.Count} faults; afterwards the bot {(Afterwards is { } a ? a.ToString() : "did not play")}";
}
