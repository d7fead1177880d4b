using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Device;

/// <summary>What the host does with the game's window; a headless run has none.</summary>
public interface IWindowHost
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool fullscreen);
}

/// <summary>Why the host asks the game to pause.</summary>
public enum PauseRequest
{
    /// <summary>The player's pause key: pause, or resume when paused.</summary>
    Toggle,

    /// <summary>The window lost the focus or was minimised: pause, never resume.</summary>
    WindowLeft,
}

/// <summary>
/// The window the game is shown in, as far as the game may steer it: fullscreen through the host
/// (<see cref="Host"/>, none headless), and the host's requests to pause, which the game answers
/// through <see cref="PauseHandler"/> (returning false leaves the pause to the host itself).
/// </summary>
public sealed class HostWindow
{
    private readonly Log _log;

    internal HostWindow(Log log) => _log = log;

    public IWindowHost? Host { get; set; }

    public bool CanChangeFullscreen => Host is not null;

    public bool IsFullscreen => Host?.IsFullscreen ?? false;

    /// <summary>Goes fullscreen or back to a window; nothing without a host, and a host that fails is told in the log.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (Host is not { } host || host.IsFullscreen == fullscreen) return;
        try { host.SetFullscreen(fullscreen); }
        catch (Exception e) { _log.Warning("The window could not change to {0}: {1}", fullscreen ? "fullscreen" : "a window", e.Message); }
    }

    /// <summary>The game's answer to a pause request: true when it paused (or resumed) itself.</summary>
    public Func<PauseRequest, bool>? PauseHandler { get; set; }

    /// <summary>Asks the game to pause; false when nothing in the game took the request.</summary>
    public bool RequestPause(PauseRequest request) => PauseHandler?.Invoke(request) ?? false;
}
