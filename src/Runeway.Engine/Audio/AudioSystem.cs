using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Audio;

/// <summary>
/// The world's sound: short sounds played once, looping sounds held while something lasts (a
/// tone whose pitch follows a value every frame), one music loop, a master <see cref="Volume"/>
/// and <see cref="Muted"/>. It keeps what should be heard and hands it to the host's
/// <see cref="Sink"/>; without one (headless, most tests) it is silent and costs next to nothing.
/// While muted nothing at all reaches the sink; the loops come back on unmuting. A sink that
/// fails is told once in the log and dropped: sound never stops the game.
/// Nothing here allocates once the list of loops has grown to what plays at once.
/// </summary>
public sealed class AudioSystem
{
    public const float MinPitch = 0.125f;
    public const float MaxPitch = 8f;

    private struct Held
    {
        public string Name;
        public float Volume;
        public float Pitch;
        public bool IsMusic;
    }

    private readonly Log _log;
    private readonly List<Held> _loops = new(4);
    private IAudioSink? _sink;
    private float _volume = 1f;
    private bool _muted;
    private bool _paused;

    internal AudioSystem(Log log) => _log = log;

    /// <summary>Where the sounds go; null is silence. A new sink is handed the volume and the loops that play.</summary>
    public IAudioSink? Sink
    {
        get => _sink;
        set
        {
            if (ReferenceEquals(value, _sink)) return;
            StopAllOnSink();
            _sink = value;
            if (!Call(SinkCall.Volume, "", Effective, 1f)) return;
            StartAllOnSink();
        }
    }

    /// <summary>The master volume, 0 (silent) to 1; out-of-range values are brought inside.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (!_muted) Call(SinkCall.Volume, "", v, 1f);
        }
    }

    /// <summary>No sound at all while true; the music and held sounds go on from where the game is when it turns false.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted) return;
            if (value)
            {
                // Silence at once, also what was played just before.
                StopAllOnSink();
                Call(SinkCall.Volume, "", 0f, 1f);
            }
            _muted = value;
            if (!value && Call(SinkCall.Volume, "", _volume, 1f)) StartAllOnSink();
        }
    }

    /// <summary>
    /// While paused the held sounds (not the music) are silent, since what holds them stands still;
    /// they come back as they were on resuming.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            if (_muted) return;
            for (int i = 0; i < _loops.Count; i++)
            {
                var h = _loops[i];
                if (h.IsMusic) continue;
                if (value) Call(SinkCall.StopLoop, h.Name, 0f, 0f);
                else Call(SinkCall.Loop, h.Name, h.Volume, h.Pitch);
            }
        }
    }

    /// <summary>
    /// The host set the volume or mute for this run on purpose (its command line): a game's stored
    /// preference for them leaves them as they are.
    /// </summary>
    public bool ChosenByHost { get; set; }

    /// <summary>The music that plays (or would, unmuted); null when none.</summary>
    public string? Music
    {
        get
        {
            for (int i = 0; i < _loops.Count; i++) if (_loops[i].IsMusic) return _loops[i].Name;
            return null;
        }
    }

    private float Effective => _muted ? 0f : _volume;

    /// <summary>Plays <paramref name="sound"/> once; dropped while muted.</summary>
    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (_muted) return;
        Call(SinkCall.Play, sound, ClampVolume(volume), ClampPitch(pitch));
    }

    /// <summary>Holds <paramref name="sound"/> looping, or changes the volume and pitch of the one held: call it every frame it lasts.</summary>
    public void Loop(string sound, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        Hold(sound, ClampVolume(volume), ClampPitch(pitch), isMusic: false);
    }

    /// <summary>Lets go of a held sound; nothing happens when it is not held.</summary>
    public void StopLoop(string sound)
    {
        int i = IndexOf(sound, isMusic: false);
        if (i < 0) return;
        _loops.RemoveAt(i);
        if (!_muted && !_paused) Call(SinkCall.StopLoop, sound, 0f, 0f);
    }

    /// <summary>Whether <paramref name="sound"/> is held (whether or not it can be heard).</summary>
    public bool IsLooping(string sound) => IndexOf(sound, isMusic: false) >= 0;

    /// <summary>Plays <paramref name="music"/> looping instead of any other; the same music already playing goes on (at the new volume).</summary>
    public void PlayMusic(string music, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(music);
        if (Music is { } playing && playing != music) StopMusic();
        Hold(music, ClampVolume(volume), 1f, isMusic: true);
    }

    public void StopMusic()
    {
        for (int i = 0; i < _loops.Count; i++)
        {
            if (!_loops[i].IsMusic) continue;
            string name = _loops[i].Name;
            _loops.RemoveAt(i);
            if (!_muted) Call(SinkCall.StopLoop, name, 0f, 0f);
            return;
        }
    }

    private void Hold(string name, float volume, float pitch, bool isMusic)
    {
        int i = IndexOf(name, isMusic);
        if (i >= 0)
        {
            var h = _loops[i];
            if (h.Volume == volume && h.Pitch == pitch) return;
            h.Volume = volume;
            h.Pitch = pitch;
            _loops[i] = h;
        }
        else _loops.Add(new Held { Name = name, Volume = volume, Pitch = pitch, IsMusic = isMusic });
        if (!_muted && (isMusic || !_paused)) Call(SinkCall.Loop, name, volume, pitch);
    }

    private int IndexOf(string name, bool isMusic)
    {
        for (int i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].IsMusic == isMusic && string.Equals(_loops[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private void StopAllOnSink()
    {
        if (_muted) return;
        for (int i = 0; i < _loops.Count; i++)
        {
            if (!_loops[i].IsMusic && _paused) continue;
            if (!Call(SinkCall.StopLoop, _loops[i].Name, 0f, 0f)) return;
        }
    }

    private void StartAllOnSink()
    {
        if (_muted) return;
        for (int i = 0; i < _loops.Count; i++)
        {
            var h = _loops[i];
            if (!h.IsMusic && _paused) continue;
            if (!Call(SinkCall.Loop, h.Name, h.Volume, h.Pitch)) return;
        }
    }

    private enum SinkCall { Play, Loop, StopLoop, Volume }

    /// <summary>One call to the sink; false when there is none (any more).</summary>
    private bool Call(SinkCall call, string name, float volume, float pitch)
    {
        var sink = _sink;
        if (sink is null) return false;
        try
        {
            switch (call)
            {
                case SinkCall.Play: sink.Play(name, volume, pitch); break;
                case SinkCall.Loop: sink.Loop(name, volume, pitch); break;
                case SinkCall.StopLoop: sink.StopLoop(name); break;
                default: sink.SetVolume(volume); break;
            }
            return true;
        }
        catch (Exception e)
        {
            _sink = null;
            _log.Warning("Sound is off for the rest of the run: the audio output failed: {0}", e.Message);
            return false;
        }
    }

    private static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, MinPitch, MaxPitch);
}
