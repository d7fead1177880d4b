using System.Diagnostics;

namespace Runeway.Desktop.Tests;

/// <summary>Real X input (mouse, keys) sent from outside to a running host's window with xdotool.</summary>
internal static class XInput
{
    public static bool Available => File.Exists("/usr/bin/xdotool");

    public const string MissingReason = "xdotool is not installed (apt-get install xdotool); .ci/run installs it.";

    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>
    /// Clicks until <paramref name="landed"/> holds, up to five times, waiting 3 s after each: a
    /// busy machine's first, slow frames can swallow a press and its release that fall within one frame.
    /// </summary>
    public static void ClickUntil(Func<bool> landed, Action click, string what)
    {
        for (int tries = 0; !landed(); tries++)
        {
            Assert.True(tries < 5, $"five clicks did not {what}");
            click();
            var clock = Stopwatch.StartNew();
            while (!landed() && clock.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(50);
        }
    }

    /// <summary>The window of <paramref name="process"/> once it is up and past its first, slow frames (shaders, fonts).</summary>
    public static string WaitForWindow(DesktopProcess.Running process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (process.HasExited) Assert.Fail($"the host ended before its window showed: {process.DescribeEnd()}");
            string id = Run("search", "--pid", process.Id.ToString(), "--name", "Runeway").Split('\n')[0];
            if (id.Length > 0)
            {
                Thread.Sleep(1500);
                return id;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The Runeway window did not appear within 20 s: {process.DescribeEnd()}");
    }
}
