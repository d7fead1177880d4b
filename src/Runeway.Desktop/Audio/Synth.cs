namespace Runeway.Desktop.Audio;

/// <summary>
/// The few building blocks the game's sounds are made of, written into float samples (-1..1) at
/// <see cref="SampleRate"/>: tones of a few wave shapes with an envelope, noise through a
/// low-pass filter. Writing adds to what is there, so sounds are layered by writing them in turn;
/// a loop writes with wrap-around, so what rings past its end sounds at its start.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public enum Wave { Sine, Triangle, Square }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// A tone from <paramref name="start"/> (seconds) lasting <paramref name="seconds"/>, its frequency
    /// gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially: an even fall in
    /// pitch), shaped by an attack and an exponential decay that reaches a thousandth at its end.
    /// </summary>
    public static void Tone(float[] into, double start, double seconds, double fromHz, double toHz, float gain,
        Wave wave = Wave.Sine, double attack = 0.005, bool wrap = false)
    {
        int first = Samples(start), count = Samples(seconds), attackSamples = Math.Max(1, Samples(attack));
        double phase = 0, ratio = toHz / fromHz;
        double decayRate = Math.Log(1000.0) / Math.Max(1, count - attackSamples);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap) at %= into.Length;
            else if (at >= into.Length) break;
            double hz = ratio == 1.0 ? fromHz : fromHz * Math.Pow(ratio, (double)i / count);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            double env = i < attackSamples ? (double)i / attackSamples : Math.Exp(-(i - attackSamples) * decayRate);
            into[at] += (float)(Shape(wave, phase) * env * gain);
        }
    }

    /// <summary>
    /// A held note: a soft attack, flat, then a release to silence by its end (for chords in the
    /// music, whose notes must not click where they start or stop). No attack and no release: a
    /// tone that runs the whole of a loop, as steady at its end as at its start.
    /// </summary>
    public static void Note(float[] into, double start, double seconds, double hz, float gain, Wave wave = Wave.Sine,
        double attack = 0.08, double release = 0.4, bool wrap = true)
    {
        int first = Samples(start), count = Samples(seconds);
        int a = Samples(attack), r = Samples(release);
        double step = hz / SampleRate;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap) at %= into.Length;
            else if (at >= into.Length) break;
            double env = Math.Min(1.0, Math.Min(a > 0 ? (double)i / a : 1.0, r > 0 ? (double)(count - i) / r : 1.0));
            double phase = i * step;
            into[at] += (float)(Shape(wave, phase - Math.Floor(phase)) * env * gain);
        }
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose corner glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, shaped like <see cref="Tone"/>. Seeded, so a sound is the same every start.
    /// </summary>
    public static void Noise(float[] into, double start, double seconds, double fromHz, double toHz, float gain,
        double attack = 0.003, int seed = 1)
    {
        int first = Samples(start), count = Samples(seconds), attackSamples = Math.Max(1, Samples(attack));
        double decayRate = Math.Log(1000.0) / Math.Max(1, count - attackSamples);
        uint state = (uint)seed * 2654435761u + 1u;
        double low = 0, ratio = toHz / fromHz, k = 0;
        for (int i = 0; i < count && first + i < into.Length; i++)
        {
            // xorshift: cheap and good enough to the ear.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = state / (double)uint.MaxValue * 2.0 - 1.0;
            // The corner is recomputed every 64 samples: a glide needs no finer steps.
            if ((i & 63) == 0) k = 1.0 - Math.Exp(-2.0 * Math.PI * fromHz * Math.Pow(ratio, (double)i / count) / SampleRate);
            low += (white - low) * k;
            double env = i < attackSamples ? (double)i / attackSamples : Math.Exp(-(i - attackSamples) * decayRate);
            into[first + i] += (float)(low * env * gain);
        }
    }

    private static double Shape(Wave wave, double phase) => wave switch
    {
        Wave.Triangle => phase < 0.5 ? phase * 4.0 - 1.0 : 3.0 - phase * 4.0,
        Wave.Square => phase < 0.5 ? 0.6 : -0.6,
        _ => SineTable[(int)(phase * SineSize) & (SineSize - 1)],
    };

    // A table instead of Math.Sin: the music's seconds of chords are made at every start.
    private const int SineSize = 8192;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[SineSize];
        for (int i = 0; i < SineSize; i++) t[i] = (float)Math.Sin(i * 2.0 * Math.PI / SineSize);
        return t;
    }

    /// <summary>Brings the loudest sample to <paramref name="peak"/>, and nothing past ±1.</summary>
    public static float[] Normalised(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return samples;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>16-bit samples, as the sound card takes them.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
