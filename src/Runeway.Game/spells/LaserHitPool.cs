using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// The laser's hit objects: each strike shows one at the hit point for one strike's time. Copies
/// are kept and shown again instead of being made anew 20 times a second.
/// </summary>
internal sealed class LaserHitPool
{
    private readonly List<GameObject> _idle = new(4);
    private readonly List<(GameObject Hit, double HideAt)> _shown = new(4);

    public int Shown { get; private set; }

    public int ActiveCount => _shown.Count;

    public void Show(World world, Template template, Vector3 point, double hideAt)
    {
        GameObject hit;
        if (_idle.Count > 0)
        {
            hit = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
        }
        else
        {
            hit = world.Instantiate(template);
            hit.SetActive(false);
        }
        hit.Transform.SetPositionAndRotation(point, Quaternion.Identity);
        hit.SetActive(true);
        _shown.Add((hit, hideAt));
        Shown++;
    }

    public void HideExpired(double now)
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var (hit, hideAt) = _shown[i];
            if (now < hideAt) continue;
            _shown.RemoveAt(i);
            if (!hit.IsAlive) continue;
            hit.SetActive(false);
            _idle.Add(hit);
        }
    }

    public void DestroyAll(World world)
    {
        foreach (var (hit, _) in _shown) world.Destroy(hit);
        foreach (var hit in _idle) world.Destroy(hit);
        _shown.Clear();
        _idle.Clear();
    }
}
