using System.Numerics;
using Runeway.Engine.Rendering;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>
/// A part in full fight allocates nothing in its steady frames: enemies charging, a launcher
/// growing its orb, a shot in flight, a laser burning a target, a damage field striking a shield
/// in front of the player, a crowd cheering, and the player's hearts and view shake.
/// </summary>
public sealed class FightFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_part_in_full_fight_allocate_nothing()
    {
        using var t = new ObstacleTestWorld();
        var view = t.World.CreateObject("View", t.Player);
        view.AddComponent<Camera>(c => c.Depth = 1f);
        view.AddComponent<HitShake>(s => s._health = t.PlayerHealth);
        PlayerHealthHud.Create(t.World, t.Rig.StateManager);

        for (int i = 0; i < 2; i++)
        {
            var enemy = t.Spawn<EnemyControllerComponent>(GameTemplates.EnemyCaster, new Vector3(-3f + 6f * i, 0f, 9f));
            // A long charge, so no new cast (which makes its spell and bolt) starts while measuring.
            enemy._castTime = 6f;
            enemy.Activate();
        }
        t.Spawn<ActivatableProjectile>(GameTemplates.ProjectileLauncher, new Vector3(0f, -2f, 12f)).Activate();
        t.Spawn<LaserController>(GameTemplates.LaserLauncher, new Vector3(6f, 0f, 0f));
        t.Target("Burnt", new Vector3(6f, 2f, 0f), new Vector3(1f, 0.2f, 1f), hp: 1000);
        t.Spawn<DamageFieldObstacle>(GameTemplates.DamageField, new Vector3(0f, -4f, 0f));
        var shield = t.Target("Shield", new Vector3(0f, -1.2f, 0f), new Vector3(1.4f, 0.1f, 1.4f), hp: 1000);
        t.Spawn<Crowd>(GameTemplates.Crowd, new Vector3(-6f, 0f, 3f)).Activate();
        var shot = t.Spawn<EnemyBolt>(GameTemplates.EnemyBolt, new Vector3(20f, 0f, 0f));
        shot._lifeDistance = 1000f;
        shot.Initialize(null, null);
        shot.ReleaseObject(10f);

        // Pools of sparks and glows fill, the laser's window opens, every first contact is made and
        // every timed path (the field's and the laser's repeated burns) has run once.
        t.World.RunSeconds(1.8f);
        int shieldBefore = shield.HP;
        var allocations = FrameAllocations.Measure(100, () => t.World.Step(1f / 60f));

        Assert.True(shield.HP < shieldBefore, "the field struck the shield while measuring");
        Assert.Equal(t.PlayerHealth.StartHP, t.PlayerHealth.HP);
        Assert.All(t.World.FindAll<EnemyControllerComponent>(), e => Assert.NotNull(e.SpellCaster!.CastingSpell));
        Assert.True(t.World.FindFirst<ActivatableProjectile>()!.IsCharging);
        Assert.True(t.World.FindFirst<LaserController>()!.IsChecking);
        Assert.False(shot.HasBurst);
        allocations.AssertNone();
    }
}
