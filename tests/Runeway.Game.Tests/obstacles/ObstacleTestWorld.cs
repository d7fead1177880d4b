using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>A test world with the game's templates, a player rig and helpers to place obstacles and targets.</summary>
public sealed class ObstacleTestWorld : WorldTest
{
    public ObstacleTestWorld(int seed = 1, int playerHp = 3) : base(seed)
    {
        GameTemplates.Register(World);
        Rig = new PlayerRig(World, hp: playerHp).Started();
        // The rig's own stand-in enemy would answer the game manager's calls beside the real ones.
        World.DestroyImmediate(Rig.Enemy.GameObject);
        // The body stays where a test puts it, whatever state it is sent to.
        Rig.Movement._speed = 0f;
    }

    public PlayerRig Rig { get; }

    public HealthContainer PlayerHealth => Rig.Health;

    public Transform Player => Rig.Player.Transform;

    /// <summary>Puts the player's body at <paramref name="position"/>; triggers notice it at the next step.</summary>
    public void PlacePlayer(Vector3 position) => Player.Position = position;

    /// <summary>A copy of <paramref name="template"/> moved to <paramref name="position"/>, keeping the template's own turn.</summary>
    public T Spawn<T>(string template, Vector3 position) where T : class
    {
        var obj = World.Instantiate(World.Templates.Get(template));
        obj.Transform.Position = position;
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"{template} carries no {typeof(T).Name}");
    }

    /// <summary>A still box with hit points that stands in a ray's or a shot's way (a shield, a wall).</summary>
    public HealthContainer Target(string name, Vector3 position, Vector3 size, int hp = 5)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        var health = obj.AddComponent<HealthContainer>(h => { h._hp = hp; h._maxHP = hp; });
        health.Initialise(() => { });
        return health;
    }

    public EnemyBolt Bolt(Vector3 position, Vector3 direction, float speed, HealthContainer? ignoring = null)
    {
        var bolt = Spawn<EnemyBolt>(ObstacleTemplates.EnemyBolt, position);
        bolt.Transform.Rotation = Runeway.Engine.Mathematics.Rotations.LookRotation(direction);
        bolt.Initialize(null, ignoring);
        bolt.ReleaseObject(speed);
        return bolt;
    }
}
