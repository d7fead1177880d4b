using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Runeway.Desktop.Window;

/// <summary>
/// raylib's messages, through our hands. raylib's InitWindow does not stop when the window
/// library (GLFW) fails: without a display connection it goes on to set up OpenGL through
/// function pointers that were never loaded, and without a window it asks where that window is;
/// either way the process dies of SIGSEGV without a word. So the window is opened with raylib's
/// warnings on: the first GLFW error that means no window reaches us before the crash would, and
/// the process ends there, saying why.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string GlfwErrorPrefix = "GLFW: Error: ";
    private const string DescriptionMark = " Description: ";

    /// <summary>GLFW error codes that leave no usable window (the others, such as a feature the platform lacks, are harmless).</summary>
    private static readonly HashSet<int> NoWindowCodes =
    [
        0x00010001, // not initialized: the display did not open
        0x00010002, // no current context
        0x00010005, // out of memory
        0x00010006, // API unavailable: no GLX on the display, or no OpenGL library
        0x00010007, // version unavailable: no OpenGL 3.3 context
        0x00010008, // platform error: the window or its context could not be made
        0x00010009, // format unavailable: no suitable pixel format
        0x0001000A, // no window context
        0x0001000E, // platform unavailable: no X display
    ];

    /// <summary>raylib's own words for a failed start, in case a failure comes without a GLFW error.</summary>
    private static readonly string[] FailureMessages =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
    ];

    // Set by the thread that opens the window (raylib logs on the thread that calls it); workers preparing
    // font faces meanwhile log through the same callback, and their warnings are dropped as ever.
    private static bool _installed;
    private static volatile bool _opening;
    private static int _failureExitCode;

    /// <summary>
    /// Takes raylib's messages from now on, errors only: called before anything of raylib runs on a thread (the font
    /// faces are prepared on workers while the window opens, and their loader warns about every oversized glyph).
    /// </summary>
    public static void Install()
    {
        // Whichever thread calls raylib first (the window's, or a worker preparing a font face) installs it.
        lock (InstallLock)
        {
            if (_installed) return;
            Raylib.SetTraceLogCallback(&Receive);
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            _installed = true;
        }
    }

    private static readonly Lock InstallLock = new();

    /// <summary>Opens the window; if that fails the process ends with <paramref name="failureExitCode"/> and one line on stderr saying why.</summary>
    public static void InitWindow(int width, int height, string title, int failureExitCode)
    {
        Install();
        _failureExitCode = failureExitCode;
        _opening = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try { Raylib.InitWindow(width, height, title); }
        finally
        {
            _opening = false;
            // Font loading warns about every oversized glyph; real failures are errors or checked by the caller.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
    }

    /// <summary>Whether a message logged while the window opens means it did not; <paramref name="why"/> is the reason worth showing.</summary>
    internal static bool MeansNoWindow(int level, string message, out string why)
    {
        why = message;
        if (message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
        {
            int mark = message.IndexOf(DescriptionMark, StringComparison.Ordinal);
            string code = mark > 0 ? message[GlfwErrorPrefix.Length..mark] : "";
            if (mark > 0) why = message[(mark + DescriptionMark.Length)..].Trim();
            return int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) && NoWindowCodes.Contains(c);
        }
        if (level >= (int)TraceLogLevel.Fatal) return true;
        foreach (var f in FailureMessages)
        {
            if (message.StartsWith(f, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The line printed when the window does not open.</summary>
    internal static string NoWindowLine(string why) =>
        $"Runeway: the window could not be opened: {why}; run under a desktop session with OpenGL 3.3 (or xvfb-run), or pass --headless --frames N.";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (_opening)
        {
            if (!MeansNoWindow(level, message, out string why)) return;
            // Returning would let raylib carry on into the crash.
            Console.Error.WriteLine(NoWindowLine(why));
            Environment.Exit(_failureExitCode);
        }
        if (level < (int)TraceLogLevel.Error) return;
        Console.Error.WriteLine($"raylib: {message}");
        // raylib stops the program on a fatal error itself, but not when a callback takes its messages.
        if (level >= (int)TraceLogLevel.Fatal) Environment.Exit(1);
    }
}
