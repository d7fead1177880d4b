using System.Numerics;
using Runeway.Engine.Mathematics;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;

namespace Runeway.Game.Bot;

/// <summary>
/// What a human player has taken in: the drawn scenes of the last seconds, seen
/// <see cref="AutoPlayer.ReactionTime"/> late. Motion is judged from two looks (a shot's
/// flight, a bar's filling) and carried forward to now, as the eye does; beams are remembered hot
/// or cool over time, so the quiet moments between their burns can be told.
/// </summary>
public sealed class AutoPlayerSight
{
    /// <summary>A shot whose line passes closer than this to a target's centre hits it.</summary>
    public const float HitRadius = 0.6f;

    /// <summary>A hostile shot is a threat while it would pass closer than this to the player...</summary>
    public const float ThreatMissDistance = 1.6f;

    /// <summary>...and would arrive within this many seconds.</summary>
    public const float ThreatHorizon = 1.6f;

    /// <summary>How close a beam passes the runner's path and still burns it.</summary>
    public const float BeamReach = 0.75f;

    /// <summary>Seconds of scenes kept: enough to have seen a beam's whole period.</summary>
    public const float Memory = 16f;

    private readonly List<DrawnScene> _scenes = new();
    private readonly float _delay;
    private readonly Dictionary<string, float> _shotSpeeds = new();
    private readonly Dictionary<int, Charging> _charges = new();

    /// <summary>
    /// What was seen of one bar: how fast it fills now and at the quickest, when it last emptied
    /// (the shot left) and the pause from then to the next filling, the caster's rhythm.
    /// </summary>
    private sealed class Charging
    {
        public float Rate;
        public float FastestRate;
        public double? EmptiedAt;
        public double? Pause;
        public double LastSeen;
    }

    /// <summary>Bars remembered at most; beyond, those not seen for <see cref="Memory"/> seconds are forgotten (a long session meets thousands).</summary>
    public const int ChargesKept = 64;

    public AutoPlayerSight(float delay) => _delay = delay;


    /// <summary>The newest frame (what the screen shows now, not yet taken in).</summary>
    public DrawnScene? Now => _scenes.Count > 0 ? _scenes[^1] : null;

    public double NowTime => Now?.Time ?? 0.0;

    /// <summary>The frame taken in: the newest one at least the reaction time old.</summary>
    public DrawnScene? Seen { get; private set; }

    /// <summary>The frame taken in before <see cref="Seen"/> (about a tenth of a second before it), for judging motion.</summary>
    private DrawnScene? _before;
    private int _seenAt, _beforeAt;

    public void Look(DrawnScene scene)
    {
        if (_scenes.Count > 0 && scene.Time < _scenes[^1].Time) _scenes.Clear(); // a new world
        _scenes.Add(scene);
        while (_scenes.Count > 2 && scene.Time - _scenes[1].Time > Memory) _scenes.RemoveAt(0);
        Seen = null;
        _before = null;
        for (int i = _scenes.Count - 1; i >= 0; i--)
        {
            if (scene.Time - _scenes[i].Time < _delay - 1e-6) continue;
            Seen = _scenes[i];
            _seenAt = i;
            for (int j = i - 1; j >= 0; j--)
            {
                if (Seen.Time - _scenes[j].Time >= 0.08) { _before = _scenes[j]; _beforeAt = j; break; }
            }
            break;
        }
        Learn();
    }

    /// <summary>Seconds between the frame taken in and now.</summary>
    public float Lag => Seen is null ? 0f : (float)(NowTime - Seen.Time);

    /// <summary>How fast a shot moved between the two looks, and where it is now if it kept on.</summary>
    public (Vector3 Now, Vector3 Velocity)? Motion(SeenThing shot)
    {
        if (_before is null || Seen is null) return null;
        var earlier = Find(_before, shot.Id);
        if (earlier is null) return null;
        // Seen all along in between: a shot that went and came back (a copy used again) is a new one.
        for (int k = _beforeAt + 1; k < _seenAt; k++)
        {
            if (Find(_scenes[k], shot.Id) is null) return null;
        }
        var v = (shot.Position - earlier.Position) / (float)(Seen.Time - _before.Time);
        return (shot.Position + v * Lag, v);
    }

    private void ForgetOldCharges(double now)
    {
        foreach (var (id, charge) in _charges)
        {
            if (now - charge.LastSeen > Memory || charge.LastSeen > now) _charges.Remove(id);
        }
    }

