using System.Numerics;
using System.Text;
using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.Bot;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Assets;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>
/// A whole fight at a part allocates nothing once every pool has filled: the enemy casting on its
/// rhythm, a launcher growing and firing its orb, the laser burning, walls broken, and the player
/// casting every kind there is with nothing but touches on the wheel (a shot, fire, a laser, a
/// shield, a reflecting shield, a rotation and a rotation with swaps). The measured stretch plays
/// the same casts as the warm-up before it, and the test checks that the fight really happened in it.
/// </summary>
public sealed class FightCastingAllocationTests
{
    private static readonly WheelFinger.Cast[] Casts =
    [
        new("default", SpellType.Attack, 420f),
        new("ember", SpellType.Attack, 760f),
        new("storm", SpellType.Attack, 900f),
        new("default", SpellType.Shield, 700f),
        new("frost", SpellType.Shield, 700f),
        new("default", SpellType.Transformation, 120f),
        new("storm", SpellType.Transformation, 420f),
        new("default", SpellType.Transformation, -120f),
    ];

    /// <summary>Plays the casts one after the other with a finger on the wheel, one frame per call, each frame stepped.</summary>
    private sealed class Finger(InstalledGame game, FrameRates rates, GameContent content)
    {
        // The wheel turns 720 degrees a second while the finger circles it; a breath of 0.25 s between casts.
        private readonly WheelFinger _finger = new(Casts, 720f, 0.25f, loops: false, content, game.Player.SpellCaster!.SpellLoader!,
            game.World.FindFirst<WheelController>()!, kind => game.CentreOf(SpellWheelScreen.SpellButtons.Single(b => b.Type == kind).Name));

        public bool Done => _finger.Done;

        public void Restart() => _finger.Restart();

        public void Frame()
        {
            float dt = rates.Next();
            _finger.Frame(game.World.Input, dt);
            game.World.Step(dt);
        }
    }

    /// <summary>A still box with hit points, as a wall would stand.</summary>
    private static HealthContainer Target(World world, string name, Vector3 position, float size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Engine.Physics.BoxCollider>(c => c.Size = new Vector3(size));
        var health = obj.AddComponent<HealthContainer>(h => { h._hp = 100_000; h._maxHP = 100_000; });
        health.Initialise(() => { });
        return health;
    }

    private static Dictionary<string, byte[]> FightContent()
    {
        var files = MemoryContentSource.ReadFolder(InstalledGame.ShippedContent);
        foreach (var level in files.Keys.Where(k => k.StartsWith("levels/", StringComparison.Ordinal)).ToList()) files.Remove(level);
        files["levels/order.json"] = Encoding.UTF8.GetBytes("[\"fight\"]");
        // A still tunnel: a wall on the floor panel ahead, an enemy on the right, a launcher on the left, a laser across.
        files["parts/outer_fight.json"] = Encoding.UTF8.GetBytes("""
            { "type": "OuterTunelPartSettingsSO", "_partData": { "toRotate": false,
              "_panel_6hData": "wall_main", "_panel_3hData": "enemy_main", "_panel_9hData": "launcher_main" } }
            """);
        files["levels/fight.json"] = Encoding.UTF8.GetBytes("""
            { "_levelID": 1, "_finishPartSettings": "finish_cheering", "_trackPartInitializerList": [
              { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_fight", "partLength": 14, "superObstacle": "Laser" } ] }
            """);
        return files;
    }

