using System.Numerics;

namespace Runeway.Engine.Physics;

/// <summary>
/// Uniform grid over world bounding boxes, hashed into a fixed number of buckets so moving into
/// new space never allocates. Colliders that would cover too many cells (floors, long walls) sit
/// in one list that every query checks. Rebuilt from the cached shapes whenever bodies moved.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int BucketCount = 4096;
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 512;

    private readonly List<Collider>?[] _buckets = new List<Collider>?[BucketCount];
    private readonly List<int> _usedBuckets = new();
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _all = new();
    private readonly float _cellSize;
    private int _stamp;

    public BroadPhaseGrid(float cellSize = 2f) => _cellSize = cellSize;

    public void Clear()
    {
        foreach (int b in _usedBuckets) _buckets[b]!.Clear();
        _usedBuckets.Clear();
        _large.Clear();
        _all.Clear();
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
            var list = _buckets[b];
            if (list is null) _buckets[b] = list = new List<Collider>();
            if (list.Count == 0) _usedBuckets.Add(b);
            else if (list[^1] == c) continue; // two cells of one collider in the same bucket
            list.Add(c);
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
            var list = _buckets[Hash(x, y, z)];
            if (list is null) continue;
            foreach (var c in list) Consider(c, min, max, stamp, results);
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
