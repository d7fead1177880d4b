/*
 * Builds physics test objects in steps: Box or Ball creates a positioned object with a collider
 * and a ContactLog, and Body adds a Rigidbody when the test wants one. Log reads the events back
 * from that ContactLog, so it needs an object that carries one.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Testing;

/// <summary>Boxes, balls and bodies for physics tests, each with a <see cref="ContactLog"/>.</summary>
public static class PhysicsScene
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

    /// <summary>
    /// Returns the Rigidbody rather than the object, so keep the result of Box or Ball in a
    /// variable if Log is needed later.
    /// </summary>
    public static Rigidbody Body(this GameObject obj, bool kinematic, bool gravity = false, Vector3 velocity = default) =>
        obj.AddComponent<Rigidbody>(r => { r.IsKinematic = kinematic; r.UseGravity = gravity; r.Velocity = velocity; });

    /// <summary>The contact callbacks the object received so far.</summary>
    public static List<string> Log(this GameObject obj) => obj.GetComponent<ContactLog>()!.Events;
}