    [Theory]
    [InlineData("60 Hz")]
    [InlineData("30 Hz")]
    [InlineData("jittered")]
    public void A_fight_with_the_player_casting_every_kind_allocates_nothing_once_its_pools_have_filled(string rate)
    {
        var files = FightContent();
        GameContent? content = null;
        using var game = new InstalledGame(w => content = GameContent.Load(new MemoryContentSource(files), w.Templates, GameAssets.Rules), tutorialDone: true);
        Assert.Null(game.LoadError);
        var world = game.World;
        game.Press("StartButton");
        Assert.True(world.RunUntil(() => game.Player.CurentState == Core.PlayerStateKeys.Casting, 60 * 30), "the player never reached the part");

        // Everyone stays standing through the whole fight: the player, and the enemy the turned part brings into the line of fire.
        var health = game.Player.PlayerComponent!.HealthContainer!;
        health._maxHP = health._hp = 100_000;
        var enemy = world.FindFirst<EnemyControllerComponent>()!;
        enemy.HealthContainer!._maxHP = enemy.HealthContainer._hp = 100_000;
        var launcher = world.FindFirst<ActivatableProjectile>()!;
        var laser = world.FindFirst<LaserController>()!;
        var wheel = world.FindFirst<WheelController>()!;
        var finger = new Finger(game, new FrameRates(rate), content!);
        // Heard as a sound card would be: the charge tone changed every frame goes through the world's sound to a sink.
        var sound = RecordingAudioSink.Into(world, capacity: 40_000);

        // Something sturdy in the beam's way for the laser to burn whenever it is hot.
        var burnt = Target(world, "Burnt", laser.Transform.Position + laser.Transform.Forward * 1.3f, 0.5f);
        var castPoint = game.Player.SpellCaster!.CastPoint!;
        var walls = new List<HealthContainer>();
        // One round of the fight: fresh walls ahead to break, the launcher woken again, then every cast.
        void Round()
        {
            walls.Clear();
            foreach (float distance in new[] { 4.5f, 6.5f })
            {
                var at = castPoint.Position + castPoint.Forward * distance - new Vector3(0f, WallTemplate.WallSize.Y * 0.5f, 0f);
                walls.Add(world.Instantiate(world.Templates.Get(ObstacleTemplates.Wall), at, Quaternion.Identity).GetComponent<HealthContainer>()!);
            }
            launcher.Activate();
            finger.Restart();
        }

        // The warm-up plays the same rounds: each pool fills to what a round needs at most, each
        // list grows, each path has run often enough to be compiled for good.
        for (int round = 0; round < 5; round++)
        {
            Round();
            while (!finger.Done) finger.Frame();
            for (int i = 0; i < 30; i++) finger.Frame();
        }
        game.Log.EnsureCapacity(20_000);
        sound.Clear();
        Round();

        T Template<T>(string name, Func<Template, T> read) => read(world.Templates.Get(name));
        int Taken(string name) => Template(name, Copies.Taken);
        string[] counted = [ObstacleTemplates.EnemyBolt, ObstacleTemplates.BoltBurst, ObstacleTemplates.LauncherOrb,
            SpellTemplates.Explosion(SpellPalette.Arcane), SpellTemplates.Explosion(SpellPalette.Ember), SpellTemplates.FireShot(SpellPalette.Ember)];
        var takenBefore = counted.ToDictionary(n => n, Taken);
        var madeBefore = world.Templates.Names.ToDictionary(n => n, n => Copies.Made(world.Templates.Get(n)));
        int castsBefore = wheel.TimeCasted, enemyCasts = enemy.CastsStarted, fired = launcher.Fired, laserHits = laser.Hits, hp = health.HP, burntHp = burnt.HP;
        int frames = 0;

        var allocations = FrameAllocations.Measure(2000, () =>
        {
            if (finger.Done) return;
            finger.Frame();
            frames++;
        });

        var taken = counted.ToDictionary(n => n, n => Taken(n) - takenBefore[n]);
        var made = world.Templates.Names.Where(n => Copies.Made(world.Templates.Get(n)) != madeBefore[n]).ToList();
        string seen = $"{frames} frames at {rate}: casts {wheel.TimeCasted - castsBefore}, enemy casts {enemy.CastsStarted - enemyCasts}, " +
            $"launcher shots {launcher.Fired - fired}, laser hits {laser.Hits - laserHits} burning {burntHp - burnt.HP}, player hit {hp - health.HP} times, " +
            $"walls standing {walls.Count(w => w.InPlay())}, " + string.Join(", ", taken.Select(p => $"{p.Key} {p.Value}")) +
            $"; new copies made of: {string.Join(", ", made)}";
        Assert.True(finger.Done, seen);
        Assert.True(wheel.TimeCasted - castsBefore >= Casts.Length, seen);
        Assert.True(enemy.CastsStarted - enemyCasts >= 2, seen);
        Assert.True(taken[ObstacleTemplates.EnemyBolt] >= 2 && taken[ObstacleTemplates.BoltBurst] >= 2, seen);
        Assert.True(launcher.Fired - fired == 1 && taken[ObstacleTemplates.LauncherOrb] == 0, seen);
        Assert.True(laser.Hits - laserHits > 0 && burnt.HP < burntHp, seen);
        Assert.True(hp > health.HP, seen);
        Assert.True(taken[SpellTemplates.Explosion(SpellPalette.Arcane)] >= 1 && taken[SpellTemplates.Explosion(SpellPalette.Ember)] >= 2, seen);
        Assert.True(taken[SpellTemplates.FireShot(SpellPalette.Ember)] >= 3, seen);
        Assert.True(walls.Any(w => !w.InPlay()), seen);
        Assert.Empty(game.Errors);
        string heard = $"charge tone changes {sound.Loops(GameSounds.Charge).Count()}, releases {sound.PlayCount(GameSounds.Release)}, " +
            $"hits {sound.PlayCount(GameSounds.Hit)}, shield hits {sound.PlayCount(GameSounds.ShieldHit)}, explosions {sound.PlayCount(GameSounds.Explosion)}";
        Assert.True(sound.Loops(GameSounds.Charge).Count() > frames / 3 && sound.PlayCount(GameSounds.Release) >= Casts.Length, heard);
        Assert.True(sound.PlayCount(GameSounds.Hit) > 0 && sound.PlayCount(GameSounds.Explosion) > 0, heard);
        Assert.True(allocations.Total == 0, seen + "; " + heard + "; " + allocations.Describe());
    }
}
