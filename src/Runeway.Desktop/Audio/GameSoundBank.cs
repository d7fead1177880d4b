using Runeway.Game.Core;
using static Runeway.Desktop.Audio.Synth;

namespace Runeway.Desktop.Audio;

/// <summary>One of the game's sounds, made: 16-bit mono samples at <see cref="Synth.SampleRate"/>, and whether it loops.</summary>
internal sealed record MadeSound(string Name, short[] Samples, bool Loops);

/// <summary>
/// The game's sounds, made in code at start (no files): a soft click, a hum that loops under a
/// charge (its pitch set as the power rises), a whoosh, a thud, a noise burst, a ring, a ping, a
/// low fall, a major arpeggio, and a quiet loop of soft chords. Every loop holds whole periods of
/// its tones, so it runs round without a click.
/// </summary>
internal static class GameSoundBank
{
    // Notes, Hz (equal temperament, A4 = 440).
    private const double G3 = 196.00, A3 = 220.00, B3 = 246.94, C4 = 261.63, D4 = 293.66, E4 = 329.63, F3 = 174.61, G4 = 392.00;
    private const double C5 = 523.25, E5 = 659.25, G5 = 783.99, C6 = 1046.50, B5 = 987.77, E6 = 1318.51;

    public static IReadOnlyList<MadeSound> MakeAll()
    {
        var all = new List<MadeSound>(GameSounds.All.Count);
        foreach (string name in GameSounds.All) all.Add(Make(name));
        return all;
    }

    public static MadeSound Make(string name) => name switch
    {
        GameSounds.Click => Once(name, Click()),
        GameSounds.Charge => new MadeSound(name, ToPcm16(Normalised(ChargeHum(), 0.6f)), Loops: true),
        GameSounds.Release => Once(name, Whoosh()),
        GameSounds.Hit => Once(name, Thud()),
        GameSounds.Explosion => Once(name, Burst()),
        GameSounds.ShieldHit => Once(name, Ring()),
        GameSounds.Pickup => Once(name, Ping()),
        GameSounds.Death => Once(name, Fall()),
        GameSounds.Win => Once(name, Arpeggio()),
        GameSounds.Music => new MadeSound(name, ToPcm16(Normalised(Chords(), 0.5f)), Loops: true),
        _ => throw new ArgumentException($"no sound is made for \"{name}\"", nameof(name)),
    };

    private static MadeSound Once(string name, float[] samples) => new(name, ToPcm16(Normalised(samples, 0.8f)), Loops: false);

    private static float[] Click()
    {
        var s = new float[Samples(0.04)];
        Tone(s, 0, 0.035, 2200, 1600, 0.6f, attack: 0.001);
        Noise(s, 0, 0.012, 6000, 3000, 0.3f, attack: 0.0005, seed: 3);
        return s;
    }

    /// <summary>Half a second of whole periods: 220 Hz with its octave and fifth above, swelling six times a second.</summary>
    private static float[] ChargeHum()
    {
        int n = Samples(0.5);
        var s = new float[n];
        Note(s, 0, 0.5, 220, 0.6f, attack: 0, release: 0);
        Note(s, 0, 0.5, 440, 0.22f, attack: 0, release: 0);
        Note(s, 0, 0.5, 660, 0.12f, Wave.Triangle, attack: 0, release: 0);
        for (int i = 0; i < n; i++) s[i] *= 0.8f + 0.2f * (float)Math.Sin(2.0 * Math.PI * 6.0 * i / SampleRate);
        return s;
    }

    private static float[] Whoosh()
    {
        var s = new float[Samples(0.32)];
        Noise(s, 0, 0.32, 3500, 500, 0.9f, attack: 0.06, seed: 5);
        Tone(s, 0, 0.25, 500, 180, 0.15f, attack: 0.03);
        return s;
    }

    private static float[] Thud()
    {
        var s = new float[Samples(0.22)];
        Tone(s, 0, 0.22, 150, 48, 0.9f, attack: 0.002);
        Noise(s, 0, 0.05, 2500, 600, 0.35f, seed: 7);
        return s;
    }

    private static float[] Burst()
    {
        var s = new float[Samples(0.75)];
        Noise(s, 0, 0.75, 5000, 180, 1f, attack: 0.004, seed: 11);
        Tone(s, 0, 0.5, 90, 38, 0.6f, attack: 0.004);
        return s;
    }

    /// <summary>Partials a little apart from harmony: struck metal rather than a note.</summary>
    private static float[] Ring()
    {
        var s = new float[Samples(0.45)];
        Tone(s, 0, 0.45, 880, 880, 0.5f, attack: 0.001);
        Tone(s, 0, 0.35, 1334, 1334, 0.3f, attack: 0.001);
        Tone(s, 0, 0.25, 2117, 2117, 0.2f, attack: 0.001);
        Noise(s, 0, 0.02, 8000, 4000, 0.2f, seed: 13);
        return s;
    }

    private static float[] Ping()
    {
        var s = new float[Samples(0.4)];
        Tone(s, 0, 0.12, B5, B5, 0.5f, attack: 0.002);
        Tone(s, 0.07, 0.33, E6, E6, 0.55f, attack: 0.002);
        return s;
    }

    private static float[] Fall()
    {
        var s = new float[Samples(1.3)];
        Tone(s, 0, 1.3, 330, 70, 0.7f, Wave.Triangle, attack: 0.02);
        Tone(s, 0, 1.1, 165, 40, 0.35f, attack: 0.02);
        return s;
    }

    private static float[] Arpeggio()
    {
        var s = new float[Samples(1.2)];
        double[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.11;
            double length = i == notes.Length - 1 ? 1.2 - at : 0.5;
            Tone(s, at, length, notes[i], notes[i], 0.45f, Wave.Triangle, attack: 0.004);
        }
        return s;
    }

    /// <summary>Seconds each chord of the music lasts.</summary>
    public const double ChordSeconds = 2.0;

    /// <summary>
    /// Four bars of soft chords (C, A minor, F, G) with a quiet bass and a slow arpeggio above.
    /// Notes that ring past the end sound again at the start, so the loop has no seam.
    /// </summary>
    private static float[] Chords()
    {
        double[][] chords = [[C4, E4, G4], [A3, C4, E4], [F3, A3, C4], [G3, B3, D4]];
        var s = new float[Samples(ChordSeconds * chords.Length)];
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * ChordSeconds;
            foreach (double hz in chords[c]) Note(s, at, ChordSeconds + 0.3, hz, 0.12f, attack: 0.35, release: 0.7);
            Note(s, at, ChordSeconds + 0.2, chords[c][0] / 2, 0.16f, Wave.Triangle, attack: 0.05, release: 0.8);
            for (int i = 0; i < pattern.Length; i++)
            {
                double hz = chords[c][pattern[i]] * 2;
                Tone(s, at + i * ChordSeconds / pattern.Length, 0.6, hz, hz, 0.07f, attack: 0.01, wrap: true);
            }
        }
        return s;
    }
}
