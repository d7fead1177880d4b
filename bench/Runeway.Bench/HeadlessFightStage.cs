using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.Assets;
using Runeway.Game.Bot;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Bench;

/// <summary>
/// A shipped level played headless as the host plays it (log.txt written, warnings to the console),
/// with the runner taken to its busiest part and held there in full fight: everyone on the part
/// awake and too sturdy to fall, the launchers woken again whenever they have fired, and a finger
/// on the wheel casting attacks, shields and transformations of several magics one after the other.
/// </summary>
internal sealed class HeadlessFightStage : IDisposable
{
    private static readonly WheelFinger.Cast[] Casts =
    [
        new("default", SpellType.Attack, 420f),
        new("ember", SpellType.Attack, 760f),
        new("default", SpellType.Shield, 700f),
        new("storm", SpellType.Attack, 900f),
        new("default", SpellType.Transformation, 120f),
        new("frost", SpellType.Shield, 700f),
        new("storm", SpellType.Transformation, 420f),
        new("default", SpellType.Transformation, -120f),
    ];

    public const float FrameSeconds = 1f / 60f;

    private readonly string _data;
    private readonly GameContent _content;
    private WheelFinger? _finger;

    public World World { get; }

    /// <summary>The content the stage's game was installed with.</summary>
    public GameContent Content => _content;

    /// <summary>The part the runner stands at, counted from 0 along the track.</summary>
    public int PartIndex { get; private set; }

    public EnemyControllerComponent[] Enemies { get; private set; } = [];
    public ActivatableProjectile[] Launchers { get; private set; } = [];
    public LaserController[] Lasers { get; private set; } = [];
    public WheelController Wheel { get; private set; } = null!;

