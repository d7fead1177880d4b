using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Input;
using Runeway.Game.Tracks;

namespace Runeway.Game.Bot;

/// <summary>
/// What the <see cref="AutoPlayer"/> sees of a frame: the controls on the screen and where they
/// are, the player, the part it stands at, what on that part can still be broken, and what is
/// flying at the player. Only reads the scene; acting is left to the finger.
/// </summary>
public sealed class AutoPlayerSight
{
    /// <summary>A shot whose line passes closer than this to a target's centre hits it.</summary>
    public const float HitRadius = 0.6f;

    /// <summary>A hostile shot is a threat while it would pass closer than this to the player...</summary>
    public const float ThreatMissDistance = 1.6f;

    /// <summary>...and would arrive within this many seconds.</summary>
    public const float ThreatHorizon = 1.6f;

    private readonly World _world;

    public AutoPlayerSight(World world) => _world = world;

    /// <summary>The last frame's length (a frame's worth before the first).</summary>
    public float FrameTime => _world.Time.DeltaTime > 0f ? _world.Time.DeltaTime : 1f / 60f;

    public PlayerStateManager? Player => _world.FindFirst<PlayerStateManager>();

    public PlayerStateKeys State => Player?.CurentState ?? PlayerStateKeys.None;

    public HealthContainer? PlayerHealth => Player?.PlayerComponent?.HealthContainer;

    public WheelController? Wheel => _world.FindFirst<WheelController>();

    /// <summary>The part the player reached last, if it still stands.</summary>
    public TrackPart? ActivePart =>
        _world.FindFirst<Track>()?.GetPlayerActiveTransformableObject() is TrackPart { IsAlive: true } part ? part : null;

    /// <summary>The screen centre of the named button when it can be pressed now.</summary>
    public bool TryButton(string name, out Vector2 centre)
    {
        centre = default;
        if (_world.FindObject(name)?.GetComponent<Button>() is not { IsClickable: true } button) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return false;
        if (rect.LayoutPass != _world.UI.LayoutPass) _world.UI.Layout();
        centre = rect.ScreenCenter;
        return true;
    }

    /// <summary>Where the spell button of <paramref name="type"/> is, when the wheel offers it now.</summary>
    public bool TrySpellButton(SpellType type, out Vector2 centre)
    {
        centre = default;
        var wheel = Wheel;
        if (wheel is null) return false;
        for (int i = 0; i < SpellWheelScreen.SpellButtons.Length; i++)
        {
            if (SpellWheelScreen.SpellButtons[i].Type != type) continue;
            if (!wheel.TryGetSpellButton(i, out var rect)) return false;
            centre = rect.Center;
            return true;
        }
        return false;
    }

    /// <summary>The first spell button the wheel offers, in wheel order.</summary>
    public bool TryAnySpellButton(out Vector2 centre)
    {
        foreach (var (_, type, _) in SpellWheelScreen.SpellButtons)
        {
            if (TrySpellButton(type, out centre)) return true;
        }
        centre = default;
        return false;
    }

    /// <summary>The wheel is showing its spell buttons (not in the middle of a cast).</summary>
    public bool WheelIsChoosing => Wheel is { IsShown: true, IsCasting: false };

    /// <summary>
    /// What the player must still break on its part, enemies first, then nearest to the line of fire: everything
    /// with hit points left under the part (walls, enemies).
    /// </summary>
    public List<HealthContainer> Targets()
    {
        var list = new List<HealthContainer>();
        var part = ActivePart;
        if (part is null) return list;
        foreach (var health in part.GetComponentsInChildren<HealthContainer>())
        {
            if (IsStanding(health)) list.Add(health);
        }
        // What shoots back comes first; then whatever needs the least turning.
        list.Sort((a, b) => (Shoots(b), MathF.Abs(AimError(a) ?? 360f)).CompareTo((Shoots(a), MathF.Abs(AimError(b) ?? 360f))));
        return list;
    }

