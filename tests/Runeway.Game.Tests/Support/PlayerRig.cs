/*
 * Wires a player's state machine to recording parts by hand, so a test can drive it through states
 * and read back what it switched on and off, and in which order. The constructor only builds and
 * links objects and steps no frame; Started then runs the world until the machine leaves None, and
 * Go walks it from state to state. Every recorder shares the one Journal, which keeps their
 * entries in a single sequence. The world belongs to the caller, and the rig never disposes it.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Support;

/// <summary>
/// A player with a state machine whose movement, caster, collider and one screen per state
/// write into a shared journal, plus a game manager and one enemy.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>What the levels need, plus FinalFight reachable from Moving and back.</summary>
    public static PlayerStateData[] StandardTransitions(Func<PlayerStateKeys, Canvas?> canvas) =>
    [
        new(Idle, canvas(Idle), Moving),
        new(Moving, canvas(Moving), Casting, Dead, Win, FinalFight),
        new(Casting, canvas(Casting), Moving, Dead, Win),
        new(Dead, canvas(Dead), Moving),
        new(FinalFight, canvas(FinalFight), Moving, Dead, Win),
        new(Win, canvas(Win)),
    ];

    /// <summary>
    /// A custom table is built from the canvas lookup it is handed, which throws for a key without
    /// a canvas, such as None. Health starts at hp under a fixed maximum of 10, so by default at 3
    /// of 10.
    /// </summary>
    public PlayerRig(World world, Func<Func<PlayerStateKeys, Canvas?>, PlayerStateData[]>? transitions = null, int hp = 3)
    {
        World = world;
        foreach (var key in new[] { Idle, Moving, Casting, Dead, FinalFight, Win })
        {
            var c = UiBuilder.CreateCanvas(world, $"{key}Canvas");
            c.GameObject.AddComponent<CanvasRecorder>(r => { r.Journal = Journal; r.Label = key.ToString(); });
            Canvases[key] = c;
        }
        Player = world.CreateObject("Player");
        Collider = Player.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        Player.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        Journal.Watch(Collider);
        Caster = Player.AddComponent<RecordingCaster>(c => c.Journal = Journal);
        Movement = Player.AddComponent<RecordingMovement>(m => m.Journal = Journal);
        StateManager = Player.AddComponent<PlayerStateManager>(m =>
        {
            m._playerStatesData = [.. (transitions ?? StandardTransitions)(k => Canvases[k])];
            m._spellCaster = Caster;
            m._playerMovementComponent = Movement;
            m._playerCollider = Collider;
        });
        Health = Player.AddComponent<HealthContainer>(h => { h._hp = hp; h._maxHP = 10; });
        PlayerComponent = Player.AddComponent<PlayerComponent>(p => { p._playerStateManager = StateManager; p._healthContainer = Health; });
        // The two components refer to each other, so this link has to wait until the second one
        // exists.
        StateManager._playerComponent = PlayerComponent;
        GameManager = world.CreateObject("GameManager").AddComponent<GameManager>(g => g._playerStateManager = StateManager);
        Enemy = world.CreateObject("Enemy").AddComponent<EnemyControllerComponent>();
        // Drops whatever the setup itself wrote, so the journal starts with what the test causes.
        Journal.Clear();
    }

    public World World { get; }
    public CallLog Journal { get; } = new();
    public Dictionary<PlayerStateKeys, Canvas> Canvases { get; } = new();
    public GameObject Player { get; }
    public SphereCollider Collider { get; }
    public RecordingCaster Caster { get; }
    public RecordingMovement Movement { get; }
    public PlayerStateManager StateManager { get; }
    public PlayerComponent PlayerComponent { get; }
    public HealthContainer Health { get; }
    public GameManager GameManager { get; }
    public EnemyControllerComponent Enemy { get; }

    /// <summary>Runs the frames until the state machine has entered its initial state.</summary>
    public PlayerRig Started()
    {
        Assert.True(World.RunUntil(() => StateManager.CurentState != None, 10));
        return this;
    }

    /// <summary>
    /// Steps no frame between keys: each state must be current as soon as SetState returns, or the
    /// test fails at that key.
    /// </summary>
    public void Go(params PlayerStateKeys[] path)
    {
        foreach (var key in path)
        {
            StateManager.SetState(key);
            Assert.Equal(key, StateManager.CurentState);
        }
    }

    /// <summary>
    /// Evaluated lazily, so each enumeration reads which canvases are active at that moment.
    /// </summary>
    public IEnumerable<PlayerStateKeys> ShownCanvases => Canvases.Where(p => p.Value.GameObject.ActiveSelf).Select(p => p.Key);
}