    /// <param name="levelIndex">The level, counted from 0 as the play order lists it.</param>
    /// <param name="console">Where the console's lines go instead of standard output and error (tests).</param>
    public HeadlessFightStage(int levelIndex, int seed = 7, TextWriter? console = null)
    {
        _data = Path.Combine(Path.GetTempPath(), "runeway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        // Past the tutorial, every kind learned: the wheel offers all three.
        File.WriteAllText(Path.Combine(_data, "prefs.json"),
            $"{{\"curentLVL\": {levelIndex}, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2}}");
        World = new World(new WorldOptions
        {
            DataFolder = _data,
            ScreenWidth = 720,
            ScreenHeight = 1280,
            LogToFile = true,
            AppName = "Runeway bench",
            RandomSeed = seed,
            // As the host sets it up: warnings and errors on the console, everything in log.txt.
            LogSinks = [new ConsoleLogSink { MinimumLevel = LogLevel.Warning, Out = console, Error = console }],
        });
        GameContent? content = null;
        if (GameSetup.Install(World, () => content = GameAssets.Load(GameSetup.DefaultContentFolder, World.Templates)) is { } error)
        {
            throw new InvalidOperationException("the content did not load: " + error);
        }
        _content = content!;
        WaitForScene();
    }

    public PlayerStateManager Player => World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player");

    public int PartCount => Parts().Count;

    /// <summary>The level's parts in track order, each with what it carries that fights back.</summary>
    public List<(TrackPart Part, int Enemies, int Launchers, int Lasers, int Fields, int Walls)> Parts()
    {
        var parts = World.FindAll<TrackPart>().Where(p => p is not FinishTrackPart).OrderBy(p => p.Transform.Position.Z).ToList();
        int Count<T>(TrackPart part) where T : Component =>
            World.FindAll<T>().Count(c => c.Transform.IsChildOf(part.Transform) && c.GameObject.ActiveInHierarchy);
        return parts.Select(p => (p, Count<EnemyControllerComponent>(p), Count<ActivatableProjectile>(p), Count<LaserController>(p),
            Count<DamageFieldObstacle>(p), World.FindAll<HealthContainer>().Count(h => h.Transform.IsChildOf(p.Transform) && h.GameObject.Name.Contains("Wall")))).ToList();
    }

    /// <summary>The part with most that fights back (enemies, launchers and lasers first, then fields and walls).</summary>
    public int BusiestPart()
    {
        var parts = Parts();
        int best = 0, bestScore = -1;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            int score = 10 * (p.Enemies + p.Launchers + p.Lasers) + 5 * p.Fields + p.Walls;
            if (score > bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }

    private void WaitForScene()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (World.Scenes.IsLoadPending || World.FindFirst<PlayerStateManager>() is null or { CurentState: PlayerStateKeys.None }
            || !ItemContainer.SelectedItemsLoaded || GlobalItemManager.IsSaving)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException("the level scene did not settle within 20 s");
            World.Step(0f);
            Thread.Sleep(1);
        }
        Step(2);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameSeconds);
            World.UI.Layout();
        }
    }

    private void Sturdy()
    {
        var health = Player.PlayerComponent!.HealthContainer!;
        health._maxHP = health._hp = 1_000_000;
    }

    /// <summary>Presses Start, runs past the parts before <paramref name="part"/> and stops at its entry, the wheel up.</summary>
    /// <param name="wakeAll">Also wakes every enemy and launcher of the level, wherever it stands (heavier than play gets).</param>
    public void RunTo(int part, bool wakeAll = false)
    {
        Sturdy();
        var start = World.FindObject("StartButton")?.GetComponent<Button>() ?? throw new InvalidOperationException("no Start button");
        if (!start.Press()) throw new InvalidOperationException("Start did not take the press");
        for (int stop = 0; ; stop++)
        {
            if (!StepUntil(() => Player.CurentState == PlayerStateKeys.Casting, 60 * 60)) throw new InvalidOperationException($"the runner never reached stop {stop}");
            Sturdy();
            if (stop == part) break;
            Player.SetState(PlayerStateKeys.Moving);
            Step(2);
        }
        PartIndex = part;
        var here = Parts()[part].Part;
        bool OnPart(Component c) => c.Transform.IsChildOf(here.Transform);
        Enemies = World.FindAll<EnemyControllerComponent>().Where(e => wakeAll || OnPart(e)).ToArray();
        Launchers = World.FindAll<ActivatableProjectile>().Where(l => wakeAll || OnPart(l)).ToArray();
        Lasers = World.FindAll<LaserController>().ToArray();
        foreach (var e in Enemies) e.HealthContainer!._maxHP = e.HealthContainer._hp = 1_000_000;
        foreach (var h in World.FindAll<HealthContainer>().Where(OnPart)) h._maxHP = h._hp = 1_000_000;
        if (wakeAll)
        {
            foreach (var e in Enemies) e.Activate();
            foreach (var l in Launchers) l.Activate();
        }
        Wheel = World.FindFirst<WheelController>() ?? throw new InvalidOperationException("no wheel");
        World.UI.Layout();
        // A brisk player: 540 degrees a second around the wheel, 0.3 s between casts, over and over.
        _finger = new WheelFinger(Casts, 540f, 0.3f, loops: true, _content, Player.SpellCaster!.SpellLoader!, Wheel,
            kind => CentreOf(SpellWheelScreen.SpellButtons.Single(b => b.Type == kind).Name));
    }

    private Vector2 CentreOf(string name) =>
        (World.FindObject(name) ?? throw new InvalidOperationException($"'{name}' is not on screen")).GetComponent<RectTransform>()!.ScreenCenter;

    private bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step(1);
        }
        return done();
    }

    /// <summary>One frame of the fight as the host runs it: <see cref="World.Step"/>, then the UI's layout.</summary>
    public void FightFrame(float dt = FrameSeconds)
    {
        World.Step(dt);
        World.UI.Layout();
    }

    /// <summary>
    /// What the stage does before a frame: the finger's touch for it, and a launcher that has
    /// fired woken again (in play each wakes once, when its part is reached).
    /// </summary>
    public void BeforeFrame(float dt = FrameSeconds)
    {
        _finger?.Frame(World.Input, dt);
        foreach (var launcher in Launchers)
        {
            if (!launcher.IsCharging && launcher.ChargingProjectile is null) launcher.Activate();
        }
    }

    /// <summary>Bytes of log.txt (and the full log it rolled over to) so far.</summary>
    public long LogBytes()
    {
        long bytes = 0;
        foreach (var name in new[] { "log.txt", "log.txt.1" })
        {
            var file = new FileInfo(Path.Combine(_data, name));
            if (file.Exists) bytes += file.Length;
        }
        return bytes;
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