    private void Learn()
    {
        if (Seen is null || _before is null) return;
        foreach (var thing in Seen.Things)
        {
            // A shot still held in a caster's hands moves with it: only one in flight tells how fast they fly.
            if (thing.Kind == SeenKind.HostileShot && Motion(thing) is { } m && m.Velocity.Length() > FlyingSpeed)
            {
                _shotSpeeds[thing.Look] = MathF.Max(_shotSpeeds.GetValueOrDefault(thing.Look), m.Velocity.Length());
            }
            if (thing.Bar is not float fill || Find(_before, thing.Id) is not { } earlier) continue;
            float was = earlier.Bar ?? 0f;
            if (!_charges.TryGetValue(thing.Id, out var charge))
            {
                if (_charges.Count >= ChargesKept) ForgetOldCharges(Seen.Time);
                _charges[thing.Id] = charge = new Charging();
            }
            charge.LastSeen = Seen.Time;
            float span = (float)(Seen.Time - _before.Time);
            // Judged only where both looks caught the bar part-filled (at its ends the drawn fill stops).
            if (fill > was && was > 0f && fill < 1f)
            {
                charge.Rate = (fill - was) / span;
                charge.FastestRate = MathF.Max(charge.FastestRate, charge.Rate);
            }
            if (was > 0.5f && fill <= 0f) charge.EmptiedAt = Seen.Time - span * 0.5;
            if (was <= 0f && fill > 0f && charge.EmptiedAt is double emptied)
            {
                // Begun between the two looks: back by what it has filled.
                double began = Seen.Time - fill / (charge.Rate > 0f ? charge.Rate : DefaultChargeRate);
                if (began > emptied) charge.Pause = charge.Pause is double p ? Math.Min(p, began - emptied) : began - emptied;
            }
        }
    }

    private static SeenThing? Find(DrawnScene scene, int id)
    {
        foreach (var t in scene.Things) if (t.Id == id) return t;
        return null;
    }

    /// <summary>Units a second above which a shot is seen flying, not carried.</summary>
    public const float FlyingSpeed = 5f;

    /// <summary>The shot sits by a caster or launcher whose bar is filling: it grows there, it has not left.</summary>
    private bool HeldByShooter(SeenThing shot) =>
        Seen!.Things.Any(s => s.Kind is SeenKind.Enemy or SeenKind.Launcher && !s.Fallen && s.Bar is > 0f && Vector3.Distance(s.Position, shot.Position) < 2f);

    /// <summary>The part the viewer stands at (the last whose entry it has passed), as taken in.</summary>
    public SeenPart? Part
    {
        get
        {
            if (Seen?.Viewer is not { } viewer) return null;
            SeenPart? at = null;
            foreach (var part in Seen.Parts) if (part.EntryZ <= viewer.Position.Z + 1f) at = part;
            return at;
        }
    }

    /// <summary>The line the player's spells fly along: from the hand to the middle of the floor panel ahead.</summary>
    public (Vector3 Origin, Vector3 Direction)? LineOfFire
    {
        get
        {
            if (Seen?.Viewer is not { } viewer) return null;
            var view = Rotations.Euler(PlayerObject.ViewPitch, 0f, 0f);
            var hand = PlayerObject.HeadOffset + Vector3.Transform(PlayerObject.CastPointOffset, view);
            var origin = viewer.Position + Vector3.Transform(hand, viewer.Rotation);
            var aim = viewer.Position + Vector3.Transform(PlayerObject.AimPoint, viewer.Rotation);
            return (origin, Vector3.Normalize(aim - origin));
        }
    }

    /// <summary>What stands on the viewer's part to be broken (walls, enemies, damage fields): enemies first, then whatever needs the least turning.</summary>
    public List<SeenThing> Targets()
    {
        var list = new List<SeenThing>();
        if (Seen is null || Part is not { } part) return list;
        foreach (var t in Seen.Things)
        {
            if (t.Part == part.Index && !t.Fallen && t.Kind is SeenKind.Wall or SeenKind.Enemy or SeenKind.DamageField) list.Add(t);
        }
        list.Sort((a, b) => (b.Kind == SeenKind.Enemy, MathF.Abs(AimError(a) ?? 360f)).CompareTo((a.Kind == SeenKind.Enemy, MathF.Abs(AimError(b) ?? 360f))));
        return list;
    }

    public bool InLineOfFire(SeenThing target)
    {
        if (LineOfFire is not var (origin, direction)) return false;
        var to = target.Position - origin;
        float along = Vector3.Dot(to, direction);
        return along > 0f && (to - direction * along).Length() < HitRadius;
    }

