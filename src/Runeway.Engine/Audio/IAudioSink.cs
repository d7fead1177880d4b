namespace Runeway.Engine.Audio;

/// <summary>
/// What the host plays the world's sounds through (the desktop's sound card, a test's recorder).
/// Sounds are named by the game; a sink plays nothing for a name it does not know. Every call
/// comes from the main thread, and the ones made every frame must not allocate.
/// </summary>
public interface IAudioSink
{
    /// <summary>A short sound, once, over whatever else plays.</summary>
    void Play(string sound, float volume, float pitch);

    /// <summary>Starts a looping sound, or sets the volume and pitch of one already looping.</summary>
    void Loop(string sound, float volume, float pitch);

    /// <summary>Stops a looping sound; nothing happens when it does not loop.</summary>
    void StopLoop(string sound);

    /// <summary>The master volume, 0 to 1, over every sound.</summary>
    void SetVolume(float volume);
}
