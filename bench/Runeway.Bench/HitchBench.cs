using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Game.Bot;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Menus;
using Runeway.Game.Screens;

namespace Runeway.Bench;

/// <summary>
/// Hitches over a whole level played in the window with vsync off: the bot plays the showcase
/// level (every obstacle, every spell kind learned, three keys held, a prize due at its win) and a
/// small scripted tour shows what the bot never opens: the settings and the shop from the start
/// screen, the pause screen and its settings during the run, and a death (the hit points taken
/// away) before the bot respawns. Every frame's time is kept with the screen it showed; the first
/// frame is left out of the maximum (it uploads what the start prepared).
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- hitches [level]
/// </summary>
public static class HitchBench
{
    private const int TourFinger = 31;
    private const int FrameCap = 40_000;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : 10;
        if (DisplayCheck.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 3;
        }
        string data = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Every spell kind learned, the introduction seen, the shop open, three keys for the chest.
            File.WriteAllText(Path.Combine(data, "prefs.json"), string.Create(CultureInfo.InvariantCulture,
                $"{{\"EduComp\": 1, \"curentLVL\": {level - 1}, \"levelsWon\": {level - 1}, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2, \"keys\": 3}}"));
            return Play(data, level);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Play(string data, int level)
    {
        var clock = Stopwatch.StartNew();
        // Frames of 1/60 s of game time whatever the machine does: every run plays the same frames.
        var options = new HostOptions { Size = (720, 1280), VSync = false, DataDir = data, Frames = FrameCap, Language = "en" };
        using var host = HostLoop.Create(options);
        Raylib.SetTargetFPS(0);
        double startMs = clock.Elapsed.TotalMilliseconds;
        var world = host.World;
        var bot = new AutoPlayer();
        var tour = new Tour(world, bot);
        var times = new List<double>(FrameCap);
        var screens = new List<string>(FrameCap);
        var frame = new Stopwatch();
        while (times.Count < FrameCap && !tour.Done)
        {
            tour.BeforeFrame();
            frame.Restart();
            host.RunFrame(null);
            times.Add(frame.Elapsed.TotalMilliseconds);
            screens.Add(tour.AfterFrame());
        }
        Report(level, startMs, times, screens, tour);
        return tour.Done ? 0 : 8;
    }

    private static void Report(int level, double startMs, List<double> times, List<string> screens, Tour tour)
    {
        var sorted = times.Skip(1).OrderBy(t => t).ToList();
        double median = sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5;
        int worst = 1;
        for (int i = 1; i < times.Count; i++) if (times[i] > times[worst]) worst = i;
        static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine(F($"Level {level} in the window, 720x1280, vsync off, {times.Count} frames ({(tour.Done ? "whole tour" : "cut at the frame cap")}):"));
        Console.WriteLine(F($"  start to the first frame: {startMs:0} ms (window, world, content, scene); first frame {times[0]:0.0} ms"));
        Console.WriteLine(F($"  median {median:0.000} ms, max after the first frame {times[worst]:0.000} ms at frame {worst} ({screens[worst]}), max/median {times[worst] / median:0.00}x"));
        Console.WriteLine("  screens shown: " + string.Join(", ", screens.Distinct()));
        Console.WriteLine("  spell kinds cast: " + string.Join(", ", tour.Casts));
        var over = new List<int>();
        for (int i = 1; i < times.Count; i++) if (times[i] > 2 * median) over.Add(i);
        Console.WriteLine(F($"  frames above 2x the median: {over.Count}"));
        foreach (int i in over.OrderByDescending(i => times[i]).Take(40).OrderBy(i => i))
        {
            Console.WriteLine(F($"    frame {i,6}  {times[i],8:0.00} ms  {times[i] / median,6:0.0}x  {screens[i]}"));
        }
        foreach (var g in screens.Skip(1).Zip(times.Skip(1)).GroupBy(p => p.First))
        {
            var ts = g.Select(p => p.Second).OrderBy(t => t).ToList();
            Console.WriteLine(F($"  {g.Key,-9} {ts.Count,6} frames  median {ts[ts.Count / 2],7:0.000} ms  max {ts[^1],8:0.000} ms"));
        }
    }

    /// <summary>
    /// The scripted part of the run: taps on named controls (found as the bot finds them, among the
    /// drawn ones) for the screens the bot does not visit, the bot's own play for the rest.
    /// </summary>
    private sealed class Tour
    {
        private readonly World _world;
        private readonly AutoPlayer _bot;
        private readonly IEnumerator _script;
        private bool _botPlays;
        private int _frames;

        public Tour(World world, AutoPlayer bot)
        {
            _world = world;
            _bot = bot;
            _script = Script();
        }

        public bool Done { get; private set; }

        public SortedSet<string> Casts { get; } = new(StringComparer.Ordinal);

