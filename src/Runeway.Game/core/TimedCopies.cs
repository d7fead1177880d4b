using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Core;

/// <summary>
/// Copies of a template shown at a point until a given time, as a laser's strikes and a damage
/// field's killer objects are: copies whose time is up are shown again instead of made anew, since
/// they come many times a second. A new copy is made right at its point, so whatever it does as it
/// appears happens there and not where the template stands.
/// </summary>
internal sealed class TimedCopies
{
    private readonly List<GameObject> _idle = new(16);
    private readonly List<(GameObject Copy, double HideAt)> _shown = new(16);

    /// <summary>Copies shown since these were made.</summary>
    public int Shown { get; private set; }

    /// <summary>Copies showing now.</summary>
    public int ActiveCount => _shown.Count;

    public void Show(World world, Template template, Vector3 point, double hideAt)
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
        Shown++;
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

    /// <summary>Every copy showing goes dark at once, ready to be shown again.</summary>
    public void HideAll() => HideExpired(double.PositiveInfinity);

    public void DestroyAll(World world)
    {
        foreach (var (copy, _) in _shown) world.Destroy(copy);
        foreach (var copy in _idle) world.Destroy(copy);
        _shown.Clear();
        _idle.Clear();
    }
}
