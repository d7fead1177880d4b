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

    /// <summary>
    /// How long a display may take to answer. Xlib waits for ever for the reply to its greeting, and
    /// a display name can lead to something that takes the connection and never answers (a port
    /// on this machine that another program listens on): the game would hang before its first line.
    /// </summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(8);

    /// <summary>The open connection, or why the display cannot be opened.</summary>
    public static (X11Connection? Connection, string? Why) Open(string name) => Open(name, AnswerTimeout);

    internal static (X11Connection? Connection, string? Why) Open(string name, TimeSpan answerTimeout)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return (null, "libX11 is not installed (apt-get install libx11-6)");
        var initThreads = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "XInitThreads");
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        // Xlib wants XInitThreads before any other call in a threaded process. libX11 1.8 and
        // later make that call themselves when loaded, older ones leave it to us; a repeat is harmless.
        initThreads();
        // Freed unless an attempt never answers: that attempt may still read it on its own thread.
        nint utf8 = Marshal.StringToCoTaskMemUTF8(name);
        for (int attempt = 0; ; attempt++)
        {
            var (answered, display) = OpenWithin(open, utf8, answerTimeout);
            if (!answered) return (null, $"nothing answered there within {answerTimeout.TotalSeconds:0.#} s");
            if (display != 0)
            {
                Marshal.FreeCoTaskMem(utf8);
                return (new X11Connection(display, close), null);
            }
            if (attempt == RetryDelaysMs.Length)
            {
                Marshal.FreeCoTaskMem(utf8);
                return (null, "no X server answers there");
            }
            Thread.Sleep(RetryDelaysMs[attempt]);
        }
    }

    /// <summary>One XOpenDisplay on a thread of its own, given up after <paramref name="timeout"/> (the thread is left blocked: it ends with the process).</summary>
    private static (bool Answered, nint Display) OpenWithin(delegate* unmanaged[Cdecl]<nint, nint> open, nint name, TimeSpan timeout)
    {
        nint display = 0;
        var attempt = new Thread(() => display = open(name)) { IsBackground = true, Name = "X display open" };
        attempt.Start();
        return attempt.Join(timeout) ? (true, display) : (false, 0);
    }

    /// <summary>The size of the display's default screen in pixels; null where it cannot be read.</summary>
    public (int Width, int Height)? ScreenSize()
    {
        if (_display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var screen)
            || !NativeLibrary.TryGetExport(lib, "XDisplayWidth", out var width)
            || !NativeLibrary.TryGetExport(lib, "XDisplayHeight", out var height)) return null;
        int number = ((delegate* unmanaged[Cdecl]<nint, int>)screen)(_display);
        int w = ((delegate* unmanaged[Cdecl]<nint, int, int>)width)(_display, number);
        int h = ((delegate* unmanaged[Cdecl]<nint, int, int>)height)(_display, number);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}
