namespace Runeway.Desktop.Tests;

/// <summary>
/// Reads a child's exit code as a shell does: above 128 it was killed by signal (code − 128), and
/// the signal's name says what happened (SIGSEGV is a native crash, SIGKILL an outside kill).
/// </summary>
internal static class ExitCodes
{
    // Numbers shared by Linux and macOS, plus Linux's own; Windows has no signals.
    private static readonly Dictionary<int, string> Common = new()
    {
        [1] = "SIGHUP", [2] = "SIGINT", [3] = "SIGQUIT", [4] = "SIGILL", [5] = "SIGTRAP", [6] = "SIGABRT",
        [8] = "SIGFPE", [9] = "SIGKILL", [11] = "SIGSEGV", [13] = "SIGPIPE", [14] = "SIGALRM", [15] = "SIGTERM",
    };

    private static readonly Dictionary<int, string> LinuxOnly = new()
    {
        [7] = "SIGBUS", [10] = "SIGUSR1", [12] = "SIGUSR2", [16] = "SIGSTKFLT", [24] = "SIGXCPU", [25] = "SIGXFSZ", [31] = "SIGSYS",
    };

    /// <summary>The signal that ended the process ("SIGSEGV", or "signal 40" for one without a name here); null when it exited by itself.</summary>
    public static string? SignalOf(int exitCode)
    {
        if (OperatingSystem.IsWindows() || exitCode <= 128 || exitCode > 128 + 64) return null;
        int signal = exitCode - 128;
        if (Common.TryGetValue(signal, out var name)) return name;
        if (OperatingSystem.IsLinux() && LinuxOnly.TryGetValue(signal, out name)) return name;
        return $"signal {signal}";
    }

    /// <summary>"exit 139 (SIGSEGV)" for a crash, "exit 3" for a process that ended by itself.</summary>
    public static string Describe(int exitCode) =>
        SignalOf(exitCode) is { } signal ? $"exit {exitCode} ({signal})" : $"exit {exitCode}";
}
