using Runeway.Desktop.Audio;
using Runeway.Game.Core;

namespace Runeway.Desktop.Tests.Audio;

/// <summary>The sounds made at start: every one the game names, loud enough, never past full scale, without clicks, each of its kind.</summary>
public class GameSoundBankTests
{
    private static readonly Lazy<Dictionary<string, MadeSound>> Made = new(() => GameSoundBank.MakeAll().ToDictionary(s => s.Name));

    public static TheoryData<string> Names => new(GameSounds.All);

    private static float[] Samples(string name) => Made.Value[name].Samples.Select(s => s / 32768f).ToArray();

    /// <summary>How strongly <paramref name="hz"/> sounds in the stretch (Goertzel's single-frequency transform), per sample.</summary>
    private static double Strength(float[] s, double hz, int from = 0, int count = -1)
    {
        if (count < 0) count = s.Length - from;
        double w = 2 * Math.PI * hz / Synth.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = from; i < from + count; i++)
        {
            double s0 = s[i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / count;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundTheGameNamesIsMadeAudibleWithinFullScaleAndLoopsOnlyIfHeldOrMusic(string name)
    {
        Assert.True(Made.Value.ContainsKey(name), $"no sound made for \"{name}\"");
        var sound = Made.Value[name];
        var s = Samples(name);
        float peak = s.Max(Math.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.Equal(name is GameSounds.Charge or GameSounds.Music, sound.Loops);
        double seconds = s.Length / (double)Synth.SampleRate;
        if (sound.Loops) Assert.InRange(seconds, 0.25, 20);
        else Assert.InRange(seconds, 0.02, 1.5); // short effects, over before the next thing happens
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void NoSoundClicksWhereItStartsOrEndsNorWhereALoopComesRound(string name)
    {
        var sound = Made.Value[name];
        var s = Samples(name);
        // The largest step between neighbouring samples inside the sound.
        float inner = 0f;
        for (int i = 1; i < s.Length; i++) inner = Math.Max(inner, Math.Abs(s[i] - s[i - 1]));
        if (sound.Loops)
        {
            // Coming round is one more step like any other.
            Assert.True(Math.Abs(s[0] - s[^1]) <= inner * 1.01f, $"{name}: the loop jumps {Math.Abs(s[0] - s[^1]):0.0000} where it comes round; the largest step inside is {inner:0.0000}");
        }
        else
        {
            Assert.True(Math.Abs(s[0]) < 0.02f, $"{name} starts at {s[0]}");
            int tail = Synth.Samples(0.005);
            float end = s[^tail..].Max(Math.Abs);
            Assert.True(end < 0.02f, $"{name} still sounds at {end:0.000} in its last 5 ms");
        }
    }

    [Fact]
    public void TheChargeHumIsA220HzToneWhosePitchTheGameRaises()
    {
        var s = Samples(GameSounds.Charge);
        double at220 = Strength(s, 220), between = Strength(s, 300), low = Strength(s, 110);
        Assert.True(at220 > between * 20 && at220 > low * 20, $"220 Hz {at220:0.0000}, 300 Hz {between:0.0000}, 110 Hz {low:0.0000}");
    }

    [Theory]
    [InlineData(GameSounds.Win, new[] { 523.25, 659.25, 783.99, 1046.50 }, 0.11)]
    [InlineData(GameSounds.Pickup, new[] { 987.77, 1318.51 }, 0.07)]
    public void TheWinAndThePickupPlayTheirNotesRisingOneAfterTheOther(string name, double[] notes, double apart)
    {
        var s = Samples(name);
        int window = Synth.Samples(0.05);
        for (int i = 0; i < notes.Length; i++)
        {
            // Just after each note begins it is the newest and the strongest of the notes that are to come.
            int from = Synth.Samples(i * apart + 0.01);
            double own = Strength(s, notes[i], from, window);
            for (int j = i + 1; j < notes.Length; j++)
            {
                double later = Strength(s, notes[j], from, window);
                Assert.True(own > later * 4, $"{name}: at note {i + 1} ({notes[i]} Hz, {own:0.0000}) note {j + 1} already sounds ({later:0.0000})");
            }
        }
    }

    /// <summary>The strongest frequency of the stretch, in steps of 5 Hz.</summary>
    private static double Loudest(float[] s, int from, int count, double lowHz, double highHz)
    {
        double best = lowHz, strength = -1;
        for (double hz = lowHz; hz <= highHz; hz += 5)
        {
            double x = Strength(s, hz, from, count);
            if (x > strength) (best, strength) = (hz, x);
        }
        return best;
    }

    [Fact]
    public void TheDeathFallsInPitch()
    {
        var s = Samples(GameSounds.Death);
        int window = Synth.Samples(0.1);
        double early = Loudest(s, 0, window, 50, 500), late = Loudest(s, s.Length - Synth.Samples(0.45), window, 50, 500);
        // From about 330 Hz down to about 100 Hz by its last half second.
        Assert.True(early > 250 && late < 140, $"the loudest pitch goes from {early} Hz to {late} Hz");
    }

    [Fact]
    public void TheMusicIsEightSecondsOfFourChordsAndStaysQuieterThanTheEffects()
    {
        var music = Samples(GameSounds.Music);
        Assert.Equal(Synth.Samples(GameSoundBank.ChordSeconds * 4), music.Length);
        // Made quieter than the effects here, and played at a third of the volume besides.
        Assert.True(music.Max(Math.Abs) < Samples(GameSounds.Explosion).Max(Math.Abs) * 0.7f);
        // Each chord's root is in its bar: C, A, F, G.
        double[] roots = [261.63, 220.00, 174.61, 196.00];
        int bar = Synth.Samples(GameSoundBank.ChordSeconds);
        for (int c = 0; c < roots.Length; c++)
        {
            int from = c * bar + Synth.Samples(0.5);
            double own = Strength(music, roots[c], from, bar / 2);
            foreach (double other in roots.Where(r => r != roots[c]))
            {
                if (c == 1 && other == 261.63) continue; // A minor holds C too
                if (c == 2 && (other == 220.00 || other == 261.63)) continue; // F major holds A and C
                Assert.True(own > Strength(music, other, from, bar / 2) * 2, $"bar {c + 1}: its root {roots[c]} Hz is not above {other} Hz");
            }
        }
    }
}
