using Runeway.Engine.Core;

namespace Runeway.Game.Tests.Support;

/// <summary>
/// The frame rates a desktop display runs at, and frame times that jitter: a rule that uses time
/// must come out alike under each (within a frame or so). "jittered" draws every frame between
/// 1/240 s and 1/30 s; "uneven" alternates a long and a short frame, which shows any rule that
/// mixes one frame's speed with the next frame's time.
/// </summary>
public sealed class FrameRates
{
    /// <summary>The longest frame of any of them, seconds.</summary>
    public const float LongestFrame = 1f / 30f;

    /// <summary>
    /// The longest frame the desktop host passes the world: a longer one (a window drag, a stall of
    /// seconds) counts as this long. "stalling" runs at 60 Hz with every fifth frame this long.
    /// </summary>
    public const float HostLongestFrame = 0.1f;

    public static TheoryData<string> All => new() { "30 Hz", "60 Hz", "144 Hz", "240 Hz", "jittered", "uneven" };

    private readonly string _name;
    private readonly Random _random = new(7);
    private int _frame;

    public FrameRates(string name)
    {
        _name = name;
        if (Next() <= 0f) throw new ArgumentException($"no such frame rate: {name}", nameof(name));
        _frame = 0;
    }

    /// <summary>Seconds a time keeper of this rate gives the next frame.</summary>
    public float Next()
    {
        int frame = _frame++;
        return _name switch
        {
            "30 Hz" => 1f / 30f,
            "60 Hz" => 1f / 60f,
            "144 Hz" => 1f / 144f,
            "240 Hz" => 1f / 240f,
            "jittered" => 1f / 240f + (float)_random.NextDouble() * (1f / 30f - 1f / 240f),
            "uneven" => frame % 2 == 0 ? 1f / 30f : 1f / 240f,
            "stalling" => frame % 5 == 4 ? HostLongestFrame : 1f / 60f,
            _ => 0f,
        };
    }

    /// <summary>
    /// Steps frames of this rate until <paramref name="seconds"/> have passed (the last frame may end
    /// a little later), running <paramref name="beforeFrame"/> with each frame's time before it.
    /// Returns the seconds stepped.
    /// </summary>
    public double Run(World world, double seconds, Action<float>? beforeFrame = null)
    {
        double spent = 0;
        while (spent < seconds - 1e-6)
        {
            float dt = Next();
            beforeFrame?.Invoke(dt);
            world.Step(dt);
            spent += dt;
        }
        return spent;
    }

    /// <summary>Steps frames of this rate until <paramref name="done"/> holds; the seconds it took, or null within <paramref name="maxSeconds"/>.</summary>
    public double? RunUntil(World world, Func<bool> done, double maxSeconds, Action<float>? beforeFrame = null)
    {
        double spent = 0;
        while (!done())
        {
            if (spent > maxSeconds) return null;
            float dt = Next();
            beforeFrame?.Invoke(dt);
            world.Step(dt);
            spent += dt;
        }
        return spent;
    }

    public override string ToString() => _name;
}
