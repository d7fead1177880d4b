using System.Runtime.ExceptionServices;
using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Window;

/// <summary>
/// The window opened on a thread of its own while the main thread builds the world. Opening it is
/// mostly waiting (the display, the software renderer's set-up: about as long as the rest of the
/// start together), and none of the world's building needs it. <see cref="Finish"/> waits for it and
/// moves its OpenGL context to the calling thread, which draws from then on. Where the context
/// cannot be moved (not X11), or <see cref="Variable"/> is "0", the window opens at once on the
/// calling thread, as before.
/// </summary>
internal sealed class WindowOpening
{
    /// <summary>Set to "0", the window opens on the main thread before the world is made (the start-up bench measures what it gains).</summary>
    public const string Variable = "RUNEWAY_EARLY_WINDOW";

    private readonly Thread? _thread;
    // Asked for by the drawing thread: the opening thread hands the context over as soon as its current piece of idle work is done.
    private volatile bool _wanted;
    private volatile Func<bool>? _whileWaiting;
    private GameWindow? _window;
    private GlContextHandOver.Released? _context;
    private ExceptionDispatchInfo? _failure;

    private readonly HostOptions _options;

    private WindowOpening(HostOptions options, bool early)
    {
        _options = options;
        if (!early) return;
        _thread = new Thread(() => Open(options)) { IsBackground = true, Name = "Runeway window opening" };
        // No world of the caller's flows into it (worlds are found through the execution context).
        using (ExecutionContext.SuppressFlow()) _thread.Start();
    }

    /// <summary>Whether the window may open on its own thread here.</summary>
    public static bool Possible => Environment.GetEnvironmentVariable(Variable) != "0" && GlContextHandOver.Possible;

    /// <summary>Starts opening the window on a thread of its own when <paramref name="early"/> and <see cref="Possible"/>; else <see cref="Finish"/> opens it.</summary>
    public static WindowOpening Start(HostOptions options, bool early) => new(options, early && Possible);

    /// <summary>
    /// Work for the open window's context while the drawing thread is not ready for it yet (uploads of what is
    /// prepared): called again and again on the opening thread, each call one short piece (false: nothing to do
    /// for now), until the window is asked for. What it touches must not be used by the drawing thread before <see cref="Finish"/>.
    /// </summary>
    public void WhileWaiting(Func<bool> work) => _whileWaiting = work;

    /// <summary>Whether the window is still opening on its own thread (the caller does not know its size yet).</summary>
    public bool OnItsOwnThread => _thread is not null;

    /// <summary>
    /// The game area the window will have, as <see cref="GameWindow.Open"/> sizes it (the size asked for, or one that fits
    /// the screen), at one framebuffer pixel per screen unit; null where it cannot be told beforehand (fullscreen).
    /// </summary>
    public static PixelRect? PredictArea(HostOptions options)
    {
        if (options.Fullscreen) return null;
        if (options.Size is { } size) return Letterbox.Fit(size.Width, size.Height);
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } display) return null;
        var (connection, _) = X11Connection.Open(display);
        using (connection)
        {
            if (connection?.ScreenSize() is not { } screen) return null;
            var (w, h) = Letterbox.InitialWindowSize(screen.Width, screen.Height);
            return Letterbox.Fit(w, h);
        }
    }

    private void Open(HostOptions options)
    {
        try
        {
            var window = GameWindow.Open(options);
            BenchMarks.Mark("window open");
            if (!_wanted) DrawWarmUp.Run();
            while (!_wanted)
            {
                if (_whileWaiting?.Invoke() != true) Thread.Sleep(1);
            }
            _context = GlContextHandOver.Release()
                ?? throw new InvalidOperationException($"the window's OpenGL context cannot be moved to the drawing thread (start with {Variable}=0)");
            _window = window;
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>Waits until the window is open and makes its context current here (or opens it here); rethrows why it did not open.</summary>
    public GameWindow Finish()
    {
        if (_thread is null) return _window ??= GameWindow.Open(_options);
        _wanted = true;
        _thread.Join();
        _failure?.Throw();
        GlContextHandOver.Take(_context!.Value);
        return _window!;
    }
}
