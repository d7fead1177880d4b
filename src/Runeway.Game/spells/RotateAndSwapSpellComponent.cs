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
            Swap(manipulationData, value >= 0f);
            SwapCount++;
        }
    }

    /// <summary>
    /// Moves the spawn points one place along. A node's hierarchy with one spawn point puts it in
    /// the shared row; one with several makes its own group. Each point moves once per swap, even
    /// when it lies under nodes of two groups (an outer tunnel's panels under its panels root).
    /// </summary>
    public static void Swap(List<ManipulationData> records, bool forward)
    {
        var groups = new List<List<Transform>>();
        var singles = new List<Transform>();
        var seen = new HashSet<TransformableSpawnPointComponent>();
        var found = new List<TransformableSpawnPointComponent>();
        foreach (var record in records)
        {
            foreach (var t in record.ManipulatingTransforms)
            {
                found.Clear();
                Collect(t, found);
                found.RemoveAll(p => !seen.Add(p));
                if (found.Count == 1) singles.Add(found[0].Transform);
                else groups.Add(found.ConvertAll(p => p.Transform));
            }
        }
        groups.Add(singles);
        int s = forward ? 1 : -1;
        foreach (var group in groups)
        {
            int n = group.Count;
            if (n < 2) continue;
            var positions = new Vector3[n];
            var rotations = new Quaternion[n];
            for (int i = 0; i < n; i++)
            {
                var from = group[((i + s) % n + n) % n];
                positions[i] = from.Position;
                rotations[i] = from.Rotation;
            }
            for (int i = 0; i < n; i++) group[i].SetPositionAndRotation(positions[i], rotations[i]);
        }
    }

    /// <summary>The spawn points on the active objects of a hierarchy, the node itself first, in hierarchy order.</summary>
    private static void Collect(Transform t, List<TransformableSpawnPointComponent> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<TransformableSpawnPointComponent>() is { } point) into.Add(point);
        foreach (var child in t.Children) Collect(child, into);
    }
}
