using System.Runtime.InteropServices;

namespace Runeway.Testing;

/// <summary>
/// Named pipes (FIFOs) standing where a file is expected, as a damaged disk or a curious user may
/// leave them. Opening one blocks until the other end is opened, so code under test runs with a
/// time limit: should it hang there, the pipe is opened from this side to set it free, and the
/// test fails instead of hanging the run.
/// </summary>
public static class NamedPipes
{
    /// <summary>Why named pipes cannot be made here (a skip reason), or null.</summary>
    public static string? WhyNot => OperatingSystem.IsLinux() ? null : "named pipes are tested on Linux only";

    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void Make(string path)
    {
        if (MkFifo(path, 0x180 /* rw------- */) != 0) throw new IOException($"mkfifo {path} failed (errno {Marshal.GetLastPInvokeError()}).");
    }

    /// <summary>
    /// Runs <paramref name="action"/>; if it has not finished within <paramref name="seconds"/>, the
    /// <paramref name="pipes"/> are opened from this side (which frees a reader or writer blocked on
    /// them) and the test fails, naming what hung.
    /// </summary>
    public static void RunWithin(double seconds, string what, Action action, params string[] pipes)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(seconds)))
        {
            // Writing a byte and closing ends the wait of a reader (it then sees the end); a writer is freed by the reader side.
            foreach (var pipe in pipes) Release(pipe);
            thread.Join(TimeSpan.FromSeconds(10));
            Assert.Fail($"{what} did not finish within {seconds} s: it was blocked on a named pipe ({string.Join(", ", pipes)}).");
        }
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    /// <summary>Opens both ends of the pipe without blocking and closes them again.</summary>
    private static void Release(string path)
    {
        int fd = Open(path, 0x2 | 0x800 /* O_RDWR | O_NONBLOCK */);
        if (fd >= 0) Close(fd);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
