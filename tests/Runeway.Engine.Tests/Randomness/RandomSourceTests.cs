/*
 * Pins down the random source: its raw sequence, the mapping onto integer and float ranges, sphere
 * draws and replay from a seed. Each test makes its own source, mostly from a fixed seed, so a run
 * gives the same draws each time. Draws advance the source's state, so their order within a test
 * matters. The golden values fail when the generator or a mapping changes, which would also change
 * what an existing seed produces.
 */
using Runeway.Engine.Randomness;

namespace Runeway.Engine.Tests.Randomness;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_generator_is_splitmix64_so_its_draws_never_change()
    {
        // Published SplitMix64 outputs for seed 1234567.
        var random = new RandomSource(1234567);
        ulong[] expected = [6457827717110365317, 3203168211198807973, 9817491932198370423, 4593380528125082431, 16408922859458223821];
        // The expected values serve only to set the number of draws; each one pulls the next
        // output.
        Assert.Equal(expected, expected.Select(_ => random.NextUInt64()));
    }

    [Fact]
    public void Draws_for_a_seed_are_golden()
    {
        var random = new RandomSource(42);
        // The three assertions draw from one source in turn, so an extra draw in between would
        // shift the later values.
        Assert.Equal(new int[] { 74, 15, 27, 34, 3 }, Enumerable.Range(0, 5).Select(_ => random.Range(0, 100)));
        Assert.Equal(new float[] { 0.736456156f, -0.563189626f, 0.601263762f }, Enumerable.Range(0, 3).Select(_ => random.Range(-1f, 1f)));
        Assert.Equal(729996347, random.NextInt());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_ranges_are_half_open_and_reach_every_value(int min, int max)
    {
        // At most four values are possible, so 2000 draws reach them all with near certainty, and
        // the fixed seed keeps the outcome the same. The cases at the ends of int catch arithmetic
        // that wraps.
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void The_full_integer_range_and_empty_ranges_do_not_overflow()
    {
        var random = new RandomSource(3);
        // The width of this range, 2^32 - 1, does not fit in an int.
        for (int i = 0; i < 100; i++) Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        Assert.Equal(5, random.Range(5, 5));
        // A range with its end below its start counts as empty and gives the start, as 5 to 5
        // does.
        Assert.Equal(5, random.Range(5, 2));
    }

    [Fact]
    public void Float_ranges_are_closed_in_either_order()
    {
        var random = new RandomSource(11);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(0.9f, 1.1f);
            Assert.InRange(v, 0.9f, 1.1f);
            Assert.InRange(random.Range(1.1f, 0.9f), 0.9f, 1.1f);
            Assert.InRange(random.Value, 0f, 1f);
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
        }
        // Each margin of 0.001 is 1/200 of the range, so about 100 of the 20000 draws should fall
        // in it.
        Assert.True(lowest < 0.901f && highest > 1.099f, $"{lowest}..{highest}");
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Sphere_draws_stay_inside_the_unit_sphere()
    {
        var random = new RandomSource(5);
        for (int i = 0; i < 1000; i++)
        {
            // The small margin allows for float rounding in the length.
            Assert.InRange(random.InsideUnitSphere().Length(), 0f, 1.0001f);
            Assert.InRange(random.OnUnitSphere().Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Unseeded_sources_differ_and_report_their_seed_for_replay()
    {
        var a = new RandomSource();
        var b = new RandomSource();
        Assert.NotEqual(a.Seed, b.Seed);
        var replay = new RandomSource(a.Seed);
        Assert.Equal(a.NextInt(), replay.NextInt());
    }
}
