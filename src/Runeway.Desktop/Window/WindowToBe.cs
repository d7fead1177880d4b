using Runeway.Engine.Device;

namespace Runeway.Desktop.Window;

/// <summary>
/// The world's window while the real one is still opening: it answers as the window will be (fullscreen
/// as the command line asks) and keeps what the game asks for until <see cref="ApplyTo"/> hands it on.
/// </summary>
internal sealed class WindowToBe(Hosting.HostOptions options) : IWindowHost
{
    private bool? _fullscreen;

    /// <summary>Whether the game asked for a change already.</summary>
    public bool Asked => _fullscreen is not null;

    public bool IsFullscreen => _fullscreen ?? options.Fullscreen;

    public void SetFullscreen(bool fullscreen) => _fullscreen = fullscreen;

    /// <summary>What was asked for, done to the window now open.</summary>
    public void ApplyTo(GameWindow window)
    {
        if (_fullscreen is not { } fullscreen) return;
        window.SetFullscreen(fullscreen);
        window.UpdateLayout();
    }
}
