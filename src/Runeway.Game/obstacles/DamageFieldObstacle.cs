using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Obstacles;

/// <summary>
/// A field that keeps striking at the player while the player is inside its zone: every frame a
/// ray from where the field stood at the entry towards the player, up to <see cref="KillRayLength"/>
/// long, and a copy of the killer object wherever it lands. Whatever stands first in the ray (a
/// shield) takes the copies instead of the player. Armed from creation; entering its zone also
/// sends the player running on. Its heart has hit points: a shot from the stop before breaks the
/// field, and the way over it is safe.
/// </summary>
public class DamageFieldObstacle : ActivatableObstacleObject
{
    public const float KillRayLength = 5f;

    /// <summary>Seconds each copy of the killer object stays before it is put back for reuse.</summary>
    public const float KillerCopyLifetime = 0.25f;

    internal PlayerDetector? _playerDetector;
    internal Template? _killerObject;
    internal HealthContainer? _connectedHealthContainer;

    /// <summary>A thin beam drawn along the ray while a check runs; optional, only a look.</summary>
    internal Transform? _rayLook;

    // Copies are made once and shown again: the check places one every frame.
    private readonly TimedCopies _copies = new();
    private int _checksRunning;

    /// <summary>Copies of the killer object placed since the field was made.</summary>
    public int KillerCopiesPlaced => _copies.Shown;

    /// <summary>Copies showing now.</summary>
    public int KillerCopiesShowing => _copies.ActiveCount;

    public bool IsStriking => _checksRunning > 0;

    public PlayerDetector? PlayerDetector => _playerDetector;

    public HealthContainer? HealthContainer => _connectedHealthContainer;

    protected override void Awake()
    {
        _rayLook?.GameObject.SetActive(false);
        _connectedHealthContainer?.Initialise(_Break);
        _Arm();
    }

    // Gone with its checks and its copies: a runner already inside is struck no more.
    private void _Break() => Destroy(GameObject);

    protected override void _OnActivate() => _Arm();

    private void _Arm() => _playerDetector?.Initialize(_OnPlayerEnter, PlayerStateKeys.Moving, _OnPlayerExit);

    private void _OnPlayerEnter()
    {
        if (_playerDetector?.DetectedPlayer is not { } player || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(_KillCheck(player.Transform, Transform.Position));
    }

    private void _OnPlayerExit()
    {
        StopAllCoroutines();
        _checksRunning = 0;
        _rayLook?.GameObject.SetActive(false);
    }

    private IEnumerator _KillCheck(Transform player, Vector3 origin)
    {
        _checksRunning++;
        while (true)
        {
            if (player.GameObject.IsAlive && _killerObject is { } killer
                && _StrikeRay(origin, player.Position - origin, out var hit))
            {
                _copies.Show(World, killer, hit.Point, World.Time.Time + KillerCopyLifetime);
                _ShowRay(origin, hit.Point);
            }
            else
            {
                _rayLook?.GameObject.SetActive(false);
            }
            yield return null;
        }
    }

    /// <summary>The ray of a strike: it passes through the field's own heart (the field has moved since the entry, or the heart stands in the way) instead of striking it.</summary>
    private bool _StrikeRay(Vector3 origin, Vector3 direction, out Engine.Physics.RaycastHit hit)
    {
        if (!World.Physics.Raycast(origin, direction, out hit, KillRayLength)) return false;
        if (hit.Collider.GameObject != GameObject) return true;
        var dir = Vector3.Normalize(direction);
        float left = KillRayLength - hit.Distance;
        // Just inside the heart: a ray that starts inside a collider leaves it unhit.
        var from = hit.Point + dir * 0.01f;
        if (left <= 0.01f || !World.Physics.Raycast(from, dir, out hit, left - 0.01f)) return false;
        hit = hit with { Distance = hit.Distance + KillRayLength - left + 0.01f };
        return hit.Collider.GameObject != GameObject;
    }

    protected override void Update() => _copies.HideExpired(World.Time.Time);

    protected override void OnDestroy() => _copies.DestroyAll(World);

    /// <summary>Stretches the beam look (a unit cylinder along its local Y) from the origin to the struck point.</summary>
    private void _ShowRay(Vector3 from, Vector3 to)
    {
        if (_rayLook is null) return;
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return;
        if (!_rayLook.GameObject.ActiveSelf) _rayLook.GameObject.SetActive(true);
        var up = along / length;
        _rayLook.Position = from + along * 0.5f;
        _rayLook.Rotation = FromTo(Vector3.UnitY, up);
        var scale = _rayLook.LocalScale;
        _rayLook.LocalScale = new Vector3(scale.X, length, scale.Z);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