    /// <summary>
    /// Degrees the target would have to go round the part's axis (counter-clockwise seen along the
    /// track) to meet the line of fire; null without a line or a part.
    /// </summary>
    public float? AimError(SeenThing target)
    {
        if (Part is not { } part || LineOfFire is not var (o, d) || MathF.Abs(d.Z) < 1e-4f) return null;
        var p = o + d * ((target.Position.Z - o.Z) / d.Z);
        float error = MathF.Atan2(p.Y - part.Axis.Y, p.X - part.Axis.X) - MathF.Atan2(target.Position.Y - part.Axis.Y, target.Position.X - part.Axis.X);
        return Wrap(error * 180f / MathF.PI);
    }

    /// <summary>The player's own shots are still in the air.</summary>
    public bool OwnShotsFlying() => Seen?.Things.Any(t => t.Kind == SeenKind.OwnShot && Motion(t) is { } m && m.Velocity.Length() > 1f) ?? false;

    /// <summary>
    /// When (seconds from now) something may hit the player if it does nothing: hostile shots on
    /// their way, the charge bars of the part's enemies and launchers filling (and, for an enemy whose bar
    /// is not filling, a whole charge from now), each with the flight to the player.
    /// </summary>
    public List<float> DangerTimes()
    {
        var times = new List<float>();
        if (Seen?.Viewer is not { } viewer) return times;
        var at = viewer.Position;
        foreach (var t in Seen.Things)
        {
            if (t.Kind != SeenKind.HostileShot) continue;
            if (Motion(t) is not var (now, v))
            {
                // Just come into sight, its way not judged yet: as if it flew straight at the player,
                // unless it sits in the hands of a caster or the muzzle of a launcher, growing.
                if (HeldByShooter(t)) continue;
                float guess = Vector3.Distance(t.Position, at) / ShotSpeed(t.Look) - Lag;
                if (guess < ThreatHorizon) times.Add(MathF.Max(0f, guess));
                continue;
            }
            float speed2 = v.LengthSquared();
            if (speed2 < FlyingSpeed * FlyingSpeed) continue;
            var to = at - now;
            float arrive = Vector3.Dot(to, v) / speed2;
            if (arrive < 0f || arrive > ThreatHorizon || (to - v * arrive).Length() > ThreatMissDistance) continue;
            times.Add(arrive);
        }
        if (Part is not { } part) return times;
        foreach (var t in Seen.Things)
        {
            // Casters left standing behind go on shooting while their bars show; launchers fire at those who stand at their part.
            if (t.Fallen || (t.Part != part.Index && !(t.Kind == SeenKind.Enemy && t.Bar is not null))) continue;
            if (t.Kind == SeenKind.Enemy)
            {
                var charge = _charges.GetValueOrDefault(t.Id);
                float fill = t.Bar ?? 0f;
                // A charge to come is judged at the quickest one seen (the first after a waking is slower).
                float quickest = charge is { FastestRate: > 0f } ? charge.FastestRate : DefaultChargeRate;
                float release;
                if (fill > 0f) release = MathF.Max(0f, (1f - fill) / FillRate(t, quickest) - Lag);
                else if (charge is { EmptiedAt: double emptied, Pause: double pause })
                {
                    // The caster keeps its rhythm: a charge begun before the frame taken in would show
                    // in it, a later one may have begun unseen.
                    double next = Math.Max(emptied + pause, Seen.Time - 0.02);
                    release = (float)Math.Max(0.0, next + 1f / quickest - NowTime);
                }
                // A bar seen not filling may have begun since: a whole charge from then at the soonest.
                else release = MathF.Max(0f, 1f / quickest - Lag);
                times.Add(release + Vector3.Distance(t.Position, at) / ShotSpeed(ObstacleTemplates.EnemyBolt));
            }
            else if (t.Kind == SeenKind.Launcher && t.Bar is float fill && fill > 0f)
            {
                float rate = FillRate(t, _charges.GetValueOrDefault(t.Id) is { Rate: > 0f } c ? c.Rate : 1f / LauncherChargeGuess);
                float release = MathF.Max(0f, (1f - fill) / rate - Lag);
                times.Add(release + Vector3.Distance(t.Position, at) / ShotSpeed(ObstacleTemplates.LauncherOrb));
            }
        }
        return times;
    }

    /// <summary>How fast the bar over <paramref name="t"/> fills between the two looks; <paramref name="otherwise"/> where they do not tell.</summary>
    private float FillRate(SeenThing t, float otherwise)
    {
        if (_before is null || Seen is null || t.Bar is not float fill || Find(_before, t.Id)?.Bar is not float was) return otherwise;
        if (was <= 0f || fill >= 1f || fill <= was) return otherwise;
        return (fill - was) / (float)(Seen.Time - _before.Time);
    }

