using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.Bot;

/// <summary>
/// A player made of one finger. Before each frame it puts touches into the touch input, as the
/// desktop's mouse does: it presses Start, Keep moving, Next level and Respawn at their centres,
/// and on the spell wheel it holds a spell button and circles the wheel's centre, then lifts.
/// It reads the scene (<see cref="AutoPlayerSight"/>) but never calls into the game.
///
/// At each part: a shield while something flies at the player; otherwise the next thing with hit
/// points on the part is shot when it stands in the line of fire, or the part is turned until it
/// does; with nothing left, and a safe moment to run, it keeps moving.
/// </summary>
public sealed class AutoPlayer : IPlayingBot
{
    /// <summary>Above the mouse (0), the platform's touch points (1 to 10) and the keys' finger (20).</summary>
    public const int FingerId = 30;

    /// <summary>How fast the finger circles while it charges a spell, degrees per second (three turns a second).</summary>
    public const float ChargeSpeed = 1080f;

    /// <summary>The turn at which an attack's shot is sure to leave (the release power, plus a frame's worth).</summary>
    public const float ShotLeavesAt = AttackSpellComponent.ReleasePower * AttackSpellComponent.AttackDegreesPerPower + 20f;

    /// <summary>The wheel's turn for an attack: a third of a power past what a shot needs.</summary>
    public const float AttackTurn = (AttackSpellComponent.ReleasePower + 1f / 3f) * AttackSpellComponent.AttackDegreesPerPower;

    /// <summary>How fast the part is turned at most, wheel degrees per second.</summary>
    public const float TurnSpeed = 720f;

    /// <summary>
    /// Seconds a shield needs before the hits it must take: to stand, and one turn of the wheel
    /// (a hit point) for every hit that may come at once.
    /// </summary>
    private float ShieldLead => 0.15f + _comingHits * SpellComponent.BaseDegreesPerPower / ShieldSpeed;

    /// <summary>A shield is wound faster than a shot: four turns a second, a hit point each.</summary>
    public const float ShieldSpeed = 1440f;
    private int _comingHits = 1;

    /// <summary>A turned part counts as lined up within this many degrees.</summary>
    public const float AlignedWithin = 2f;

    /// <summary>Shots at one target before it counts as out of reach (it may stand where no line meets it).</summary>
    public const int ShotsPerTarget = 8;


    private readonly TouchInput? _touches;
    private IEnumerator? _gesture;
    private bool _down;
    private Vector2 _at;
    private TrackPart? _part;
    private bool _shieldOffered;
    private float _waitedForLasers;

    /// <summary>Seconds past a laser's period that the bot waits for a quiet beam before it runs through anyway.</summary>
    public const float LaserPatience = 1f;
    private readonly Dictionary<HealthContainer, int> _tries = new();

    /// <param name="touches">Where the finger's touches go; the world's own input when null.</param>
    public AutoPlayer(TouchInput? touches = null) => _touches = touches;

    /// <summary>Asks for a respawn on the death screen (otherwise the level starts over by itself).</summary>
    public bool Respawns { get; init; } = true;

    /// <summary>Raises shields; without, it only shoots and turns (to show what shields are for).</summary>
    public bool Shields { get; init; } = true;

    /// <summary>Presses Next level on the win screen.</summary>
    public bool GoesOn { get; init; } = true;

    /// <summary>What the finger is doing, in a few words (for logs and reports).</summary>
    public string Doing { get; private set; } = "waiting";

    /// <summary>The finger is on the screen.</summary>
    public bool IsDown => _down;

