using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Testing;

/// <summary>
/// Lines of what was called or switched, in order (probes write "name:call"), read back as one
/// list. A collider has no hook of its own, so switches of a watched one are noticed at the next
/// line (or read), which keeps their place in the order.
/// </summary>
public sealed class CallLog
{
    private readonly List<string> _lines = new();
    private Collider? _collider;
    private bool _colliderOn;

    public IReadOnlyList<string> Lines
    {
        get
        {
            NoticeCollider();
            return _lines;
        }
    }

    public void Add(string line)
    {
        NoticeCollider();
        _lines.Add(line);
    }

    public void Clear()
    {
        NoticeCollider();
        _lines.Clear();
    }

    /// <summary>Writes "collider on" / "collider off" when <paramref name="collider"/> is switched.</summary>
    public void Watch(Collider collider)
    {
        _collider = collider;
        _colliderOn = collider.Enabled;
    }

    /// <summary>Steps <paramref name="frames"/> frames, writing a frame mark ("|") after each one.</summary>
    public void StepFrames(World world, int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(delta);
            Add("|");
        }
    }

    /// <summary>One object's calls with the frame marks, e.g. "awake enable | start update late |".</summary>
    public string Timeline(string name) =>
        string.Join(" ", Lines.Where(l => l == "|" || l.StartsWith(name + ":", StringComparison.Ordinal))
            .Select(l => l == "|" ? l : l[(name.Length + 1)..]));

    /// <summary>The calls of one object, without its name.</summary>
    public List<string> Of(string name) =>
        Lines.Where(l => l.StartsWith(name + ":", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();

    private void NoticeCollider()
    {
        if (_collider is null || _collider.Enabled == _colliderOn) return;
        _colliderOn = _collider.Enabled;
        _lines.Add(_colliderOn ? "collider on" : "collider off");
    }
}
