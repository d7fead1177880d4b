using System.Diagnostics;

namespace Runeway.Desktop.Tests.Window;

/// <summary>
/// An X server of the test's own with no GLX extension: a display that opens, on which no OpenGL
/// window can. Started directly rather than through xvfb-run, whose clean-up of its temporary
/// folder fails now and then on a loaded machine and replaces the game's exit code with its own.
/// </summary>
internal sealed class XServerWithoutGlx : IDisposable
{
    private readonly Process _server;

    public string Display { get; }

    private XServerWithoutGlx(Process server, int number)
    {
        _server = server;
        Display = $":{number}";
    }

    public static bool CanStart => File.Exists("/usr/bin/Xvfb");

    /// <summary>Starts one on a free display number (another picked if the number is taken meanwhile).</summary>
    public static XServerWithoutGlx Start()
    {
        var failures = new List<string>();
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int number = Random.Shared.Next(200, 900);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var word in new[] { $":{number}", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" }) info.ArgumentList.Add(word);
            var server = Process.Start(info)!;
            var stderr = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(15) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new XServerWithoutGlx(server, number);
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            failures.Add($":{number}: {stderr.Result.Trim()}");
            server.Dispose();
        }
        throw new InvalidOperationException("no X server of the test's own could be started: " + string.Join("; ", failures));
    }

    /// <summary>Ends the server with a termination signal, so that it removes its lock file and socket.</summary>
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", _server.Id.ToString()])!;
            kill.WaitForExit();
            if (!_server.WaitForExit(10_000)) _server.Kill();
        }
        _server.WaitForExit();
        _server.Dispose();
    }
}
