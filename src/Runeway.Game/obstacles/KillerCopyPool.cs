using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The damage field's copies of its killer object. Each placement shows a copy at the point for a
/// short time; copies whose time is up are shown again instead of made anew, since the field
/// places one every frame. A new copy is made right at its point, so whatever it does as it
/// appears happens there and not where the template stands.
/// </summary>
internal sealed class KillerCopyPool
{
    private readonly List<GameObject> _idle = new(16);
    private readonly List<(GameObject Copy, double HideAt)> _shown = new(16);

    /// <summary>Copies placed since the pool was made.</summary>
    public int Placed { get; private set; }

    public int ShowingCount => _shown.Count;

    public void Place(World world, Template template, Vector3 point, double hideAt)
    {
        GameObject copy;
        if (_idle.Count > 0)
        {
            copy = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            copy.Transform.SetPositionAndRotation(point, Quaternion.Identity);
            copy.SetActive(true);
        }
        else
        {
            copy = world.Instantiate(template, point, Quaternion.Identity);
        }
        _shown.Add((copy, hideAt));
        Placed++;
    }

    public void HideExpired(double now)
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var (copy, hideAt) = _shown[i];
            if (now < hideAt) continue;
            _shown.RemoveAt(i);
            if (!copy.IsAlive) continue;
            copy.SetActive(false);
            _idle.Add(copy);
        }
    }

    public void DestroyAll(World world)
    {
        foreach (var (copy, _) in _shown) world.Destroy(copy);
        foreach (var copy in _idle) world.Destroy(copy);
        _shown.Clear();
        _idle.Clear();
    }
}
