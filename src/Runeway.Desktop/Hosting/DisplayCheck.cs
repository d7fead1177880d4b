namespace Runeway.Desktop.Hosting;

/// <summary>
/// Opening a window without a usable display crashes the native library (no exception reaches
/// us), so look before leaping. On Linux the window library draws through X11 only, so what
/// counts there is an X display that really opens: a DISPLAY left over from an ended session or
/// a Wayland session without XWayland would crash just the same.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Exit code of a run that cannot open its window.</summary>
    public const int NoWindowExitCode = 3;

    private const string Remedy = "run under a desktop session or xvfb-run, or pass --headless --frames N.";

    public const string NoDisplayMessage =
        "Runeway: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); " + Remedy;

    /// <summary>Why no window can be opened, as one line; null when one can.</summary>
    public static string? WhyNoWindow()
    {
        var (connection, why) = Open();
        connection?.Dispose();
        return why;
    }

    /// <summary>
    /// Opens the display the window will use and keeps the connection (hold it until the window is
    /// open), or says why there is none. An X server resets itself when its last client leaves
    /// and drops whoever connects meanwhile; the window library would then crash on a display just
    /// found to open. A connection held across the window's own start keeps the server from
    /// resetting in between.
    /// </summary>
    public static (IDisposable? Connection, string? Why) Open()
    {
        X11Connection? held = null;
        string? why = WhyNoWindow(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), name =>
        {
            var (connection, problem) = X11Connection.Open(name);
            held = connection;
            return problem;
        });
        return (held, why);
    }

    /// <summary>
    /// A connection of our own to the window's X display, to hold while the window library opens
    /// its connection (null where there is no X display to hold, or it does not open).
    /// </summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } display) return null;
        return X11Connection.Open(display).Connection;
    }

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="linux">Whether the window goes through X11 (as on Linux).</param>
    /// <param name="openX">Tries to open the named X display; null on success, else why not.</param>
    internal static string? WhyNoWindow(Func<string, string?> env, bool linux, Func<string, string?> openX)
    {
        if (!linux) return null;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "Runeway: no X display found (DISPLAY is not set, and the window needs X11: under Wayland that is XWayland); " + Remedy
                : NoDisplayMessage;
        }
        return openX(display) is { } why ? $"Runeway: the display \"{display}\" (DISPLAY) cannot be opened: {why}; " + Remedy : null;
    }
}
