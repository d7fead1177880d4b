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

    /// <summary>
    /// How the runtime names the files of the running process <paramref name="pid"/>: its id and its
    /// start time ("1234-567890"), which tells it from an earlier process that had the same id;
    /// null where that cannot be read (not Linux, or the process is gone).
    /// </summary>
    public static string? RuntimeKey(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // Field 22 is the start time; the fields after the name (which may hold spaces) begin at field 3.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return $"{pid}-{fields[22 - 3]}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>The runtime's diagnostic files of the process named by <paramref name="key"/> (see <see cref="RuntimeKey"/>) still in the temporary folder.</summary>
    public static IReadOnlyList<string> DiagnosticFilesOf(string key)
    {
        string temp = Path.GetTempPath();
        if (!Directory.Exists(temp)) return [];
        return [.. Directory.EnumerateFileSystemEntries(temp, $"dotnet-diagnostic-{key}-*")
            .Concat(Directory.EnumerateFileSystemEntries(temp, $"clr-debug-pipe-{key}-*"))];
    }
}
