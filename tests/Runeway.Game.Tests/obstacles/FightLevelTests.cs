using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>A level with an enemy caster played headless through the screens' buttons: the player dies to it, comes back for a video and wins.</summary>
public sealed class FightLevelTests
{
    private const int MaxFrames = 60 * 30;

    /// <summary>One still outer tunnel with an enemy on its right-hand panel, and the cheering finish.</summary>
    private static IReadOnlyList<TrackInfoSO> EnemyLevel()
    {
        var templates = World.Current.Templates;
        var enemyPanel = new PanelLongSettingsSO { _panelData = new PanelLongData { _mainSpawnObject = templates.Get(ObstacleTemplates.EnemyCaster) } };
        var part = new OuterTunelPartSettingsSO { _partData = new OuterTunelTrackPartData { toRotate = false, _panel_3hData = enemyPanel } };
        var finish = new FinishPartSettingsSO
        {
            _partData = new FinishTrackPartData
            {
                _finishTrackPartTemplate = templates.Get(TrackTemplates.FinishGate),
                _finishObject = templates.Get(ObstacleTemplates.VictoryBystanders),
            },
        };
        var level = new TrackInfoSO { _finishPartSettings = finish };
        level._trackPartInitializerList.Add(new TrackPartInitializeData(templates.Get(TrackTemplates.OuterTunnel), part, 14f));
        return [level];
    }

    [Fact]
    public void The_player_dies_to_an_enemy_comes_back_for_a_video_with_full_hit_points_and_wins()
    {
        using var game = new InstalledGame(EnemyLevel);
        var world = game.World;
        var enemy = world.FindFirst<EnemyControllerComponent>()!;
        var health = game.Player.PlayerComponent!.HealthContainer!;
        var hud = world.FindFirst<PlayerHealthHud>()!;
        Assert.False(hud.IsShown);

        // The run stops at the part and wakes the enemy, which shoots until the player falls.
        game.Press("StartButton");
        Assert.True(world.RunUntil(() => game.Player.CurentState == Casting, MaxFrames));
        Assert.True(hud.IsShown);
        Assert.Equal(PlayerObject.HitPoints, hud.LitHearts);
        // The first bolt comes after the enemy's slow wind-up: time to read the part and raise a shield.
        world.RunSeconds(2f);
        Assert.Equal(PlayerObject.HitPoints, health.HP);
        Assert.True(world.RunUntil(() => health.HP < PlayerObject.HitPoints, 120));
        world.Step(1f / 60f);
        Assert.True(hud.IsFlashing);
        Assert.Equal(PlayerObject.HitPoints - 1, hud.LitHearts);
        Assert.True(world.RunUntil(() => game.Player.CurentState == Dead, 60 * 8), "the enemy never killed the player");
        Assert.True(enemy.CastsStarted >= PlayerObject.HitPoints);
        Assert.True(enemy.IsInWinState);
        Assert.True(game.Shows(nameof(DeathUIController)));
        world.Step(1f / 60f);
        Assert.Equal(0, hud.LitHearts);

        // A paid video puts the player back before the part with the hit points of a fresh run.
        // The obstacles' sparks draw from the world's random numbers too, so a video may not be
        // ready: the player presses again, as the screen allows.
        var respawn = world.FindFirst<DeathUIController>()!.RespawnButton!;
        for (int press = 0; press < 6 && game.Player.CurentState == Dead; press++)
        {
            game.Press("RespawnButton");
            world.RunUntil(() => game.Player.CurentState == Moving || respawn.Interactable, 300, 0.01f);
        }
        Assert.Equal(Moving, game.Player.CurentState);
        Assert.Equal(PlayerObject.HitPoints, health.HP);
        // The hearts show the moment of safety while it lasts, and only then.
        world.Step(1f / 60f);
        Assert.True(hud.ShowsShelter);
        Assert.Equal(PlayerObject.HitPoints, hud.LitHearts);
        Assert.False(enemy.IsInWinState);
        Assert.True(enemy.SpellCaster!.Enabled);
        int castsBefore = enemy.CastsStarted;
        Assert.True(world.RunUntil(() => game.Player.CurentState == Casting, MaxFrames));
        Assert.Equal(castsBefore + 1, enemy.CastsStarted);

        // Back in the part the enemy winds up again, and nothing hurts in the first seconds anyway;
        // the first hit after that costs one hit point, not the run.
        world.RunSeconds(2f);
        Assert.Equal(PlayerObject.HitPoints, health.HP);
        Assert.False(hud.ShowsShelter);
        Assert.All(hud._hearts.Take(hud.LitHearts), h => Assert.Equal(PlayerHealthHud.Lit, h.Color));
        Assert.True(world.RunUntil(() => health.HP < PlayerObject.HitPoints, 150));
        Assert.Equal(PlayerObject.HitPoints - 1, health.HP);
        Assert.Equal(Casting, game.Player.CurentState);

        // The player answers through the caster: bolts aimed at the enemy's body until it falls.
        var caster = ArmPlayer(game.Player, enemy);
        for (int shot = 0; shot < 8 && !enemy.IsDead; shot++) Shoot(world, caster, enemy);
        Assert.True(enemy.IsDead, "the player's bolts never killed the enemy");
        Assert.Equal(Casting, game.Player.CurentState);

        // Running on reaches the finish, where the bystanders celebrate.
        game.Press("KeepMovingButton");
        Assert.True(world.RunUntil(() => game.Player.CurentState == Win, MaxFrames));
        var bystanders = world.FindFirst<NPCVictoryActivatableObject>()!;
        Assert.All(bystanders.Npcs, n => Assert.NotEqual(FigurePose.IdleState, n.Animator!.CurrentState));
        Assert.False(hud.IsShown);
        Assert.Empty(game.Errors);
    }

    /// <summary>Gives the player's caster the enemies' magic, its own body to spare and a cast point in front of it.</summary>
    private static SpellCaster ArmPlayer(PlayerStateManager player, EnemyControllerComponent enemy)
    {
        var caster = player.SpellCaster!;
        var loader = player.GameObject.AddComponent<SpellLoader>(l => l._magicSO = EnemyMagic.Get(player.World));
        var point = player.World.CreateObject("PlayerCastPoint", player.Transform);
        caster._spellLoader = loader;
        caster._castPoint = point.Transform;
        caster._connectedHealthContainer = player.PlayerComponent!.HealthContainer;
        return caster;
    }

    /// <summary>One cast of a third of a second, turning fast, released at the enemy's lower body.</summary>
    private static void Shoot(World world, SpellCaster caster, EnemyControllerComponent enemy)
    {
        var player = caster.Transform;
        var target = enemy.Transform.TransformPoint(new Vector3(0f, 0.35f, 0f));
        var point = caster.CastPoint!;
        point.Position = player.Position + Vector3.Normalize(target - player.Position) * 0.9f;
        point.LookAt(target);
        caster.StartCast(Core.SpellType.Attack);
        for (int i = 0; i < 20; i++)
        {
            caster.CastingDelta(1200f);
            world.Step(1f / 60f);
        }
        caster.StopCasting(true);
        world.RunSeconds(0.7f);
    }
}