    private static bool Shoots(HealthContainer target) => target.GetComponent<EnemyControllerComponent>() is not null;

    public static bool IsStanding(HealthContainer? health) =>
        health is { IsAlive: true } && health.GameObject.ActiveInHierarchy && health.HP > health.DeathHP;

    /// <summary>Where a shot would be aimed at <paramref name="target"/>: the middle of its body.</summary>
    public static Vector3 CentreOf(Component target)
    {
        if (target.GetComponent<BoxCollider>() is { } box) return target.Transform.TransformPoint(box.Center);
        if (target.GetComponent<SphereCollider>() is { } sphere) return target.Transform.TransformPoint(sphere.Center);
        return target.Transform.Position;
    }

    /// <summary>The line the player's spells leave along: the cast point and its forward.</summary>
    public (Vector3 Origin, Vector3 Direction)? LineOfFire =>
        Player?.SpellCaster?.CastPoint is { } point ? (point.Position, point.Forward) : null;

    /// <summary>A shot leaving now would pass within <see cref="HitRadius"/> of the target.</summary>
    public bool InLineOfFire(Component target)
    {
        if (LineOfFire is not var (origin, direction)) return false;
        var to = CentreOf(target) - origin;
        float along = Vector3.Dot(to, direction);
        if (along <= 0f) return false;
        return (to - direction * along).Length() < HitRadius;
    }

    /// <summary>
    /// Degrees the target would have to go round the track's axis (counter-clockwise seen along
    /// the track) to come into the line of fire; null when there is no line or part.
    /// </summary>
    public float? AimError(Component target)
    {
        var part = ActivePart;
        if (part is null || LineOfFire is not var (origin, direction)) return null;
        var frame = part.Transform;
        var t = frame.InverseTransformPoint(CentreOf(target));
        var o = frame.InverseTransformPoint(origin);
        var d = frame.InverseTransformDirection(direction);
        if (MathF.Abs(d.Z) < 1e-4f) return null;
        var p = o + d * ((t.Z - o.Z) / d.Z);
        float error = MathF.Atan2(p.Y, p.X) - MathF.Atan2(t.Y, t.X);
        return Wrap(error * 180f / MathF.PI);
    }

    /// <summary>The player's own shots that are still flying.</summary>
    public bool OwnShotsInFlight()
    {
        var health = PlayerHealth;
        foreach (var shot in _world.FindAll<Projectile>())
        {
            if (IsFlying(shot) && shot.DamageDealer?.IgnoringContainer == health && health is not null) return true;
        }
        return false;
    }

    /// <summary>When a flying shot would reach <paramref name="at"/>, if it passes close enough within the horizon.</summary>
    private static float? ArrivalOf(Projectile shot, Vector3 at)
    {
        var v = shot.Velocity;
        float speed2 = v.LengthSquared();
        if (speed2 < 1e-4f) return null;
        var to = at - shot.Transform.Position;
        float t = Vector3.Dot(to, v) / speed2;
        if (t < 0f || t > ThreatHorizon) return null;
        return (to - v * t).Length() > ThreatMissDistance ? null : t;
    }

    /// <summary>Released and not burst yet (a burst shot lingers a moment with its collider off).</summary>
    public static bool IsFlying(Projectile shot) =>
        shot.IsReleased && shot.GameObject.ActiveInHierarchy && shot._ProjectileCollider is not { Enabled: false };

