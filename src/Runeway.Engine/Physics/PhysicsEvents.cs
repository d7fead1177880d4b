using Runeway.Engine.Core;

namespace Runeway.Engine.Physics;

internal enum ContactEventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

/// <summary>
/// Contact events collected during a step and delivered after it, so callbacks never run while
/// the physics lists are being walked. Each side's events go to every live component of the
/// collider's object and, when the collider's body sits on another object, of that object too.
/// </summary>
internal sealed class PhysicsEvents
{
    private readonly World _world;
    // Room for a busy frame from the start: growing in the middle of a fight would make garbage there.
    private readonly List<(ContactEventKind Kind, Contact Contact, Rigidbody? BodyA, Rigidbody? BodyB)> _pending = new(64);
    private readonly List<Component> _receivers = new(32);
    // A collision handed to a callback is filled anew for the next contact, so hits make no
    // garbage: read it during the call, and copy what is to be kept.
    private readonly Collision _forA = new(null!, default, default, default);
    private readonly Collision _forB = new(null!, default, default, default);

    public PhysicsEvents(World world) => _world = world;

    public int PendingCount => _pending.Count;

    public void Add(ContactEventKind kind, in Contact contact) => _pending.Add((kind, contact, contact.A.Body, contact.B.Body));

    public void Deliver()
    {
        // Callbacks may enable colliders and so add events to a later step, never to this list.
        for (int i = 0; i < _pending.Count; i++)
        {
            var (kind, c, bodyA, bodyB) = _pending[i];
            bool collision = kind is ContactEventKind.CollisionEnter or ContactEventKind.CollisionExit;
            var forA = collision ? _forA.Set(c.B, c.Point, c.Normal, c.RelativeVelocity) : null;
            DeliverTo(kind, c.A, bodyA, c.B, forA);
            var forB = collision ? _forB.Set(c.A, c.Point, -c.Normal, -c.RelativeVelocity) : null;
            DeliverTo(kind, c.B, bodyB, c.A, forB);
        }
        _pending.Clear();
    }

    private void DeliverTo(ContactEventKind kind, Collider self, Rigidbody? body, Collider other, Collision? collision)
    {
        _receivers.Clear();
        var obj = self.GameObject;
        if (obj.IsAlive && obj.ActiveInHierarchy) Collect(obj);
        if (body is not null && body.GameObject != obj && body.GameObject.IsAlive && body.GameObject.ActiveInHierarchy) Collect(body.GameObject);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.IsAlive) continue; // an earlier callback destroyed it
            switch (kind)
            {
                case ContactEventKind.TriggerEnter:
                    _world.Guard(r, "OnTriggerEnter", (r, other), static s => s.r.OnTriggerEnter(s.other));
                    break;
                case ContactEventKind.TriggerExit:
                    _world.Guard(r, "OnTriggerExit", (r, other), static s => s.r.OnTriggerExit(s.other));
                    break;
                case ContactEventKind.CollisionEnter:
                    _world.Guard(r, "OnCollisionEnter", (r, collision!), static s => s.r.OnCollisionEnter(s.Item2));
                    break;
                case ContactEventKind.CollisionExit:
                    _world.Guard(r, "OnCollisionExit", (r, collision!), static s => s.r.OnCollisionExit(s.Item2));
                    break;
            }
        }
        _receivers.Clear();
    }

    private void Collect(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
    }
}
