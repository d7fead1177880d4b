using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

/// <summary>
/// Integrates bodies and reports contacts once per frame (the physics phase of <see cref="World.Step"/>).
///
/// <para><b>Who takes part.</b> A collider takes part while it is enabled on an active object. Its
/// body is the nearest <see cref="Rigidbody"/> on its object or a parent, when that body is enabled;
/// a collider without one is static, or moved by code (it follows its transform every step).
/// Colliders of one body never meet each other.</para>
///
/// <para><b>Which pairs raise events.</b> A pair is tracked only when at least one side has a body
/// (kinematic or not): two body-less colliders never raise events, even when code moves one into
/// the other. Anything moved by code that must be noticed by triggers (the player) therefore
/// carries a kinematic body; a static trigger moved by code into such a body raises events too.
/// <list type="bullet">
/// <item>Trigger pair: at least one side is a trigger. Raises <c>OnTriggerEnter</c> on the step the
/// shapes start to overlap and <c>OnTriggerExit</c> on the step they stop.</item>
/// <item>Collision pair: both sides solid and at least one has a non-kinematic body. Raises
/// <c>OnCollisionEnter</c> when they first touch and <c>OnCollisionExit</c> when they part by more
/// than <see cref="ContactSkin"/> (so a body resting on a floor stays in one contact). Kinematic
/// against static or kinematic raises nothing and blocks nothing.</item>
/// </list></para>
///
/// <para><b>Switching off and destruction.</b> A pair ends, with its exit event, at the next step
/// after either collider is switched off (component disabled or object deactivated), destroyed,
/// turns trigger or solid, or loses the body that made the pair count. Switching a collider back
/// on while it overlaps raises enter again at the next step. Exit events reach only the sides
/// that are still alive and on an active object; the switched-off collider's own object (when
/// still active) hears the exit too.</para>
///
/// <para><b>Delivery.</b> Contacts are collected first and the callbacks run after the whole step,
/// exits before enters. Each side's callback goes to every live component of the collider's object
/// and, when the collider's body is on a different object, to that object's components as well
/// (disabled components included, so a callback can switch its component on). A callback may
/// destroy objects or switch colliders: later callbacks of the same step skip what is gone, and
/// the physics lists change only at the next step. The physics phase comes before the updates, so
/// what code moves or switches during a frame is seen by the next frame's step.</para>
///
/// <para><b>Motion.</b> Each step (skipped while the scaled frame time is 0) a non-kinematic body
/// gets gravity when it uses it, then moves by its velocity with a swept test: its spheres (for a
/// box, the inscribed sphere) stop at the first solid they would hit within the step and slide
/// along it, so fast small bodies do not pass through thin walls; triggers crossed on the way are
/// entered (and left at the next step) even when the body jumps past them. Overlaps left over are
/// pushed out along the shallowest direction (between two bodies, shared by mass), and the
/// velocity into the surface is removed (no bounce, no friction). Kinematic bodies and body-less
/// colliders are where code puts them: they are not swept, so a respawn teleport enters no
/// trigger on the way.</para>
///
/// <para><b>Queries</b> (<see cref="Raycast"/>, <see cref="RaycastAll(Vector3, Vector3, float, bool)"/>,
/// <see cref="SphereCast"/>, <see cref="OverlapSphere"/>, <see cref="CharacterMover.Move"/>) see
/// colliders where they are at the time of the call. A ray or swept sphere that starts inside a
/// collider does not hit that collider.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far two colliders may part and still count as touching (keeps resting contacts steady).</summary>
    public const float ContactSkin = 0.01f;

    private readonly List<Collider> _colliders = new(64);
    private readonly List<Rigidbody> _bodies = new(64);
    /// <summary>Colliders without a body that stand still; rebuilt only when one of them came, went, or started or stopped moving.</summary>
    private readonly BroadPhaseGrid _staticGrid = new();
    /// <summary>Colliders with a body: few, so scanned directly.</summary>
    private readonly List<Collider> _bodyColliders = new(64);
    /// <summary>Colliders without a body that moved within the last <see cref="SettleSteps"/> steps: scanned directly too.</summary>
    private readonly List<Collider> _movingColliders = new(64);
    private bool _staticDirty = true;
    private int _bodiesVersion;
    private readonly ContactSet _contacts = new();
    private readonly PhysicsEvents _events;
    // Room for a busy scene from the start: a list that grows in the middle of a fight makes garbage there.
    private readonly List<Collider> _candidates = new(64);
    private readonly List<Contact> _found = new(64);

    internal PhysicsWorld(World world) => _events = new PhysicsEvents(world);

    private Vector3 _gravity = new(0, -9.81f, 0);

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = IsFinite(value) ? value : throw new ArgumentException($"Gravity {value} is not a finite vector.", nameof(value));
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Whether the two colliders were touching (or overlapping, for triggers) at the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.Contains(a, b);
}
