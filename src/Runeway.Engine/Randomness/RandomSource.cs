using System.Numerics;
using System.Security.Cryptography;

namespace Runeway.Engine.Randomness;

/// <summary>
/// Random numbers from a small generator of our own (SplitMix64), so that one seed gives the same
/// draws on every run, machine and .NET version (System.Random makes no such promise).
/// Not for anything secret.
/// </summary>
public sealed class RandomSource
{
    private const float MaxFloatStep = (1 << 24) - 1;
    private ulong _state;

    /// <summary>A generator with a seed drawn from the system; <see cref="Seed"/> tells which, to replay a run.</summary>
    public RandomSource() : this(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue)) { }

    public RandomSource(int seed)
    {
        Seed = seed;
        _state = unchecked((ulong)(long)seed);
    }

    public int Seed { get; }

    /// <summary>Where the generator stands now (a replay compares it with the recording's).</summary>
    public ulong State => _state;

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt64() >> 40) / MaxFloatStep;

    /// <summary>Uniform in the closed range [<paramref name="min"/>, <paramref name="max"/>] (either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float v = min + (max - min) * t;
        // Rounding may step just past an end; the range is closed, so keep it inside.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>
    /// Uniform in the half-open range [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>);
    /// an empty range (max not above min) gives <paramref name="minInclusive"/>.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <summary>Uniform in [0, int.MaxValue].</summary>
    public int NextInt() => (int)(NextUInt64() >> 33);

    /// <summary>Uniform on the surface of the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Uniform inside the unit sphere (radius 1 included).</summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    /// <summary>The next raw 64 bits (SplitMix64 by Steele, Lea and Flood).</summary>
    internal ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, span) without modulo bias (Lemire's multiply-and-reject).</summary>
    private ulong Below(ulong span)
    {
        ulong high = Math.BigMul(NextUInt64(), span, out ulong low);
        if (low < span)
        {
            ulong threshold = (0UL - span) % span;
            while (low < threshold) high = Math.BigMul(NextUInt64(), span, out low);
        }
        return high;
    }
}
