using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Testing;

/// <summary>Writes every contact callback its object receives as "kind:other".</summary>
public sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();
    public Action<Collider>? OnEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.Name);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit:" + collision.GameObject.Name);
        // The engine fills the same collision anew for the next contact: a copy is kept.
        Collisions.Add(new Collision(collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity));
    }

    protected override void OnCollisionExit(Collision collision) => Events.Add("part:" + collision.GameObject.Name);
}
