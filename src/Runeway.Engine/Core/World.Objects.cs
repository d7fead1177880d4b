using System.Numerics;

namespace Runeway.Engine.Core;

public sealed partial class World
{
    /// <summary>Makes an empty active object, under <paramref name="parent"/> when given (local placement at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        bool prototype = parent?.GameObject.IsPrototype ?? false;
        var obj = new GameObject(this, name, parent, constructing: false, prototype: prototype);
        if (!prototype) _objects.Add(obj);
        return obj;
    }

    /// <summary>A fresh copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => InstantiateCore(template, parent, null);

    /// <summary>A fresh copy of <paramref name="template"/> at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, (position, rotation));

    public GameObject Instantiate(string templateName, Transform? parent = null) => Instantiate(Templates.Get(templateName), parent);

    private GameObject InstantiateCore(Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        bool prototype = parent?.GameObject.IsPrototype ?? false;
        // The recipe runs on an unparented root, so whatever placement it sets becomes the local
        // placement under the parent, the same for every parent.
        var root = new GameObject(this, template.Name, null, constructing: true, prototype: prototype);
        if (!prototype) _objects.Add(root);
        try
        {
            template.BuildInto(root);
        }
        catch
        {
            // Nothing of a half-built copy has woken; drop it so it does not linger in the scene.
            DestroyImmediate(root);
            throw;
        }
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        if (placement is { } p)
        {
            root.Transform.Position = p.Position;
            root.Transform.Rotation = p.Rotation;
        }
        root.FinishConstruction();
        return root;
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, true);
        obj.KeptAcrossLoads = true;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (!obj.IsAlive) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((Time.Time + delay, obj));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        _destroyAtCommit.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsAlive && !_componentsToDestroy.Contains(component)) _componentsToDestroy.Add(component);
    }

    /// <summary>Destroys now: components are disabled and destroyed, children first go with their parent.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (!obj.IsAlive) return;
        obj.IsDestroyRequested = true;
        var parent = obj.Transform.Parent;
        DestroyTree(obj);
        parent?.RemoveChildForDestroy(obj.Transform);
        obj.Transform.ClearParentForDestroy();
        _objectsDirty = true;
    }

    private void DestroyTree(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Destroy(comps[i]);
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) DestroyTree(children[i].GameObject);
        }
        obj.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        Lifecycle.Destroy(c);
        c.GameObject.RemoveComponentForDestroy(c);
    }

    internal void DestroyAllExceptKept()
    {
        // An OnDestroy may make new objects (an effect, a replacement); they go with the old scene too.
        for (int round = 0; round < 8; round++)
        {
            var roots = _objects.Where(o => o.IsAlive && o.Transform.Parent is null && !o.KeptAcrossLoads).ToArray();
            if (roots.Length == 0) break;
            foreach (var root in roots) DestroyImmediate(root);
        }
        // Pending destruction of kept objects still happens.
        _delayedDestroys.RemoveAll(static d => !d.Target.IsAlive);
        _destroyAtCommit.RemoveAll(static o => !o.IsAlive);
        _componentsToDestroy.RemoveAll(static c => !c.IsAlive);
    }
}