    /// <summary>Until a bar was seen filling: the enemy's charge at its quickest (the swift caster's), as the game's rule has it.</summary>
    private const float DefaultChargeRate = EnemyControllerComponent.CastClockRate / EnemyCasterTemplate.SwiftCastTime;

    private const float LauncherChargeGuess = LauncherTemplates.QuickChargeTime;

    /// <summary>Until a bolt was seen in flight: a guess on the fast side of the enemies' bolts.</summary>
    public const float BoltSpeedGuess = 25f;

    /// <summary>How fast shots of a look were seen to fly; until one was, a guess on the fast side.</summary>
    private float ShotSpeed(string look) => _shotSpeeds.TryGetValue(look, out float s) ? s
        : look == ObstacleTemplates.LauncherOrb ? ActivatableProjectile.ReleaseSpeed : BoltSpeedGuess;

    public float? DangerIn()
    {
        var times = DangerTimes();
        return times.Count == 0 ? null : times.Min();
    }

    public int ComingHits(float horizon) => DangerTimes().Count(t => t < horizon);

    /// <summary>A launcher on the viewer's part is growing a shot (its bar is filling).</summary>
    public bool LauncherCharging() =>
        Part is { } part && Seen!.Things.Any(t => t.Part == part.Index && t.Kind == SeenKind.Launcher && t.Bar is > 0f);

    /// <summary>
    /// Whether the runner, leaving in <paramref name="delay"/> seconds, crosses every beam on its
    /// way to the next stop while that beam is quiet. A beam is trusted quiet only while it was
    /// seen turn cool not longer ago than the shortest quiet stretch seen of it (or
    /// <paramref name="quietGuess"/> before one was seen whole).
    /// </summary>
    public bool BeamsLetThrough(float delay, float quietGuess, out string? blocking)
    {
        blocking = null;
        if (Seen?.Viewer is not { } viewer || viewer.RunSpeed <= 0f) return true;
        var from = viewer.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, viewer.Rotation);
        float way = WayToNextStop(from);
        foreach (var beam in Seen.Things)
        {
            if (beam.Kind != SeenKind.LaserEmitter) continue;
            float? first = null, last = null;
            for (float s = 0f; s <= way; s += 0.1f)
            {
                if (DistanceToSegment(from + forward * s, beam.Position, beam.Direction * MathF.Max(beam.Length, 0.5f)) > BeamReach) continue;
                first ??= s;
                last = s;
            }
            if (first is null) continue;
            // Seen late: the crossing is counted from the moment taken in.
            double enter = Seen.Time + Lag + delay + first.Value / viewer.RunSpeed - 0.15;
            double leave = Seen.Time + Lag + delay + last!.Value / viewer.RunSpeed + 0.15;
            if (!QuietThrough(beam.Id, enter, leave, quietGuess))
            {
                blocking = beam.Look;
                return false;
            }
        }
        return true;
    }

    /// <summary>The beam was seen turn cool, and stays cool (by the shortest quiet seen of it) until <paramref name="leave"/>.</summary>
    private bool QuietThrough(int id, double enter, double leave, float quietGuess)
    {
        double? coolSince = null, shortestQuiet = null, lastCoolStart = null;
        bool? wasHot = null;
        foreach (var scene in _scenes)
        {
            if (scene.Time > Seen!.Time) break;
            if (Find(scene, id) is not { } beam) continue;
            bool hot = beam.Hot;
            if (wasHot == true && !hot) lastCoolStart = scene.Time;
            if (wasHot == false && hot && lastCoolStart is double start)
            {
                double quiet = scene.Time - start;
                shortestQuiet = shortestQuiet is double q ? Math.Min(q, quiet) : quiet;
            }
            coolSince = hot ? null : lastCoolStart;
            wasHot = hot;
        }
        if (wasHot != false || coolSince is not double since) return false;
        double quietFor = shortestQuiet ?? quietGuess;
        return enter >= since && leave <= since + quietFor;
    }

    private float WayToNextStop(Vector3 from)
    {
        float best = 40f;
        foreach (var part in Seen!.Parts)
        {
            float ahead = part.EntryZ - from.Z;
            if (ahead > 1f && ahead < best) best = ahead;
        }
        return best;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 along)
    {
        float len2 = along.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, along) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + along * t);
    }

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
