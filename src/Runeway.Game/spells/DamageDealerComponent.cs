using System.Collections;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.Timing;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// Turns a physical collision into hit-point loss on the other side's health container and runs
/// the dealer's own hit action (a projectile explodes). A reflector sends a projectile straight
/// back instead, with a fresh life time, and lets it hurt its caster from then on.
/// </summary>
public class DamageDealerComponent : Component, IReusedCopy
{
    public const float ColliderPause = 0.5f;

    public delegate void hitAction();

    internal int _damageAmount = 1;
    internal bool _isDestroyableOnHitByDefault = true;
    internal bool _disableColliderOnHit;
    internal Collider? _mainCollider;
    internal bool _ignorProjectiles;
    internal bool _ignorHitPhysics = true;
    protected hitAction? _onHitAction;
    protected HealthContainer? _ignoringContainer;
    protected bool _hitReflector;

    public int DamageAmount => _damageAmount;

    /// <summary>The container this dealer never damages; cleared by a reflection.</summary>
    public HealthContainer? IgnoringContainer => _ignoringContainer;

    public void Initialise(hitAction? onHitAction, HealthContainer? ignoringContainer)
    {
        _onHitAction = onHitAction;
        _ignoringContainer = ignoringContainer;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        World.Log.Info("{0} hit {1}", Name, other.Name);
        var reflector = other.GetComponent<ReflectorComponent>();
        _hitReflector = reflector is not null;
        if (reflector is not null)
        {
            reflector.AnounceUsage();
            // A reflected shot may hurt the one who cast it.
            _ignoringContainer = null;
        }
        if (_disableColliderOnHit && _mainCollider is not null && GameObject.ActiveInHierarchy) StartCoroutine(_PauseCollider());
        _OnHitExtra(collision);
        var projectile = GetComponent<Projectile>();
        if (projectile is not null && !_hitReflector && _ignorHitPhysics) projectile.UpdateState();

        var health = other.GetComponent<HealthContainer>();
        if (health is not null)
        {
            World.Log.Info("ignoringContainer is {0}", _ignoringContainer);
            World.Log.Info("{0}", health);
            if (health == _ignoringContainer) return;
            Hurt(other, health);
        }
        else if (_ignorProjectiles && other.GetComponent<Projectile>() is not null)
        {
            return;
        }

        if (!_hitReflector)
        {
            _RunHitAction();
        }
        else if (projectile is not null)
        {
            projectile.Velocity = -projectile.Velocity;
            projectile.UpdateState();
            projectile.UpdateLifeTime();
        }
    }

    public void OnPutAway()
    {
        _onHitAction = null;
        _ignoringContainer = null;
        _hitReflector = false;
    }

    /// <summary>
    /// Whether a hit on <paramref name="target"/> shakes it and flashes it (and breaking it throws
    /// debris): what stands on the track does; the player has the hit flash and the jolt of the view,
    /// and a shield or a shot has looks of its own.
    /// </summary>
    private static bool ShowsHitOn(GameObject target) =>
        target.GetComponent<PlayerComponent>() is null && target.GetComponent<Shield>() is null && target.GetComponent<AttackObject>() is null;

    /// <summary>
    /// A touch that is no physical collision (a body moved by code passing a trigger of the
    /// dealer's object): the same damage and hit action as a collision, with no reflection and no
    /// course to keep.
    /// </summary>
    public void Touch(GameObject other)
    {
        World.Log.Info("{0} hit {1}", Name, other.Name);
        if (other.GetComponent<HealthContainer>() is { } health)
        {
            if (health == _ignoringContainer) return;
            Hurt(other, health);
        }
        _RunHitAction();
    }

    /// <summary>Takes the damage off <paramref name="health"/> and shows the hit; only the hit that breaks it shows a break.</summary>
    private void Hurt(GameObject other, HealthContainer health)
    {
        bool standing = health.HP > health.DeathHP;
        health.ChangeHP(-_damageAmount);
        if (ShowsHitOn(other)) HitReaction.Show(other, broke: standing && health.HP <= health.DeathHP);
    }

    /// <summary>A hook for dealers that react to what they hit.</summary>
    protected virtual void _OnHitExtra(Collision collision) { }

    private void _RunHitAction()
    {
        if (_onHitAction is null) return;
        try
        {
            _onHitAction();
        }
        catch (Exception e)
        {
            World.Log.Warning("errored: \n{0}", e);
            if (_isDestroyableOnHitByDefault) World.Destroy(GameObject);
        }
    }

    private IEnumerator _PauseCollider()
    {
        _mainCollider!.Enabled = false;
        yield return new WaitForSeconds(ColliderPause);
        if (_mainCollider.Exists()) _mainCollider.Enabled = true;
    }
}