    /// <summary>Puts this frame's touches into the input; call once before each step of <paramref name="world"/>.</summary>
    public void BeforeFrame(World world)
    {
        var input = _touches ?? world.Input;
        var sight = new AutoPlayerSight(world);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            _gesture ??= Decide(sight, input);
            if (_gesture is null) return;
            if (_gesture.MoveNext()) return;
            _gesture = null;
        }
    }

    /// <summary>Lifts the finger if it is down (a host pausing the game, say).</summary>
    public void Lift(World world)
    {
        _gesture = null;
        if (!_down) return;
        (_touches ?? world.Input).Release(FingerId);
        _down = false;
    }

    private IEnumerator? Decide(AutoPlayerSight sight, TouchInput input)
    {
        switch (sight.State)
        {
            case PlayerStateKeys.Idle:
                if (sight.TryButton(IntroductionButtonName, out var intro)) return Tap(input, intro, "closing the introduction");
                return sight.TryButton(StartButtonName, out var start) ? Tap(input, start, "pressing Start") : null;
            case PlayerStateKeys.Casting:
                return AtPart(sight, input);
            case PlayerStateKeys.Dead:
                return Respawns && sight.TryButton(RespawnButtonName, out var respawn) ? Tap(input, respawn, "asking for a respawn") : null;
            case PlayerStateKeys.Win:
                return GoesOn && sight.TryButton(NextLevelButtonName, out var next) ? Tap(input, next, "pressing Next level") : null;
            default:
                Doing = sight.State == PlayerStateKeys.Moving ? "running" : "waiting";
                return null;
        }
    }

    // The screens' buttons, by the names their screens give them.
    private const string StartButtonName = MinimalIdleScreen.StartButtonName;
    private const string IntroductionButtonName = IntroductionCard.ButtonName;
    private const string RespawnButtonName = MinimalDeathScreen.RespawnButtonName;
    private const string NextLevelButtonName = MinimalWinScreen.NextLevelButtonName;

    /// <summary>The plan at a part, made afresh whenever the finger is free.</summary>
    private IEnumerator? AtPart(AutoPlayerSight sight, TouchInput input)
    {
        if (!sight.WheelIsChoosing) return null;
        var part = sight.ActivePart;
        if (part != _part)
        {
            _part = part;
            _tries.Clear();
        }

        _shieldOffered = sight.TrySpellButton(SpellType.Shield, out var shield) && Shields;
        float? danger = sight.DangerIn();
        _comingHits = Math.Max(1, sight.ComingHits(1.5f));

        foreach (var target in sight.Targets())
        {
            if (_tries.GetValueOrDefault(target) >= ShotsPerTarget) continue;
            if (sight.InLineOfFire(target))
            {
                if (!sight.TrySpellButton(SpellType.Attack, out var attack)) break;
                if (_shieldOffered && danger < ShotLeavesAt / ChargeSpeed + ShieldLead) return Shield(sight, input, shield);
                _tries[target] = _tries.GetValueOrDefault(target) + 1;
                return Attack(sight, input, attack, target);
            }
            if (sight.TrySpellButton(SpellType.Transformation, out var turn))
            {
                float turning = MathF.Abs(sight.AimError(target) ?? 180f) / TurnSpeed + 0.1f;
                if (_shieldOffered && danger < turning + ShieldLead) return Shield(sight, input, shield);
                // A turn that cannot line the target up (it stands off every line) costs a try too.
                _tries[target] = _tries.GetValueOrDefault(target) + 1;
                return Turn(sight, input, turn, target);
            }
        }
        if (_shieldOffered && danger < 2f * ShieldLead) return Shield(sight, input, shield);

        if (sight.Wheel is { } wheel && wheel.TryGetKeepMoving(out var keepMoving))
        {
            // A shot growing on a launcher would follow the runner: take it on a shield first.
            if (sight.LauncherCharging())
            {
                Doing = "waiting for a launcher to fire";
                return null;
            }
            // The click comes as the finger lifts, a frame after it came down. Beams whose periods
            // overlap may leave no quiet moment at all: after a whole period, run through and take the burn.
            if (!sight.LasersLetThrough(2f / 60f, out var laser, out float period) && _waitedForLasers < period + LaserPatience)
            {
                _waitedForLasers += sight.FrameTime;
                Doing = $"waiting for {laser} to go quiet";
                return null;
            }
            _waitedForLasers = 0f;
            return Tap(input, keepMoving.Center, "keeping moving");
        }
        // The way on opens after a first cast: a tap on a spell button is a cast of no power.
        return sight.TryAnySpellButton(out var any) ? Tap(input, any, "casting once to open the way on") : null;
    }

    private IEnumerator Attack(AutoPlayerSight sight, TouchInput input, Vector2 button, HealthContainer target)
    {
        Doing = $"shooting at {target.GameObject.Name}";
        float turned = 0f;
        return Cast(sight, input, button, dt =>
        {
            if (turned >= AttackTurn) return null;
            // Something comes first: lift now if the shot leaves with it, or before the shot could.
            if (Threatened(sight, turned >= ShotLeavesAt ? 0f : (ShotLeavesAt - turned) / ChargeSpeed))
            {
                if (turned >= ShotLeavesAt || sight.DangerIn() < ShieldLead) return null;
            }
            turned += ChargeSpeed * dt;
            return ChargeSpeed * dt;
        }, settle: () => AutoPlayerSight.IsStanding(target) && sight.OwnShotsInFlight() && !Threatened(sight, 0f), settleFor: 1.5f);
    }

    private IEnumerator Shield(AutoPlayerSight sight, TouchInput input, Vector2 button)
    {
        Doing = "holding a shield";
        float held = 0f, quiet = 0f;
        return Cast(sight, input, button, dt =>
        {
            held += dt;
            // Quiet once nothing will hit for a while: enough to shoot or turn before the next.
            _comingHits = Math.Max(1, sight.ComingHits(1.5f));
            quiet = sight.DangerIn() is float d && d < ShieldLead + ShotLeavesAt / ChargeSpeed + 0.05f ? 0f : quiet + dt;
            if (held > 8f || (held > 0.3f && quiet > 0.05f)) return null;
            return ShieldSpeed * dt;
        });
    }

    /// <summary>Circles until the target stands in the line of fire, learning which way the part answers the wheel.</summary>
    private IEnumerator Turn(AutoPlayerSight sight, TouchInput input, Vector2 button, HealthContainer target)
    {
        Doing = $"turning the part to {target.GameObject.Name}";
        float answer = 1f; // degrees the target goes round per degree of the wheel; its sign is learnt
        float? lastError = null;
        float sinceCheck = 0f, held = 0f;
        return Cast(sight, input, button, dt =>
        {
            held += dt;
            if (!target.IsAlive || held > 8f || Threatened(sight, 0f)) return null;
            if (sight.AimError(target) is not float error) return null;
            if (MathF.Abs(error) < AlignedWithin) return null;
            if (lastError is float before && MathF.Abs(sinceCheck) >= 4f)
            {
                // The error shrinks by what the target went round.
                float went = before - error;
                if (MathF.Abs(went) > 0.5f) answer = went / sinceCheck;
                lastError = error;
                sinceCheck = 0f;
            }
            lastError ??= error;
            float wanted = error / answer;
            float speed = Math.Clamp(MathF.Abs(wanted) * 8f, 30f, TurnSpeed);
            float step = MathF.Sign(wanted) * MathF.Min(speed * dt, MathF.Abs(wanted));
            sinceCheck += step;
            return step;
        });
    }

    /// <summary>Something will hit within <paramref name="stillNeeded"/> seconds and a shield's lead, and the wheel has a shield.</summary>
    private bool Threatened(AutoPlayerSight sight, float stillNeeded) =>
        _shieldOffered && sight.DangerIn() is float t && t < stillNeeded + ShieldLead;

    /// <summary>
    /// Puts the finger on a spell button and circles it round the wheel's centre by what
    /// <paramref name="turn"/> returns each frame (degrees, counter-clockwise positive) until it
    /// returns null, then lifts; then waits while <paramref name="settle"/> holds, at most <paramref name="settleFor"/> seconds.
    /// </summary>
    private IEnumerator Cast(AutoPlayerSight sight, TouchInput input, Vector2 button, Func<float, float?> turn,
        Func<bool>? settle = null, float settleFor = 0f)
    {
        Put(input, button);
        yield return null;
        var world = World.Current;
        // The cast may end under the finger (a shield broken, a shot gone off in the hand): then lift.
        while (sight.Wheel is { IsShown: true, IsCasting: true } wheel && turn(world.Time.DeltaTime > 0f ? world.Time.DeltaTime : 1f / 60f) is float degrees)
        {
            var centre = wheel.WheelCentre;
            var from = _at - centre;
            float radius = MathF.Max(from.Length(), 40f);
            float angle = MathF.Atan2(from.Y, from.X) + degrees * MathF.PI / 180f;
            _at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            input.Move(FingerId, _at);
            yield return null;
        }
        Up(input);
        yield return null;
        for (float waited = 0f; settle is not null && waited < settleFor && settle(); waited += world.Time.DeltaTime) yield return null;
    }

    private IEnumerator Tap(TouchInput input, Vector2 at, string what)
    {
        Doing = what;
        Put(input, at);
        yield return null;
        Up(input);
        yield return null;
        // Give the screen a moment to answer before looking again.
        for (int i = 0; i < 6; i++) yield return null;
    }

    private void Put(TouchInput input, Vector2 at)
    {
        _at = at;
        _down = true;
        input.Press(FingerId, at);
    }

    private void Up(TouchInput input)
    {
        if (!_down) return;
        _down = false;
        input.Release(FingerId);
    }
}
