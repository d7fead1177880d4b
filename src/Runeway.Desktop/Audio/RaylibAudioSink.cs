using System.Runtime.InteropServices;
using Raylib_cs;
using Runeway.Engine.Audio;
using Runeway.Engine.Diagnostics;

namespace Runeway.Desktop.Audio;

/// <summary>
/// The world's sounds through raylib's audio device. Without a device (no sound card, no sound
/// server) there is no sink at all: the game runs silent, saying so once in the log. The sounds
/// are made off the main thread while the window opens and loaded at the first frame after they
/// are ready; a sound asked for before that is not heard, a loop asked for starts when it loads.
/// Short sounds have a few voices each, so hits that come close together overlap instead of
/// cutting each other off; loops are music streams, fed every frame by <see cref="Update"/>.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    public const int VoicesPerSound = 4;

    /// <summary>Samples in each of a loop's two buffers.</summary>
    public const int LoopBufferFrames = 4096;

    /// <summary>The log line of a run without sound.</summary>
    public const string Unavailable = "Audio is unavailable (no audio device could be opened); the game runs silent.";

    private sealed class Voices
    {
        public required Sound[] Sounds;
        public int Next;
    }

    private sealed class LoopStream
    {
        public Music Music;
        public byte* Data;
        public bool Playing;
    }

    private readonly Log _log;
    private Task<IReadOnlyList<MadeSound>>? _making;
    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoopStream> _loops = new(StringComparer.Ordinal);
    // What should loop, kept from before the sounds are loaded on: volume and pitch by name.
    private readonly Dictionary<string, (float Volume, float Pitch)> _wanted = new(StringComparer.Ordinal);
    private bool _disposed;

    private RaylibAudioSink(Task<IReadOnlyList<MadeSound>> making, Log log)
    {
        _making = making;
        _log = log;
    }

    /// <summary>Opens the audio device; null (and one info line) when there is none.</summary>
    public static RaylibAudioSink? Open(Task<IReadOnlyList<MadeSound>> making, Log log)
    {
        QuietAlsa.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            log.Info(Unavailable);
            return null;
        }
        log.Info("Audio device opened.");
        return new RaylibAudioSink(making, log);
    }

    /// <summary>Short sounds started on the device, and loops started (a loop whose pitch changes is not counted again).</summary>
    public int Played { get; private set; }
    public int LoopsStarted { get; private set; }

    /// <summary>Whether the sounds are loaded (until then nothing is heard).</summary>
    public bool Loaded => _making is null && _sounds.Count + _loops.Count > 0;

    /// <summary>Once a frame: loads the sounds once they are made, and feeds the loops that play.</summary>
    public void Update()
    {
        if (_making is { IsCompleted: true } made) Load(made);
        foreach (var loop in _loops.Values)
        {
            if (loop.Playing) Raylib.UpdateMusicStream(loop.Music);
        }
    }

    private void Load(Task<IReadOnlyList<MadeSound>> made)
    {
        _making = null;
        if (!made.IsCompletedSuccessfully)
        {
            _log.Warning("The game's sounds could not be made; it runs silent: {0}", made.Exception?.GetBaseException().Message);
            return;
        }
        // Loops are refilled once a frame: buffers of about 93 ms each outlast a slow frame (the device's own would be about 30 ms).
        Raylib.SetAudioStreamBufferSizeDefault(LoopBufferFrames);
        try
        {
            foreach (var sound in made.Result)
            {
                if (sound.Loops) LoadLoop(sound);
                else LoadVoices(sound);
            }
        }
        finally { Raylib.SetAudioStreamBufferSizeDefault(0); }
        foreach (var (name, (volume, pitch)) in _wanted.ToList()) Loop(name, volume, pitch);
        _log.Info("{0} sounds and {1} loops loaded.", _sounds.Count, _loops.Count);
    }

    private void LoadVoices(MadeSound made)
    {
        fixed (short* samples = made.Samples)
        {
            var wave = new Wave { SampleCount = (uint)made.Samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            // The sound takes a copy of the samples.
            var first = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(first)) return;
            var voices = new Sound[VoicesPerSound];
            voices[0] = first;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(first);
            _sounds[made.Name] = new Voices { Sounds = voices };
        }
    }

    private void LoadLoop(MadeSound made)
    {
        // A music stream reads its file as it plays: the bytes stay where they are until it is unloaded.
        var wav = WavFile.Bytes(made.Samples, Synth.SampleRate);
        byte* data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            _log.Warning("The loop \"{0}\" could not be loaded; it is not heard.", made.Name);
            return;
        }
        music.Looping = true;
        _loops[made.Name] = new LoopStream { Music = music, Data = data };
    }

    public void Play(string sound, float volume, float pitch)
    {
        if (!_sounds.TryGetValue(sound, out var voices)) return;
        var voice = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
        Played++;
    }

    public void Loop(string sound, float volume, float pitch)
    {
        _wanted[sound] = (volume, pitch);
        if (!_loops.TryGetValue(sound, out var loop)) return;
        Raylib.SetMusicVolume(loop.Music, volume);
        Raylib.SetMusicPitch(loop.Music, pitch);
        if (loop.Playing) return;
        Raylib.PlayMusicStream(loop.Music);
        loop.Playing = true;
        LoopsStarted++;
    }

    public void StopLoop(string sound)
    {
        _wanted.Remove(sound);
        if (!_loops.TryGetValue(sound, out var loop) || !loop.Playing) return;
        Raylib.StopMusicStream(loop.Music);
        loop.Playing = false;
    }

    public void SetVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voices in _sounds.Values)
        {
            for (int i = voices.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices.Sounds[i]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        foreach (var loop in _loops.Values)
        {
            Raylib.UnloadMusicStream(loop.Music);
            NativeMemory.Free(loop.Data);
        }
        _sounds.Clear();
        _loops.Clear();
        Raylib.CloseAudioDevice();
    }
}
