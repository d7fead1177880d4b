using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Input;
using Runeway.Game.Spells;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The player as the level scene authors it: state machine, body, hit points, a collider that
/// triggers the track's detectors, a spell caster with its magic, and the eyes the level is seen with: a camera at head height
/// with the caster's hands in view.
/// </summary>
internal static class PlayerObject
{
    public const string Name = "Player";
    public const int HitPoints = 3;

    /// <summary>Where the eyes sit relative to the body's centre (the collider's).</summary>
    public static readonly Vector3 HeadOffset = new(0f, 0.55f, -0.35f);

    /// <summary>How far the view looks down, in degrees: enough to see the road a few steps ahead.</summary>
    public const float ViewPitch = 6f;

    /// <summary>Vertical field of view: wide, so a portrait screen still shows the panels at the sides.</summary>
    public const float FieldOfView = 74f;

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

    /// <summary>Where spells appear, in the view's space: between the hands and a little beyond them.</summary>
    public static readonly Vector3 CastPointOffset = new(0f, -0.15f, 1.1f);

    /// <summary>
    /// How far below the track's direction spells fly, in degrees. Standing at a part's entry, the
    /// line meets the middle of the floor panel (the one at 6 o'clock) of that part: what stands
    /// there can be shot, anything else on the part has to be turned down there first.
    /// </summary>
    public const float AimPitch = 23.5f;

    /// <param name="magic">The magic the player casts with; none leaves the caster without spells.</param>
    public static PlayerStateManager Create(World world, Screens screens, Vector3 start, MagicSO? magic = null)
    {
        var player = world.CreateObject(Name);
        player.Tag = Name;
        player.Transform.Position = start;
        var collider = player.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
        player.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var loader = player.AddComponent<SpellLoader>(l => l._magicSO = magic);
        var caster = player.AddComponent<SpellCaster>(c =>
        {
            c._spellLoader = loader;
            c._connectedSpellUIController = screens.Casting.GetComponent<SpellUIController>();
        });
        var movement = player.AddComponent<PlayerMovementComponent>();
        var health = player.AddComponent<HealthContainer>(h => { h._hp = HitPoints; h._maxHP = HitPoints; });
        caster._connectedHealthContainer = health;
        var stateManager = player.AddComponent<PlayerStateManager>(m =>
        {
            m._playerStatesData = Transitions(screens);
            m._spellCaster = caster;
            m._playerMovementComponent = movement;
            m._playerCollider = collider;
        });
        stateManager._playerComponent = player.AddComponent<PlayerComponent>(p =>
        {
            p._playerStateManager = stateManager;
            p._healthContainer = health;
        });
        caster._castPoint = AddView(world, player.Transform, movement, stateManager);
        return stateManager;
    }

    /// <summary>
    /// The player's eyes: at head height just behind the body's centre, looking down the track and
    /// slightly down at the road, with the caster's hands at the bottom corners. The body itself is
    /// not drawn; from the eyes it would only hide the way ahead.
    /// </summary>
    /// <returns>The cast point.</returns>
    private static Transform AddView(World world, Transform player, PlayerMovementComponent movement, PlayerStateManager states)
    {
        var head = world.CreateObject("Head", player);
        head.Transform.LocalPosition = HeadOffset;
        head.AddComponent<CameraBob>(b => b._movement = movement);
        var cam = world.CreateObject("PlayerCamera", head.Transform);
        cam.Transform.LocalRotation = Rotations.Euler(ViewPitch, 0f, 0f);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
            c.Depth = 1f;
            c.NearClip = 0.05f;
            c.FarClip = 400f;
        });
        cam.AddComponent<FinishLookout>(l => l._player = states);
        cam.AddComponent<HitShake>(s => s._health = states.PlayerComponent?.HealthContainer);
        CasterHands.Create(world, cam.Transform);
        var castPoint = world.CreateObject("CastPoint", cam.Transform).Transform;
        castPoint.LocalPosition = CastPointOffset;
        // The view already looks down a little; the spells go the rest of the way.
        castPoint.LocalRotation = Rotations.Euler(AimPitch - ViewPitch, 0f, 0f);
        return castPoint;
    }
}
