using System.Numerics;
using Runeway.Engine.Rendering;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>
/// A part in full fight allocates nothing in its frames: enemies casting on their rhythm, a
/// launcher growing its orb and firing it, a shot in flight, a laser burning a target, a damage
/// field striking a shield in front of the player, a crowd cheering, and the player's hearts and
/// view shake. (The player's own casts are measured in <see cref="FightCastingAllocationTests"/>.)
/// </summary>
public sealed class FightFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_part_in_full_fight_allocate_nothing()
    {
        using var t = new ObstacleTestWorld();
        // Hit points enough to stand the enemies' bolts throughout.
        t.PlayerHealth._maxHP = t.PlayerHealth._hp = 100_000;
        var view = t.World.CreateObject("View", t.Player);
        view.AddComponent<Camera>(c => c.Depth = 1f);
        view.AddComponent<HitShake>(s => s._health = t.PlayerHealth);
        PlayerHealthHud.Create(t.World, t.Rig.StateManager);

        for (int i = 0; i < 2; i++)
        {
            t.Spawn<EnemyControllerComponent>(ObstacleTemplates.EnemyCaster, new Vector3(-3f + 6f * i, 0f, 9f)).Activate();
        }
        t.Spawn<ActivatableProjectile>(ObstacleTemplates.ProjectileLauncher, new Vector3(0f, -2f, 12f)).Activate();
        t.Spawn<LaserController>(ObstacleTemplates.LaserLauncher, new Vector3(6f, 0f, 0f));
        t.Target("Burnt", new Vector3(6f, 2f, 0f), new Vector3(1f, 0.2f, 1f), hp: 1000);
        t.Spawn<DamageFieldObstacle>(ObstacleTemplates.DamageField, new Vector3(0f, -4f, 0f));
        var shield = t.Target("Shield", new Vector3(0f, -1.2f, 0f), new Vector3(1.4f, 0.1f, 1.4f), hp: 1000);
        t.Spawn<Crowd>(ObstacleTemplates.Crowd, new Vector3(-6f, 0f, 3f)).Activate();
        var shot = t.Spawn<EnemyBolt>(ObstacleTemplates.EnemyBolt, new Vector3(20f, 0f, 0f));
        shot._lifeDistance = 1000f;
        shot.Initialize(null, null);
        shot.ReleaseObject(10f);

        // Pools of sparks, glows, spells and bolts fill, every first contact is made and every
        // timed path (the field's and the laser's repeated burns, the enemies' casts, their bolts'
        // and the orb's bursts, a whole period of the laser) has run. The launcher is woken again,
        // so that it grows and fires another orb while measuring.
        t.World.RunSeconds(7.5f);
        t.World.FindFirst<ActivatableProjectile>()!.Activate();
        var enemies = t.World.FindAll<EnemyControllerComponent>();
        var casts = enemies.Select(e => e.CastsStarted).ToList();
        var launcher = t.World.FindFirst<ActivatableProjectile>()!;
        var laser = t.World.FindFirst<LaserController>()!;
        int shieldBefore = shield.HP, hpBefore = t.PlayerHealth.HP, laserHits = laser.Hits;
        // The test's log keeps every line; it makes room first, as the game's own log needs none.
        t.Log.EnsureCapacity(5000);
        var allocations = FrameAllocations.Measure(270, () => t.World.Step(1f / 60f));

        Assert.True(shield.HP < shieldBefore, "the field struck the shield while measuring");
        Assert.True(t.PlayerHealth.HP < hpBefore, "no bolt reached the player while measuring");
        // Each enemy started a cast on its rhythm and the launcher fired its orb while measuring.
        Assert.All(enemies, e => Assert.True(e.CastsStarted > casts[enemies.IndexOf(e)], $"{e} cast nothing while measuring"));
        Assert.Equal(2, launcher.Fired);
        Assert.True(laser.Hits > laserHits, "the laser burnt nothing while measuring");
        Assert.False(shot.HasBurst);
        allocations.AssertNone();
    }
}
