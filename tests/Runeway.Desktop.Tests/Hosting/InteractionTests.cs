using System.Diagnostics;
using Runeway.Desktop.Demo;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>Real mouse clicks and a termination signal, sent from outside to the running window.</summary>
[Collection(DisplayCollection.Name)]
public class InteractionTests
{
    private static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    private static DesktopProcess.Running Start(params string[] args) => DesktopProcess.Start(args);

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The window of <paramref name="process"/> once it is up and drawing.</summary>
    private static string WaitForWindow(DesktopProcess.Running process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (process.HasExited) Assert.Fail($"the host ended before its window showed: {process.DescribeEnd()}");
            string id = Xdotool("search", "--pid", process.Id.ToString(), "--name", "Runeway").Split('\n')[0];
            if (id.Length > 0)
            {
                Thread.Sleep(1500); // let it get past its first, slow frames (shaders, fonts)
                return id;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The Runeway window did not appear within 20 s: {process.DescribeEnd()}");
    }

    /// <summary>
    /// Lets the host draw what the input did, then ends it with a termination signal (a clean close:
    /// preferences flushed, the screenshot taken). A fixed --frames count would race the input on a
    /// machine that draws fast or starts slowly.
    /// </summary>
    private static void StopAfterInputSettles(DesktopProcess.Running process)
    {
        Thread.Sleep(1000);
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>Waits for the host to end and checks that it ended well, saying how it ended if not.</summary>
    private static void Finish(DesktopProcess.Running process)
    {
        var result = process.WaitForExit(30);
        Assert.True(result.Succeeded, $"the host did not end cleanly: {result.Describe()}");
    }

    [SkippableFact]
    public void AClickOnTheButtonIsATouchThatPressesIt()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(HasXdotool, "xdotool is not installed (apt-get install xdotool); .ci/run installs it.");
        string data = Path.GetDirectoryName(DesktopProcess.TempFile("x"))!;

        // Where the engine lays the button out on a 720 x 1280 game area.
        using (var world = new World(WorldOptions.ForTests()))
        {
            DemoScene.Install(world);
            world.RunFrames(2);
            world.UI.Layout();
            var centre = world.FindObject(DemoUi.ButtonName)!.GetComponent<RectTransform>()!.ScreenRect.Center;
            using var process = Start("--demo", "--size", "720x1280", "--data-dir", data);
            string window = WaitForWindow(process);
            Xdotool("windowraise", window);
            // Window coordinates run down from the top; the engine's run up from the bottom.
            Xdotool("mousemove", "--window", window, ((int)centre.X).ToString(), ((int)(1280 - centre.Y)).ToString());
            // Held for a few frames, as a finger would be (raylib sees the button state once per frame).
            Xdotool("mousedown", "1");
            Thread.Sleep(400);
            Xdotool("mouseup", "1");
            StopAfterInputSettles(process);
            Finish(process);
        }
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains($"\"{DemoUi.TapsKey}\": 1", prefs);
    }

    [SkippableFact]
    public void ATerminationSignalClosesCleanlyAndKeepsPreferences()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(HasXdotool, "xdotool is not installed (apt-get install xdotool); .ci/run installs it.");
        string data = Path.GetDirectoryName(DesktopProcess.TempFile("x"))!;
        using (var process = Start("--demo", "--size", "360x640", "--data-dir", data))
        {
            WaitForWindow(process);
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) kill.WaitForExit();
            Finish(process);
        }
        Assert.Contains($"\"{DemoScene.LaunchesKey}\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [SkippableFact]
    public void EscPausesBehindADimmedScreenAndF3ShowsTheStatistics()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(HasXdotool, "xdotool is not installed (apt-get install xdotool); .ci/run installs it.");
        string shot = DesktopProcess.TempFile("paused.png");
        string data = Path.GetDirectoryName(shot)!;

        Rect button;
        using (var world = new World(WorldOptions.ForTests()))
        {
            DemoScene.Install(world);
            world.RunFrames(2);
            world.UI.Layout();
            button = world.FindObject(DemoUi.ButtonName)!.GetComponent<RectTransform>()!.ScreenRect;
        }
        using (var process = Start("--demo", "--size", "720x1280", "--screenshot", shot, "--data-dir", data))
        {
            string window = WaitForWindow(process);
            Xdotool("windowraise", window);
            Xdotool("windowfocus", "--sync", window);
            Xdotool("key", "Escape");
            Thread.Sleep(150);
            Xdotool("key", "F3");
            StopAfterInputSettles(process);
            Finish(process);
        }

        var image = PngImage.Load(shot);
        // The yellow button shows through the dimming at well under half its brightness.
        var (r, g, b, _) = image[(int)button.Center.X, 1279 - (int)button.Center.Y];
        Assert.True(r < 140 && g < 130 && r > g && g > b, $"the button under the pause screen is ({r}, {g}, {b})");
        // The statistics box in the upper-right corner holds light green text.
        var stats = Overlays.StatsBox(720, 1280);
        int bright = 0;
        for (int y = (int)stats.Y; y < (int)(stats.Y + stats.Height); y++)
        for (int x = (int)stats.X; x < (int)(stats.X + stats.Width); x++)
        {
            var p = image[x, y];
            if (p.G > 200 && p.R > 150 && p.B > 150) bright++;
        }
        Assert.True(bright > 30, $"only {bright} light pixels where the statistics should be");
    }
}
