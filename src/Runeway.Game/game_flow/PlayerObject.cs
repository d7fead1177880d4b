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

    /// <summary>
    /// How far the view looks down, in degrees: the floor panel of the part the player stops at
    /// (what every spell flies to) shows above the spell wheel at the bottom of the screen, with the
    /// way on and the panels overhead still in the picture.
    /// </summary>
    public const float ViewPitch = 16f;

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

    /// <summary>
    /// Where spells are held, in the view's space: in the middle of the picture above the spell
    /// wheel (which fills the lower half of the screen), far enough ahead that a shot at full power
    /// still fits between the wheel and the top of the screen.
    /// </summary>
    public static readonly Vector3 CastPointOffset = new(0f, 0.28f, 2f);

    /// <summary>
    /// Where spells fly, from the body's centre: standing at a part's entry, the middle of what
    /// stands on the floor panel (the one at 6 o'clock) of that part. What stands there can be
    /// shot; anything else on the part has to be turned down there first.
    /// </summary>
    public static readonly Vector3 AimPoint = new(0f, -2.4f, 6.9f);

    /// <summary>The cast point's turn in the view's space: its forward runs from it to <see cref="AimPoint"/>.</summary>
    public static Quaternion CastPointRotation()
    {
        var view = Rotations.Euler(ViewPitch, 0f, 0f);
        var castPoint = HeadOffset + Vector3.Transform(CastPointOffset, view);
        var aim = Rotations.LookRotation(Vector3.Normalize(AimPoint - castPoint));
        return Quaternion.Inverse(view) * aim;
    }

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
        // Held where they are seen, spells fly down from there to the floor panel ahead.
        castPoint.LocalRotation = CastPointRotation();
        return castPoint;
    }
}
