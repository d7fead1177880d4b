using System.Diagnostics;

namespace Runeway.Testing;

/// <summary>
/// Child .NET processes started by tests. Each runtime opens a diagnostics socket and two debugger
/// pipes in the temporary folder and removes them as it exits; a killed one leaves all three, so
/// a test's children start with the runtime's diagnostics off.
/// </summary>
public static class ChildProcesses
{
    /// <summary>Turns the runtime's diagnostics off in the child's environment (a prefix such as setpriv passes it on).</summary>
    public static ProcessStartInfo WithoutDiagnostics(this ProcessStartInfo info)
    {
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return info;
    }

    /// <summary>The runtime's diagnostic files of process <paramref name="pid"/> still in the temporary folder.</summary>
    public static IReadOnlyList<string> DiagnosticFilesOf(int pid)
    {
        string temp = Path.GetTempPath();
        if (!Directory.Exists(temp)) return [];
        return [.. Directory.EnumerateFileSystemEntries(temp, $"dotnet-diagnostic-{pid}-*")
            .Concat(Directory.EnumerateFileSystemEntries(temp, $"clr-debug-pipe-{pid}-*"))];
    }
}
