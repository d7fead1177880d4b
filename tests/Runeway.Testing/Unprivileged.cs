using System.Diagnostics;
using Runeway.Engine.Core;

namespace Runeway.Testing;

/// <summary>
/// Runs commands without the rights that let root ignore folder permissions, so that a folder
/// whose read permission is off really cannot be listed (tests often run as root, in containers).
/// </summary>
public static class Unprivileged
{
    /// <summary>
    /// The words to put before a command (none when the tests do not run as root), or null and the
    /// reason why it cannot be done here, for a skipped test.
    /// </summary>
    public static (string[]? Prefix, string? WhyNot) Prefix()
    {
        if (!OperatingSystem.IsLinux()) return (null, "folder permissions are tested on Linux only");
        if (!Environment.IsPrivilegedProcess) return ([], null);
        string? setpriv = FindOnPath("setpriv");
        if (setpriv is null) return (null, "the tests run as root, and setpriv (util-linux) is missing to drop the rights that let root list any folder");
        return ([setpriv, "--bounding-set", "-dac_override,-dac_read_search"], null);
    }

    /// <summary>
    /// A new folder whose files can be written and read by name but which cannot be listed
    /// (permissions -wx), or null and why not; the prefix runs commands that meet that limit.
    /// </summary>
    public static (string? Folder, string[]? Prefix, string? WhyNot) UnlistableFolder()
    {
        var (prefix, whyNot) = Prefix();
        if (prefix is null || !OperatingSystem.IsLinux()) return (null, null, whyNot);
        string folder = WorldOptions.TestFolderPrefix + "unlistable-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Checked, not assumed: a kernel or sandbox may still grant the listing.
        var ls = Run([.. prefix, "ls", folder]);
        if (ls.ExitCode == 0) return (null, null, $"the folder {folder} could still be listed without the override rights");
        return (folder, prefix, null);
    }

    public static (int ExitCode, string Stdout, string Stderr) Run(IReadOnlyList<string> command, int timeoutSeconds = 60)
    {
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }.WithoutDiagnostics();
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not finish within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