    /// <summary>
    /// When (seconds from now) something would hit the player if it does nothing: every hostile
    /// shot on its way, every enemy of the part (its release at the earliest, when it is not
    /// charging yet), every launcher growing a shot; each time plus the flight to the player.
    /// </summary>
    public List<float> DangerTimes()
    {
        var times = new List<float>();
        var player = Player;
        if (player is null) return times;
        var at = player.Transform.Position;
        var health = PlayerHealth;
        foreach (var shot in _world.FindAll<Projectile>())
        {
            if (!IsFlying(shot) || (health is not null && shot.DamageDealer?.IgnoringContainer == health)) continue;
            if (ArrivalOf(shot, at) is float t) times.Add(t);
        }
        if (ActivePart is not { } part) return times;
        foreach (var enemy in part.GetComponentsInChildren<EnemyControllerComponent>())
        {
            if (enemy.IsDead || enemy.IsInWinState || !enemy.GameObject.ActiveInHierarchy) continue;
            // The charge adds about 2 power over castTime / 1.65 seconds; between charges the next
            // one may begin at any moment, so its release is at least a whole charge away.
            float power = MathF.Abs(enemy.SpellCaster?.CurentSpellPower ?? 0f);
            const float charged = EnemyControllerComponent.ChargedPower;
            float rate = charged * EnemyControllerComponent.CastClockRate / MathF.Max(enemy.CastTime, 0.05f);
            float release = MathF.Max(0f, (charged - power) / rate);
            times.Add(release + Vector3.Distance(enemy.Transform.Position, at) / MathF.Max(enemy.ShotSpeed, 1f));
        }
        foreach (var launcher in part.GetComponentsInChildren<ActivatableProjectile>())
        {
            if (!launcher.IsCharging || launcher.Indicator is not { } bar) continue;
            float release = (1f - bar.FillValue) * launcher.ChargeTime;
            times.Add(release + Vector3.Distance(launcher.Transform.Position, at) / ActivatableProjectile.ReleaseSpeed);
        }
        return times;
    }

    /// <summary>Seconds until the first of <see cref="DangerTimes"/>; null when nothing comes.</summary>
    public float? DangerIn()
    {
        var times = DangerTimes();
        return times.Count == 0 ? null : times.Min();
    }

    /// <summary>How many hits may come within <paramref name="horizon"/> seconds.</summary>
    public int ComingHits(float horizon) => DangerTimes().Count(t => t < horizon);

    /// <summary>A launcher on the player's part is growing a shot that will come at the player.</summary>
    public bool LauncherCharging()
    {
        var part = ActivePart;
        if (part is null) return false;
        foreach (var launcher in part.GetComponentsInChildren<ActivatableProjectile>())
        {
            if (launcher.IsCharging) return true;
        }
        return false;
    }

    /// <summary>How close (centre to beam) a beam passes the runner's centre and still burns it.</summary>
    public const float BeamReach = 0.75f;

    /// <summary>
    /// Leaving in <paramref name="delay"/> seconds, would the runner cross every laser beam on its
    /// way to the next part while that laser checks nothing? Going by the lasers' periods.
    /// </summary>
    public bool LasersLetThrough(float delay, out string? blocking, out float period)
    {
        blocking = null;
        period = 0f;
        var player = Player;
        if (player?.PlayerMovementComponent is not { } movement || movement.Speed <= 0f) return true;
        var from = player.Transform.Position;
        var forward = player.Transform.Forward;
        float way = WayToNextStop(from);
        double now = _world.Time.Time;
        foreach (var laser in _world.FindAll<LaserController>())
        {
            if (!laser.GameObject.ActiveInHierarchy) continue;
            var start = laser.Transform.Position;
            var beam = laser.Transform.Forward * laser.MaxLaserLength;
            for (float s = 0f; s <= way; s += 0.1f)
            {
                if (DistanceToSegment(from + forward * s, start, beam) > BeamReach) continue;
                if (laser.ChecksAt(now + delay + s / movement.Speed, margin: 0.1f))
                {
                    blocking = laser.GameObject.Name;
                    period = laser.PeriodTime;
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Distance along the track to the entry of the next part ahead (or well past the finish).</summary>
    private float WayToNextStop(Vector3 from)
    {
        float best = 40f;
        if (_world.FindFirst<Track>() is not { } track) return best;
        foreach (var part in track.TrackParts)
        {
            if (!part.IsAlive || part.PartRoot is not { } root) continue;
            float ahead = root.Transform.Position.Z - from.Z;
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
