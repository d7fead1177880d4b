using System.Diagnostics;

namespace Runeway.Desktop.Tests;

/// <summary>Runs the built executable as players do: <c>dotnet Runeway.Desktop.dll …</c>.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string DllPath
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Runeway.Desktop.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop host was not built next to the tests.", path);
            return path;
        }
    }

    // The executable's own check, so a test is skipped exactly when the executable would refuse to open a window.
    private static readonly Lazy<string?> WhyNoWindow = new(Runeway.Desktop.Hosting.DisplayCheck.WhyNoWindow);

    public static bool HasDisplay => WhyNoWindow.Value is null;

    public static string NoDisplayReason =>
        $"Window tests need a display that opens; run them under xvfb-run as .ci/run does. The host says: {WhyNoWindow.Value}";

    /// <summary>Runs the executable; <paramref name="prefix"/> is a command that runs it in turn (e.g. with fewer rights).</summary>
    public static Result Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 90, IReadOnlyList<string>? prefix = null)
    {
        var info = new ProcessStartInfo(prefix is { Count: > 0 } ? prefix[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (prefix is { Count: > 0 })
        {
            foreach (var word in prefix.Skip(1)) info.ArgumentList.Add(word);
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Runeway.Desktop {string.Join(' ', args)} did not finish within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempFile(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "runeway-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
