using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.Timing;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// A spell shot: held in the hand with its collider off and grown with the power, then released
/// along its forward direction. It explodes at the end of its range or on a hit, leaving an
/// explosion effect where it ended, and is removed a little later.
/// </summary>
public class Projectile : AttackObject
{
    public const float MinScale = 0.4f;
    public const float MaxScale = 3f;
    public const float DestroyOnReleaseDelay = 0.1f;

    /// <summary>The failure told when an explosion finds no child to leave behind.</summary>
    public const string NoChildLeft = "the projectile has no child left to leave behind; nothing more is removed";

    internal DamageDealerComponent? _damageDealerComponent;
    internal Transform? _scalingTransform;
    internal bool _disableOnStart = true;
    internal float _lifeDistance = 13f;
    internal float _speedPlexer = 1f;
    internal bool _particleProjectile = true;
    internal List<GameObject> _destroyOnRelease = new();
    internal float _lifeTime;
    internal SphereCollider? _ProjectileCollider;

    /// <summary>
    /// Release speed that buys one hit point of damage (0: the dealer keeps its authored damage).
    /// A spell releases faster with more power, so the damage follows the power: at least 1, one
    /// more at every further step of this speed.
    /// </summary>
    internal float _speedPerDamage;

    public Template? ExplosionTemplate;
    public float DestroyExplosion = 4f;
    public float DestroyChildren = 2f;
    public Vector3 Velocity;
    public Rigidbody? rb;

    private bool _released;
    // The life timer: the game time it runs out at (NaN while none runs) and the frame it was set in.
    private double _explodeAt = double.NaN;
    private int _timerFrame;
    private readonly DamageDealerComponent.hitAction _explode;

    // Made with the component (a pooled copy made as a spare is first used in a fight).
    public Projectile() { _explode = _Explode; }

    public Transform? ScalingObject
    {
        get => _scalingTransform;
        set => _scalingTransform = value;
    }

    /// <summary>Seconds from release (or reflection) to the explosion.</summary>
    public float LifeTime => _lifeTime;

    public bool IsReleased => _released;

    public DamageDealerComponent? DamageDealer => _damageDealerComponent;

    protected override void Awake()
    {
        if (_disableOnStart && _ProjectileCollider is not null) _ProjectileCollider.Enabled = false;
        rb = GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.UseGravity = false;
            rb.Velocity = Velocity;
        }
    }

    public override void Initialize(defaultVoidDelegate? onDestroyAction, HealthContainer? ignoringHealthContainer)
    {
        base.Initialize(onDestroyAction, ignoringHealthContainer);
        _damageDealerComponent?.Initialise(_explode, ignoringHealthContainer);
    }

    /// <summary>Keeps the body on the projectile's own course.</summary>
    public override void UpdateState()
    {
        if (rb is not null) rb.Velocity = Velocity;
    }

    public override void ScaleObject(float value)
    {
        if (_scalingTransform is null) return;
        float s = Math.Clamp(MathF.Abs(value), MinScale, MaxScale);
        var scale = new Vector3(s);
        _scalingTransform.LocalScale = scale;
        if (_particleProjectile) ScaleHierarchy(_scalingTransform, scale);
    }

    /// <summary>Sets every active transform under <paramref name="t"/> to the scale (the engine's particles follow the hierarchy's scale).</summary>
    private static void ScaleHierarchy(Transform t, Vector3 scale)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            child.LocalScale = scale;
            ScaleHierarchy(child, scale);
        }
    }

    public override void ReleaseObject(float realeasingValue)
    {
        float speed = realeasingValue;
        _released = true;
        Transform.SetParent(null, true);
        if (_ProjectileCollider is not null) _ProjectileCollider.Enabled = true;
        _lifeTime = speed > 0f && _speedPlexer > 0f ? _lifeDistance / speed / _speedPlexer : 0f;
        StartLifeTimer();
        Velocity = Transform.Forward * (speed * _speedPlexer);
        UpdateState();
        if (_speedPerDamage > 0f && _damageDealerComponent is not null) _damageDealerComponent._damageAmount = DamageForSpeed(speed, _speedPerDamage);
        foreach (var obj in _destroyOnRelease)
        {
            if (obj.InPlay()) Copies.Remove(World, obj, DestroyOnReleaseDelay);
        }
    }

    /// <summary>Hit points a shot released at <paramref name="speed"/> takes: 1, and one more at every full further <paramref name="speedPerDamage"/>.</summary>
    public static int DamageForSpeed(float speed, float speedPerDamage)
    {
        // A little slack: a full charge is exactly on a step, and float sums land just under it.
        int steps = (int)MathF.Floor(MathF.Abs(speed) / speedPerDamage + 1e-3f);
        return Math.Max(1, steps);
    }

    /// <summary>Starts the full life time again (after a reflection).</summary>
    public void UpdateLifeTime()
    {
        StopAllCoroutines();
        StartLifeTimer();
    }

    /// <summary>
    /// The life timer is kept as a time to explode at rather than a timed sequence, since every shot
    /// starts one: like a sequence's wait it never ends in the frame it began, and it stops when
    /// the shot is switched off.
    /// </summary>
    private void StartLifeTimer()
    {
        _explodeAt = World.Time.Time + _lifeTime;
        _timerFrame = World.Time.FrameCount;
    }

    protected override void Update()
    {
        if (double.IsNaN(_explodeAt) || World.Time.FrameCount <= _timerFrame || World.Time.Time < _explodeAt - 1e-9) return;
        _explodeAt = double.NaN;
        _Explode();
    }

    protected override void OnDisable() => _explodeAt = double.NaN;

    public override void OnPutAway()
    {
        base.OnPutAway();
        _released = false;
        _explodeAt = double.NaN;
        _lifeTime = 0f;
        Velocity = Vector3.Zero;
        if (rb is not null) rb.Velocity = Vector3.Zero;
    }

    /// <summary>The explosion effect where the projectile is; its looks stay behind and the projectile goes a little later.</summary>
    protected internal virtual void _Explode()
    {
        // One shot explodes once: pressed against what it hit it would hit it again and again,
        // and its life timer would set off a second explosion wherever it drifted to.
        _explodeAt = double.NaN;
        if (_ProjectileCollider is not null) _ProjectileCollider.Enabled = false;
        GameSounds.Exploded(World);
        try
        {
            if (ExplosionTemplate is { } template)
            {
                var explosion = Copies.Take(World, template, Transform.Position, template.Prototype.Transform.Rotation);
                Copies.Remove(World, explosion, DestroyExplosion);
                if (Transform.ChildCount == 0)
                {
                    // Told as a failure and stopped there, without an exception made for it (a shot
                    // that hits again after its burst has nothing left to leave behind).
                    World.Log.Warning("errored: \n{0}", NoChildLeft);
                    return;
                }
                var first = Transform.GetChild(0).GameObject;
                Transform.DetachChildren();
                Copies.Remove(World, first, DestroyChildren);
            }
            Copies.Remove(World, GameObject, DestroyChildren);
        }
        catch (Exception e)
        {
            World.Log.Warning("errored: \n{0}", e);
        }
    }
}
