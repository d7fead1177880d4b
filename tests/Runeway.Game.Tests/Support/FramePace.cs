using Runeway.Engine.Core;

namespace Runeway.Game.Tests.Support;

/// <summary>
/// Frame rates a timed rule must hold at: steady 30, 60, 144 and 240 Hz, and a jittered pace
/// (frames of 1/30 to 1/240 s in a seeded order), named by <see cref="Hz"/> (0 is jittered).
/// </summary>
public static class FramePace
{
    public const int Jittered = 0;

    public static TheoryData<int> Rates => new() { 30, 60, 144, 240, Jittered };

    /// <summary>Steps <paramref name="world"/> for <paramref name="seconds"/> of game time at the pace <paramref name="hz"/>.</summary>
    public static void Run(World world, float seconds, int hz, int seed = 7)
    {
        var random = new Random(seed);
        double spent = 0;
        while (spent < seconds - 1e-6)
        {
            float dt = Delta(hz, random);
            world.Step(dt);
            spent += dt;
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds (true) or <paramref name="maxSeconds"/> pass (false).</summary>
    public static bool RunUntil(World world, Func<bool> condition, float maxSeconds, int hz, int seed = 7)
    {
        var random = new Random(seed);
        double spent = 0;
        while (spent < maxSeconds)
        {
            if (condition()) return true;
            float dt = Delta(hz, random);
            world.Step(dt);
            spent += dt;
        }
        return condition();
    }

    private static float Delta(int hz, Random random) =>
        hz == Jittered ? 1f / (30f + (float)random.NextDouble() * 210f) : 1f / hz;
}
