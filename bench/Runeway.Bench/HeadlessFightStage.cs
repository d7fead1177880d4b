using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.Assets;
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
    /// <summary>One cast: the magic that holds the spell, the kind's button and how far the finger circles (degrees, sign is the direction).</summary>
    private readonly record struct Cast(string Magic, SpellType Kind, float Degrees);

    private static readonly Cast[] Casts =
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

    /// <summary>How fast the finger circles the wheel, degrees per second (a brisk player).</summary>
    private const float TurnSpeed = 540f;

    public const float FrameSeconds = 1f / 60f;

    private readonly string _data;
    private readonly GameContent _content;
    private readonly (MagicSO Magic, List<SpellSO> Spells)[] _magics;
    private Vector2[] _buttons = [];
    private Vector2 _centre;
    private int _cast, _step;
    private float _angle, _radius, _turned;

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
        _magics = Casts.Select(c => _content.Find<MagicSO>(c.Magic) ?? throw new InvalidOperationException($"no magic {c.Magic}"))
            .Select(m => (m, m.Spells)).ToArray();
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
        _buttons = Casts.Select(c => CentreOf(SpellWheelScreen.SpellButtons.Single(b => b.Type == c.Kind).Name)).ToArray();
        _centre = Wheel.WheelCentre;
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
        Finger(dt);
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

    /// <summary>The next cast's touch: down on its button, circling the wheel, lifted, a breath, then the next.</summary>
    private void Finger(float dt)
    {
        var input = World.Input;
        var cast = Casts[_cast];
        switch (_step)
        {
            case 0:
                // Another magic between casts, as the shop hands it over.
                // (Its list of spells made once beforehand: the shop's hand-over is not what is measured.)
                var loader = Player.SpellCaster!.SpellLoader!;
                (loader._magicSO, loader._spells) = _magics[_cast];
                var start = _buttons[_cast];
                _radius = Vector2.Distance(start, _centre);
                _angle = MathF.Atan2(start.Y - _centre.Y, start.X - _centre.X);
                _turned = 0f;
                input.Press(0, start);
                _step = 1;
                break;
            case 1:
                float step = MathF.Min(TurnSpeed * dt, MathF.Abs(cast.Degrees) - _turned);
                _turned += step;
                _angle += MathF.Sign(cast.Degrees) * step * MathF.PI / 180f;
                input.Move(0, _centre + new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * _radius);
                if (_turned >= MathF.Abs(cast.Degrees) - 1e-3f) _step = 2;
                break;
            case 2:
                input.Release(0);
                _step = 3;
                _turned = 0f;
                break;
            default:
                _turned += dt;
                if (_turned >= 0.3f)
                {
                    _cast = (_cast + 1) % Casts.Length;
                    _step = 0;
                }
                break;
        }
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
