using System.Numerics;

namespace Runeway.Engine.Physics;

/// <summary>A touching pair as last seen: <see cref="Normal"/> points from B towards A, <see cref="RelativeVelocity"/> is A's minus B's.</summary>
internal struct Contact
{
    public Collider A;
    public Collider B;
    public bool IsTrigger;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}

/// <summary>The pairs in contact, with a key set for finding a pair without a search.</summary>
internal sealed class ContactSet
{
    private readonly List<Contact> _contacts = new(64);
    private readonly HashSet<long> _keys = new(64);

    public int Count => _contacts.Count;

    public Contact this[int index] => _contacts[index];

    public static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public bool Contains(Collider a, Collider b) => _keys.Contains(Key(a, b));

    public bool Add(in Contact contact)
    {
        if (!_keys.Add(Key(contact.A, contact.B))) return false;
        _contacts.Add(contact);
        return true;
    }

    public void Update(int index, in Contact contact) => _contacts[index] = contact;

    /// <summary>Removes by swapping the last pair in; walk the list backwards when removing.</summary>
    public void RemoveAt(int index)
    {
        var c = _contacts[index];
        _keys.Remove(Key(c.A, c.B));
        int last = _contacts.Count - 1;
        _contacts[index] = _contacts[last];
        _contacts.RemoveAt(last);
    }
}
