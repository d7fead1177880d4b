/*
 * Assembles the player object in code and returns its PlayerStateManager as the handle for the
 * rest of the game. Create adds the physics and gameplay components first, links them to each
 * other, then hangs the visible body and the camera under the player's transform so they move with
 * it. The screens must already exist, because Transitions puts them into the state table that the
 * manager receives. The look and the collider are independent: changing a mesh size does not
 * change what the player touches.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Scene;

/// <summary>
/// The player as the level scene authors it: state machine, body, hit points, a collider that
/// triggers the track's detectors, a visible body and hands, and a camera that travels along.
/// </summary>
internal static class PlayerObject
{
    public const string Name = "Player";
    public const int HitPoints = 3;
    /// <summary>
    /// In the player's own space: 1.7 above its origin and 4.2 behind it, as the run goes along +Z.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 1.7f, -4.2f);

    /// <summary>The screens of the states that have one.</summary>
    public sealed record Screens(Canvas Idle, Canvas Casting, Canvas Dead, Canvas Win);

    /// <summary>What the levels need: start, stop at parts and move on, die and come back, win.</summary>
    public static List<PlayerStateData> Transitions(Screens screens) =>
    [
        new(Idle, screens.Idle, Moving),
        new(Moving, null, Casting, Dead, Win),
        new(Casting, screens.Casting, Moving, Dead, Win),
        new(Dead, screens.Dead, Moving),
        new(FinalFight, null, Moving, Dead, Win),
        new(Win, screens.Win),
    ];

    /// <summary>
    /// The order matters: collider, caster and movement are made before the state manager because
    /// its setup stores references to them.
    /// </summary>
    public static PlayerStateManager Create(World world, Screens screens, Vector3 start)
    {
        var player = world.CreateObject(Name);
        player.Tag = Name;
        player.Transform.Position = start;
        // WallTemplate counts on this radius. Its ward reaches 0.8 past the tunnel's middle, so a
        // runner centred there, 0.45 round, is fully covered; a radius above 0.8 would stick out
        // beyond the ward.
        var collider = player.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
        // Kinematic and without gravity, so forces and falling do not move the player; its
        // position has to be set by code.
        player.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var caster = player.AddComponent<SpellCaster>();
        var movement = player.AddComponent<PlayerMovementComponent>();
        // Current and maximum points get the same value, so the player starts at full health.
        var health = player.AddComponent<HealthContainer>(h => { h._hp = HitPoints; h._maxHP = HitPoints; });
        var stateManager = player.AddComponent<PlayerStateManager>(m =>
        {
            m._playerStatesData = Transitions(screens);
            m._spellCaster = caster;
            m._playerMovementComponent = movement;
            m._playerCollider = collider;
        });
        // The manager and the PlayerComponent refer to each other, so one link has to be set late.
        // The manager exists first and is handed over in this setup, then the finished component
        // is stored back on it. Until this statement ends, the manager's _playerComponent is not
        // set.
        stateManager._playerComponent = player.AddComponent<PlayerComponent>(p =>
        {
            p._playerStateManager = stateManager;
            p._healthContainer = health;
        });
        AddBody(world, player.Transform);
        AddCamera(world, player.Transform);
        return stateManager;
    }

    /// <summary>
    /// Positions are offsets from the player's origin. None of these parts gets a collider, so they
    /// are for show and do not widen the sphere that Create adds.
    /// </summary>
    private static void AddBody(World world, Transform player)
    {
        var robe = new Color(0.36f, 0.27f, 0.62f);
        var skin = new Color(0.95f, 0.8f, 0.68f);
        Part(world, player, "Body", Mesh.Capsule, new Vector3(0f, -0.15f, 0f), new Vector3(0.55f, 1.1f, 0.55f), robe);
        Part(world, player, "Head", Mesh.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.38f, 0.38f, 0.38f), skin);
        // Groups both hands and the focus under one node, so moving that node moves the three
        // together without touching body or head.
        var hands = world.CreateObject("Hands", player);
        Part(world, hands.Transform, "LeftHand", Mesh.Sphere, new Vector3(-0.42f, 0.15f, 0.38f), new Vector3(0.18f, 0.18f, 0.18f), skin);
        Part(world, hands.Transform, "RightHand", Mesh.Sphere, new Vector3(0.42f, 0.15f, 0.38f), new Vector3(0.18f, 0.18f, 0.18f), skin);
        var glow = Part(world, hands.Transform, "Focus", Mesh.Sphere, new Vector3(0f, 0.2f, 0.55f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.55f, 0.9f, 1f));
        // Part has already given the focus a plain material; this replaces it with an unlit,
        // emissive one, so the colour passed to Part does not last.
        glow.Material = new Material(new Color(0.55f, 0.9f, 1f)) { Emission = new Color(0.3f, 0.6f, 0.9f), Unlit = true };
    }

    private static MeshRenderer Part(World world, Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(color);
        });
    }

    private static void AddCamera(World world, Transform player)
    {
        var cam = world.CreateObject("PlayerCamera", player);
        // The look direction set below drops 0.5 for every 8 forward, about 3.6 degrees. Over the
        // 4.2 to the player the line of sight falls about 0.26, so it passes roughly 1.44 above
        // the player's origin.
        cam.Transform.LocalPosition = CameraOffset;
        // Looking down the track, a little downwards, so the player and the part ahead are in view.
        cam.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -0.5f, 8f)));
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 62f;
            c.Depth = 1f;
            c.FarClip = 400f;
        });
    }
}
