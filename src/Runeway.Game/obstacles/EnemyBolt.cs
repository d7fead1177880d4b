using System.Numerics;
using Runeway.Engine.Particles;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The shot of enemies and launchers: a projectile that bursts once and stops where it burst.
/// A plain projectile flies on unseen for a moment after its burst, and its life timer bursts it
/// a second time; a bolt burst on a shield would slide round it into the player behind.
/// Its glowing core goes with the burst; its trail (the first child) stops and fades where it burst.
/// </summary>
public class EnemyBolt : Projectile
{
    public bool HasBurst { get; private set; }

    protected internal override void _Explode()
    {
        if (HasBurst) return;
        // Its life timer still runs out after a burst on a hit: that second burst is dropped.
        HasBurst = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.GetComponent<ParticleEffect>()?.Stop();
        base._Explode();
        if (_scalingTransform is { } core && core != Transform && core.GameObject.IsAlive) Copies.Remove(World, core.GameObject);
        Velocity = Vector3.Zero;
        UpdateState();
        if (_ProjectileCollider is not null) _ProjectileCollider.Enabled = false;
    }

    public override void OnPutAway()
    {
        base.OnPutAway();
        HasBurst = false;
    }
}
