using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Spells;

/// <summary>
/// Turns the active part like the rotation spell and, at every full turn of the wheel, moves the
/// contents of its panels one place along: forward when the wheel turns forward, back otherwise.
/// </summary>
public class RotateAndSwapSpellComponent : TransformationSpellComponent
{
    protected bool _toSwap;

    public override string SpellName => "Rotate and swap";

    /// <summary>Reading returns the request and clears it.</summary>
    protected bool _SwapTrigger
    {
        get
        {
            bool v = _toSwap;
            _toSwap = false;
            return v;
        }
        set => _toSwap = value;
    }

    /// <summary>Swaps done in this cast.</summary>
    public int SwapCount { get; private set; }

    protected override void _OnStartCasting()
    {
        base._OnStartCasting();
        _spellPower = 0f;
    }

    protected override void _UpdatePowerValue()
    {
        _spellPower += _lastDeltaPower * World.Time.DeltaTime / BaseDegreesPerPower;
        if (MathF.Abs(_spellPower) >= 1f)
        {
            _spellPower = WrapKeepingSign(_spellPower);
            _SwapTrigger = true;
        }
    }

    protected override void _SpellManipulatingMethod(List<ManipulationData> manipulationData, float value)
    {
        Rotate(manipulationData, value);
        if (_SwapTrigger)
        {
            _rows.Swap(manipulationData, value >= 0f);
            SwapCount++;
        }
    }

    /// <summary>
    /// Moves the spawn points one place along. A node's hierarchy with one spawn point puts it in
    /// the shared row; one with several makes its own group. Each point moves once per swap, even
    /// when it lies under nodes of two groups (an outer tunnel's panels under its panels root).
    /// </summary>
    public static void Swap(List<ManipulationData> records, bool forward) => new SwapRows().Swap(records, forward);

    private readonly SwapRows _rows = new();

    /// <summary>
    /// The lists a swap sorts the spawn points into, kept from one swap to the next: a swap comes
    /// at every full turn of a cast and must not leave garbage behind.
    /// </summary>
    private sealed class SwapRows
    {
        private readonly List<List<Transform>> _groups = new();
        private readonly HashSet<TransformableSpawnPointComponent> _seen = new();
        private readonly List<TransformableSpawnPointComponent> _found = new();
        private Vector3[] _positions = new Vector3[8];
        private Quaternion[] _rotations = new Quaternion[8];
        private int _groupCount;

        public void Swap(List<ManipulationData> records, bool forward)
        {
            _seen.Clear();
            _groupCount = 0;
            var singles = NextGroup();
            foreach (var record in records)
            {
                foreach (var t in record.Nodes)
                {
                    _found.Clear();
                    Collect(t, _found);
                    int kept = 0;
                    for (int i = 0; i < _found.Count; i++)
                    {
                        if (_seen.Add(_found[i])) _found[kept++] = _found[i];
                    }
                    _found.RemoveRange(kept, _found.Count - kept);
                    if (_found.Count == 1)
                    {
                        singles.Add(_found[0].Transform);
                        continue;
                    }
                    var group = NextGroup();
                    for (int i = 0; i < _found.Count; i++) group.Add(_found[i].Transform);
                }
            }
            int s = forward ? 1 : -1;
            // The shared row moves last, as it always has.
            for (int g = 1; g <= _groupCount; g++) Shift(_groups[g % _groupCount], s);
        }

        private List<Transform> NextGroup()
        {
            if (_groupCount == _groups.Count) _groups.Add(new List<Transform>());
            var group = _groups[_groupCount++];
            group.Clear();
            return group;
        }

        private void Shift(List<Transform> group, int s)
        {
            int n = group.Count;
            if (n < 2) return;
            if (_positions.Length < n)
            {
                _positions = new Vector3[n * 2];
                _rotations = new Quaternion[n * 2];
            }
            for (int i = 0; i < n; i++)
            {
                var from = group[((i + s) % n + n) % n];
                _positions[i] = from.Position;
                _rotations[i] = from.Rotation;
            }
            for (int i = 0; i < n; i++) group[i].SetPositionAndRotation(_positions[i], _rotations[i]);
        }
    }

    /// <summary>The spawn points on the active objects of a hierarchy, the node itself first, in hierarchy order.</summary>
    private static void Collect(Transform t, List<TransformableSpawnPointComponent> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<TransformableSpawnPointComponent>() is { } point) into.Add(point);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}
