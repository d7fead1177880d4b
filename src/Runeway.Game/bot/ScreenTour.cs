using System.Collections;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Menus;
using Runeway.Game.Screens;
using Runeway.Game.Spells;

namespace Runeway.Game.Bot;

/// <summary>
/// One level with every screen of it shown at least once: the <see cref="AutoPlayer"/> plays, and
/// taps on the drawn controls (found as the bot finds them) open what it never opens: the settings
/// and the shop from the start screen, the pause screen and its settings at the first stop. At a
/// later stop, once every spell kind was cast, the player's hit points are taken away, and the bot
/// respawns; then it wins, opens the chest, declines the prize and reaches the next start screen.
/// Call <see cref="BeforeFrame"/> before each step and <see cref="AfterFrame"/> after it. Meant for
/// a level with every kind learned, three keys held and a prize due (see <see cref="Progress"/>).
/// </summary>
public sealed class ScreenTour
{
    /// <summary>The tour's own finger, beside the bot's.</summary>
    public const int FingerId = AutoPlayer.FingerId + 1;

    /// <summary>The showcase level: every obstacle, and a prize at its win.</summary>
    public const int ShowcaseLevel = 10;

    private readonly World _world;
    private readonly IEnumerator _script;
    // The tour's own bot looks at the tour's capture of the frame; a caller's bot captures for itself.
    private readonly bool _ownBot;
    private bool _botPlays;
    private int _frames;
    private DrawnScene? _seen;
    // The last frame's capture, taken after it: nothing has changed since when the next frame begins.
    private bool _seenAfterFrame;

    public ScreenTour(World world, AutoPlayer? bot = null)
    {
        _world = world;
        _ownBot = bot is null;
        Bot = bot ?? new AutoPlayer();
        _script = Script();
    }

    public AutoPlayer Bot { get; }

    /// <summary>The tour reached the next level's start screen.</summary>
    public bool Done { get; private set; }

    /// <summary>The spell kinds the bot cast so far.</summary>
    public SortedSet<SpellType> Casts { get; } = new();

    /// <summary>The screens shown so far, in the words of <see cref="Screen"/>.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>The screen the last frame showed: "idle", "settings", "shop", "run", "wheel", "pause", "death", "chest", "win" or "prize".</summary>
    public string Screen { get; private set; } = "";

    /// <summary>
    /// The stored progress the tour is meant for, at level number <paramref name="level"/>: the
    /// introduction seen, every spell kind learned, the shop open, three keys for the chest.
    /// </summary>
    public static void Progress(World world, int level = ShowcaseLevel)
    {
        world.Prefs.SetInt(EducationChecker._educationComplitedKey, 1);
        world.Prefs.SetInt(LevelManager._playerPrefscurentLvLDataName, level - 1);
        world.Prefs.SetInt(LevelManager.LevelsWonKey, level - 1);
        foreach (var kind in SpellLearnedData.TaughtKinds) world.Prefs.SetInt(SpellLearnedData.KeyOf(kind), (int)SpellTypeLearnStatus.Learned);
        world.Prefs.SetInt(KeyManager.KeysKey, 3);
    }

    public void BeforeFrame()
    {
        if (!_seenAfterFrame) _seen = SceneCapture.Capture(_world);
        _seenAfterFrame = false;
        if (!Done && !_script.MoveNext()) Done = true;
        if (_botPlays && _ownBot) Bot.Frame(_seen!, _world.Input);
        else if (_botPlays) Bot.BeforeFrame(_world);
        else Bot.Lift(_world);
        string doing = Bot.Doing;
        if (doing.StartsWith("shooting", StringComparison.Ordinal)) Casts.Add(SpellType.Attack);
        else if (doing.StartsWith("holding a shield", StringComparison.Ordinal)) Casts.Add(SpellType.Shield);
        else if (doing.StartsWith("turning the part", StringComparison.Ordinal)) Casts.Add(SpellType.Transformation);
    }

    /// <summary>Notes the screen the frame showed (see <see cref="Screen"/>).</summary>
    public string AfterFrame()
    {
        _frames++;
        _seen = SceneCapture.Capture(_world);
        _seenAfterFrame = true;
        Screen = ScreenOf(_seen);
        if (!Shown.Contains(Screen)) Shown.Add(Screen);
        return Screen;
    }

    private static string ScreenOf(DrawnScene seen)
    {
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

    private bool Shows(string name) => _seen is { } seen && seen.TryControl(name, out _);

    private bool WheelShown => _seen?.Wheel is not null;

    /// <summary>Taps <paramref name="name"/> (again every half second) until <paramref name="until"/> holds.</summary>
    private IEnumerable Tap(string name, Func<bool> until)
    {
        for (int tries = 0; !until(); tries++)
        {
            if (tries > 40) throw new InvalidOperationException($"the tour tapped {name} 40 times, and it did not lead on");
            if (_seen is { } seen && seen.TryControl(name, out var at))
            {
                _world.Input.Press(FingerId, at);
                yield return null;
                _world.Input.Release(FingerId);
            }
            for (int i = 0; i < 30 && !until(); i++) yield return null;
        }
    }

    private static IEnumerable Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private IEnumerable WaitFor(string what, Func<bool> until, int limit = 30_000)
    {
        for (int i = 0; !until(); i++)
        {
            if (i > limit) throw new InvalidOperationException($"the tour waited {limit} frames for {what} (frame {_frames}, bot {Bot.Doing})");
            yield return null;
        }
    }

    private IEnumerable BotPlays(bool plays)
    {
        _botPlays = plays;
        yield break;
    }

    private IEnumerable Kill()
    {
        var health = _world.FindFirst<PlayerComponent>()?.HealthContainer ?? throw new InvalidOperationException("the tour found no player to hit");
        health.ChangeHP(-health.HP);
        yield break;
    }

    private IEnumerator Script()
    {
        IEnumerable[] steps =
        [
            WaitFor("the start screen", () => Shows(UI_IdleCanvas.StartButtonName)),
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
            BotPlays(true),
            // The first stop: the bot casts a while, then the pause screen and its settings.
            WaitFor("the first stop", () => WheelShown),
            Wait(240),
            BotPlays(false),
            Tap(PauseMenu.CornerButtonName, () => Shows(PauseMenu.ResumeButtonName)),
            Wait(40),
            Tap(PauseMenu.SettingsButtonName, () => Shows(SettingsScreen.BackButtonName)),
            Wait(40),
            Tap(SettingsScreen.BackButtonName, () => Shows(PauseMenu.ResumeButtonName)),
            Wait(20),
            Tap(PauseMenu.ResumeButtonName, () => !Shows(PauseMenu.ResumeButtonName)),
            BotPlays(true),
            // A death at a later stop, once every kind was cast (or a while has passed), and the respawn.
            WaitFor("every spell kind cast", () => Casts.Count == 3 || _frames > 6000),
            WaitFor("a stop", () => WheelShown),
            Wait(60),
            Kill(),
            WaitFor("the death screen", () => Shows(DeathUIController.RespawnButtonName), 600),
            WaitFor("the respawn", () => !Shows(DeathUIController.RespawnButtonName), 3000),
            // The win, the chest, the prize and the next level's start screen.
            WaitFor("the win", () => Shows(WinScreen.LoseBonusButtonName) || Shows(ChestScreen.SkipButtonName) || Shows(ChestScreen.SlotName(0))),
            WaitFor("the next start screen", () => Shows(UI_IdleCanvas.StartButtonName)),
            BotPlays(false),
            Wait(120),
        ];
        foreach (var step in steps)
        {
            foreach (var _ in step) yield return null;
        }
    }
}
