using System.Numerics;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The shot of enemies and launchers: a projectile that bursts once and stops where it burst.
/// A plain projectile flies on unseen for a moment after its burst, and its life timer bursts it
/// a second time; a bolt burst on a shield would slide round it into the player behind.
/// </summary>
public class EnemyBolt : Projectile
{
    public bool HasBurst { get; private set; }

    protected override void _Explode()
    {
        if (HasBurst) return;
        HasBurst = true;
        // The life timer is the projectile's only sequence: it must not burst the bolt again.
        StopAllCoroutines();
        base._Explode();
        Velocity = Vector3.Zero;
        UpdateState();
        if (_ProjectileCollider is not null) _ProjectileCollider.Enabled = false;
    }
}
