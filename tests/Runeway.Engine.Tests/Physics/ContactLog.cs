/*
 * Records the contact callbacks a game object receives, and builds the small objects the physics
 * tests put in a world. Box and Ball name, place and collide an object and add a ContactLog to it;
 * Body gives it a rigidbody where a test wants one, and Log reads back what the callbacks wrote,
 * in order of arrival. Tests compare these strings exactly, so a changed prefix breaks them.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Engine.Tests.Physics;

/// <summary>Writes every contact callback its object receives as "kind:other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Written before OnEnter runs, so the event stays on record even when the handler destroys
        // an object or throws.
        Events.Add("enter:" + other.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit:" + collision.GameObject.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("part:" + collision.GameObject.Name);
}

internal static class PhysicsScene
{
    public static GameObject Box(this World world, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        obj.AddComponent<ContactLog>();
        return obj;
    }

    public static GameObject Ball(this World world, string name, Vector3 position, float radius, bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>(s => { s.Radius = radius; s.IsTrigger = trigger; });
        obj.AddComponent<ContactLog>();
        return obj;
    }

    public static Rigidbody Body(this GameObject obj, bool kinematic, bool gravity = false, Vector3 velocity = default) =>
        obj.AddComponent<Rigidbody>(r => { r.IsKinematic = kinematic; r.UseGravity = gravity; r.Velocity = velocity; });

    /// <summary>
    /// Returns the live list, which later steps add to; an object without a ContactLog throws here.
    /// </summary>
    public static List<string> Log(this GameObject obj) => obj.GetComponent<ContactLog>()!.Events;
}
