using BenchmarkDotNet.Attributes;
using Runeway.Desktop.Audio;

namespace Runeway.Bench;

/// <summary>
/// Making every sound of the game at start (eight effects, the charge hum and the eight seconds of
/// music). It runs off the main thread while the window opens; the goal is well under 50 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundBankBench
{
    [Benchmark]
    public int MakeAll() => GameSoundBank.MakeAll().Count;
}