        public void BeforeFrame()
        {
            if (!_script.MoveNext()) Done = true;
            if (_botPlays) _bot.BeforeFrame(_world);
            else _bot.Lift(_world);
            string doing = _bot.Doing;
            if (doing.StartsWith("shooting", StringComparison.Ordinal)) Casts.Add("attack");
            else if (doing.StartsWith("holding a shield", StringComparison.Ordinal)) Casts.Add("shield");
            else if (doing.StartsWith("turning the part", StringComparison.Ordinal)) Casts.Add("transformation");
        }

        /// <summary>The screen the frame showed, by the controls on it.</summary>
        public string AfterFrame()
        {
            _frames++;
            var seen = SceneCapture.Capture(_world);
            if (seen.TryControl(SettingsScreen.BackButtonName, out _)) return "settings";
            if (seen.TryControl(PauseMenu.ResumeButtonName, out _)) return "pause";
            if (seen.TryControl(ShopScreen.BackButtonName, out _)) return "shop";
            if (seen.TryControl(PrizeCollectingScreen.DeclineButtonName, out _)) return "prize";
            if (seen.TryControl(ChestScreen.SkipButtonName, out _) || seen.TryControl(ChestScreen.SlotName(0), out _)) return "chest";
            if (seen.TryControl(WinScreen.LoseBonusButtonName, out _)) return "win";
            if (seen.TryControl(DeathUIController.RespawnButtonName, out _)) return "death";
            if (seen.TryControl(UI_IdleCanvas.StartButtonName, out _)) return "idle";
            return seen.Wheel is not null ? "wheel" : "run";
        }

        private bool Shows(string name) => SceneCapture.Capture(_world).TryControl(name, out _);

        /// <summary>Taps <paramref name="name"/> (again every half second) until <paramref name="until"/> holds.</summary>
        private IEnumerable Tap(string name, Func<bool> until)
        {
            for (int tries = 0; !until(); tries++)
            {
                if (tries > 40) throw new InvalidOperationException($"tapping {name} did not lead on");
                if (SceneCapture.Capture(_world).TryControl(name, out var at))
                {
                    _world.Input.Press(TourFinger, at);
                    yield return null;
                    _world.Input.Release(TourFinger);
                }
                for (int i = 0; i < 30 && !until(); i++) yield return null;
            }
        }

        private static IEnumerable Wait(int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
        }

        private IEnumerable WaitFor(Func<bool> what, int limit = 20_000)
        {
            for (int i = 0; !what(); i++)
            {
                if (i > limit) throw new InvalidOperationException("the tour waited too long");
                yield return null;
            }
        }

        private IEnumerator Script()
        {
            IEnumerable[] steps =
            [
                WaitFor(() => Shows(UI_IdleCanvas.StartButtonName)),
                Wait(60),
                // The start screen's corner holds the settings gear.
                Tap(PauseMenu.CornerButtonName, () => Shows(SettingsScreen.BackButtonName)),
                Wait(40),
                Tap(SettingsScreen.BackButtonName, () => !Shows(SettingsScreen.BackButtonName)),
                Wait(30),
                Tap(UI_IdleCanvas.ShopButtonName, () => Shows(ShopScreen.BackButtonName)),
                Wait(60),
                Tap(ShopScreen.BackButtonName, () => !Shows(ShopScreen.BackButtonName)),
                Wait(30),
                Bot(true),
                // The run's first stop: let it cast a while, then pause and open the settings from there.
                WaitFor(() => SceneCapture.Capture(_world).Wheel is not null),
                Wait(240),
                Bot(false),
                Tap(PauseMenu.CornerButtonName, () => Shows(PauseMenu.ResumeButtonName)),
                Wait(40),
                Tap(PauseMenu.SettingsButtonName, () => Shows(SettingsScreen.BackButtonName)),
                Wait(40),
                Tap(SettingsScreen.BackButtonName, () => Shows(PauseMenu.ResumeButtonName)),
                Wait(20),
                Tap(PauseMenu.ResumeButtonName, () => !Shows(PauseMenu.ResumeButtonName)),
                Bot(true),
                // A death at a later stop, and the bot's respawn.
                WaitFor(() => Casts.Count == 3 || _frames > 6000),
                WaitFor(() => SceneCapture.Capture(_world).Wheel is not null),
                Wait(60),
                Kill(),
                WaitFor(() => Shows(DeathUIController.RespawnButtonName), 600),
                WaitFor(() => !Shows(DeathUIController.RespawnButtonName), 3000),
                // On to the win, the chest, the prize and the next level's start screen.
                WaitFor(() => Shows(WinScreen.LoseBonusButtonName) || Shows(ChestScreen.SkipButtonName) || Shows(ChestScreen.SlotName(0))),
                WaitFor(() => Shows(UI_IdleCanvas.StartButtonName)),
                Bot(false),
                Wait(120),
            ];
            foreach (var step in steps)
            {
                foreach (var _ in step) yield return null;
            }
        }

        private IEnumerable Bot(bool plays)
        {
            _botPlays = plays;
            yield break;
        }

        private IEnumerable Kill()
        {
            var health = _world.FindFirst<PlayerComponent>()?.HealthContainer ?? throw new InvalidOperationException("no player to hit");
            health.ChangeHP(-health.HP);
            yield break;
        }
    }
}
