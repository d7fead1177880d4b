using Runeway.Engine.Audio;
using Runeway.Engine.Core;

namespace Runeway.Testing;

/// <summary>
/// A sound sink that writes down every call with the frame it came in, for asserting what was
/// heard and when. Its list is made as long as asked at the start, so a test that records in
/// frames it measures for allocations records without allocating (within that length).
/// </summary>
public sealed class RecordingAudioSink : IAudioSink
{
    public enum Call { Play, Loop, StopLoop, Volume }

    public readonly record struct Entry(Call Call, string Sound, float Volume, float Pitch, int Frame);

    private readonly World _world;
    private readonly List<Entry> _entries;
    private readonly List<string> _looping = new(8);

    public RecordingAudioSink(World world, int capacity = 1024)
    {
        _world = world;
        _entries = new List<Entry>(capacity);
    }

    /// <summary>Makes a recorder and plugs it into <paramref name="world"/>'s sound.</summary>
    public static RecordingAudioSink Into(World world, int capacity = 1024)
    {
        var sink = new RecordingAudioSink(world, capacity);
        world.Audio.Sink = sink;
        return sink;
    }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The last master volume set; 1 until one is.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>The short sounds played, in order.</summary>
    public IEnumerable<Entry> Plays(string? sound = null) => _entries.Where(e => e.Call == Call.Play && (sound is null || e.Sound == sound));

    public int PlayCount(string sound) => Plays(sound).Count();

    /// <summary>Every start or change of the loop <paramref name="sound"/>, in order.</summary>
    public IEnumerable<Entry> Loops(string sound) => _entries.Where(e => e.Call == Call.Loop && e.Sound == sound);

    /// <summary>Whether <paramref name="sound"/> loops now.</summary>
    public bool IsLooping(string sound) => _looping.Contains(sound);

    /// <summary>Forgets what was recorded (what loops still loops).</summary>
    public void Clear() => _entries.Clear();

    /// <summary>One line per call, for failure messages.</summary>
    public string Describe() => string.Join("; ", _entries.Select(e => $"{e.Frame}: {e.Call} {e.Sound} v{e.Volume:0.##} p{e.Pitch:0.###}"));

    public void Play(string sound, float volume, float pitch) => Add(Call.Play, sound, volume, pitch);

    public void Loop(string sound, float volume, float pitch)
    {
        if (!_looping.Contains(sound)) _looping.Add(sound);
        Add(Call.Loop, sound, volume, pitch);
    }

    public void StopLoop(string sound)
    {
        _looping.Remove(sound);
        Add(Call.StopLoop, sound, 0f, 0f);
    }

    public void SetVolume(float volume)
    {
        MasterVolume = volume;
        Add(Call.Volume, "", volume, 1f);
    }

    private void Add(Call call, string sound, float volume, float pitch) =>
        _entries.Add(new Entry(call, sound, volume, pitch, _world.Time.FrameCount));
}
