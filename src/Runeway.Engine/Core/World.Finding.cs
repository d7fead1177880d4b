namespace Runeway.Engine.Core;

public sealed partial class World
{
    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsAlive) list.Add(t);
            }
        }
        return list;
    }

    public GameObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>
    /// The scene's objects in creation order (the host walks this to draw). Objects destroyed during
    /// a frame leave the list at its end, so test <see cref="GameObject.IsAlive"/> while walking it.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;
}
