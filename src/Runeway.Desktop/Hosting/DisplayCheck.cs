using System.Runtime.InteropServices;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// Opening a window without a usable display crashes the native library (no exception reaches
/// us), so look before leaping. On Linux the window library draws through X11 only, so what
/// counts there is an X display that really opens: a DISPLAY left over from an ended session or
/// a Wayland session without XWayland would crash just the same.
/// </summary>
internal static class DisplayCheck
{
    private const string Remedy = "run under a desktop session or xvfb-run, or pass --headless --frames N.";

    public const string NoDisplayMessage =
        "Runeway: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); " + Remedy;

    /// <summary>Why no window can be opened, as one line; null when one can.</summary>
    public static string? WhyNoWindow() => WhyNoWindow(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), X11Display.TryOpen);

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

    /// <summary>Asks libX11, the library the window itself uses, to open the display and closes it again.</summary>
    private static unsafe class X11Display
    {
        public static string? TryOpen(string name)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "libX11 is not installed (apt-get install libx11-6)";
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            nint utf8 = Marshal.StringToCoTaskMemUTF8(name);
            try
            {
                nint connection = open(utf8);
                if (connection == 0) return "no X server answers there";
                close(connection);
                return null;
            }
            finally { Marshal.FreeCoTaskMem(utf8); }
        }
    }
}
