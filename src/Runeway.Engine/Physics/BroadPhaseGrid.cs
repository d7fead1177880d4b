using System.Numerics;

namespace Runeway.Engine.Physics;

/// <summary>
/// Uniform grid over world bounding boxes, hashed into a fixed number of buckets. Each bucket is
/// a chain through one shared entry array, so moving into new space never allocates: the array
/// grows only when there are more (collider, cell) entries than ever before. Colliders that would
/// cover too many cells (floors, long walls) sit in one list that every query checks. Rebuilt
/// from the cached shapes whenever bodies moved.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int BucketCount = 4096;
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 512;

    /// <summary>Per bucket, the first and last entry of its chain as index + 1 (0: empty).</summary>
    private readonly int[] _first = new int[BucketCount];
    private readonly int[] _last = new int[BucketCount];
    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private readonly List<int> _usedBuckets = new(BucketCount);
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _all = new();
    private readonly float _cellSize;
    private int _stamp;

    public BroadPhaseGrid(float cellSize = 2f) => _cellSize = cellSize;

    private struct Entry
    {
        public Collider Collider;
        /// <summary>The next entry of the same bucket as index + 1 (0: the end).</summary>
        public int Next;
    }

    public void Clear()
    {
        foreach (int b in _usedBuckets) _first[b] = _last[b] = 0;
        _usedBuckets.Clear();
        Array.Clear(_entries, 0, _entryCount); // no stale references to destroyed colliders
        _entryCount = 0;
        _large.Clear();
        _all.Clear();
    }

    /// <summary>
    /// Makes room for a build of <paramref name="colliders"/> colliders (their cells counted
    /// generously from the last build's average), so that a build in a frame of play grows nothing.
    /// </summary>
    public void Reserve(int colliders)
    {
        _all.EnsureCapacity(colliders);
        _large.EnsureCapacity(colliders);
        // Most colliders cover a few cells; room for twice the last build's average, and 16 at least.
        int perCollider = _all.Count > 0 ? Math.Max(16, 2 * (_entryCount + _all.Count - 1) / _all.Count) : 16;
        int entries = Math.Min(colliders * perCollider, colliders * MaxCellsPerCollider);
        if (_entries.Length < entries) Array.Resize(ref _entries, Math.Max(entries, _entries.Length * 2));
    }

    public void Insert(Collider c)
    {
        _all.Add(c);
        Cells(c.Shape.Min, c.Shape.Max, out var lo, out var hi);
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > MaxCellsPerCollider || count <= 0)
        {
            _large.Add(c);
            return;
        }
        for (int x = lo.X; x <= hi.X; x++)
        for (int y = lo.Y; y <= hi.Y; y++)
        for (int z = lo.Z; z <= hi.Z; z++)
        {
            int b = Hash(x, y, z);
            int last = _last[b];
            if (last == 0) _usedBuckets.Add(b);
            else if (_entries[last - 1].Collider == c) continue; // two cells of one collider in the same bucket
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[_entryCount] = new Entry { Collider = c };
            int added = ++_entryCount;
            if (last == 0) _first[b] = added;
            else _entries[last - 1].Next = added;
            _last[b] = added;
        }
    }

    /// <summary>Adds every inserted collider whose bounds overlap the box to <paramref name="results"/>, once each.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int stamp = ++_stamp;
        Cells(min, max, out var lo, out var hi);
        long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (count > MaxCellsPerQuery || count <= 0)
        {
            foreach (var c in _all) Consider(c, min, max, stamp, results);
            return;
        }
        foreach (var c in _large) Consider(c, min, max, stamp, results);
        for (int x = lo.X; x <= hi.X; x++)
        for (int y = lo.Y; y <= hi.Y; y++)
        for (int z = lo.Z; z <= hi.Z; z++)
        {
            for (int e = _first[Hash(x, y, z)]; e != 0; e = _entries[e - 1].Next) Consider(_entries[e - 1].Collider, min, max, stamp, results);
        }
    }

    private static void Consider(Collider c, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.Shape.BoundsOverlap(min, max)) results.Add(c);
    }

    private void Cells(Vector3 min, Vector3 max, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi)
    {
        lo = (Cell(min.X), Cell(min.Y), Cell(min.Z));
        hi = (Cell(max.X), Cell(max.Y), Cell(max.Z));
    }

    private int Cell(float v)
    {
        float c = MathF.Floor(v / _cellSize);
        // Far-away or broken (NaN) coordinates land in the edge cells instead of overflowing.
        return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, -1_000_000f, 1_000_000f);
    }

    private static int Hash(int x, int y, int z) =>
        (int)(((uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791)) & (BucketCount - 1));
}
