using System.Runtime.InteropServices;

namespace Runeway.Desktop.Hosting;

/// <summary>A connection to an X display made with libX11, the library the window itself uses; closed on dispose.</summary>
internal sealed unsafe class X11Connection : IDisposable
{
    // A server that is resetting (its last client just left, e.g. the game that ran before)
    // refuses connections for a moment: try again for up to about a second before giving up.
    private static readonly int[] RetryDelaysMs = [50, 100, 200, 300, 400];

    private readonly delegate* unmanaged[Cdecl]<nint, int> _close;
    private nint _display;

    private X11Connection(nint display, delegate* unmanaged[Cdecl]<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>The open connection, or why the display cannot be opened.</summary>
    public static (X11Connection? Connection, string? Why) Open(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return (null, "libX11 is not installed (apt-get install libx11-6)");
        var initThreads = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "XInitThreads");
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        // Xlib wants XInitThreads before any other call in a threaded process. libX11 1.8 and
        // later make that call themselves when loaded, older ones leave it to us; a repeat is harmless.
        initThreads();
        nint utf8 = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                nint display = open(utf8);
                if (display != 0) return (new X11Connection(display, close), null);
                if (attempt == RetryDelaysMs.Length) return (null, "no X server answers there");
                Thread.Sleep(RetryDelaysMs[attempt]);
            }
        }
        finally { Marshal.FreeCoTaskMem(utf8); }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}
