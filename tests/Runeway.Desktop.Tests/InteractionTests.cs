/*
 * Runs the desktop host as a child process, acts on it from outside with xdotool or kill, and
 * judges it by its exit code and the prefs.json in its data folder. Both tests take the same path:
 * Start launches the host, WaitForWindow polls until the window can be found, the click or signal
 * is sent, and Finish waits for the end from a finally block. The exit code and the file are read
 * only after Finish, when the host can no longer change them.
 */
using System.Diagnostics;
using Runeway.Desktop.Demo;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests;

/// <summary>Real mouse clicks and a termination signal, sent from outside to the running window.</summary>
[Collection(DisplayCollection.Name)]
public class InteractionTests
{
    private static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The dotnet command takes the DLL as its first argument and hands what follows to the
        // host, so this must come before args.
        info.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The handlers discard the text, but reading must go on: a child that fills a redirected
        // pipe nobody drains blocks on its next write.
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read before waiting: in the other order, a child with more output than the pipe holds
        // would never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The window of <paramref name="process"/> once it is up and drawing.</summary>
    private static string WaitForWindow(Process process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // A host that crashed at the start fails here at once instead of using up the 20 s.
            Assert.False(process.HasExited, "the host ended before its window showed");
            // Matches come one id to a line and the first is taken. With no match the output is
            // empty, and splitting it still gives one empty element, so the index is valid and the
            // length check below means "not yet".
            string id = Xdotool("search", "--pid", process.Id.ToString(), "--name", "Runeway").Split('\n')[0];
            if (id.Length > 0)
            {
                Thread.Sleep(500); // let it draw its first frames
                return id;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("The Runeway window did not appear within 20 s.");
    }

    private static void Finish(Process process)
    {
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the host did not end");
        }
        // The overload with a timeout can return before the redirected output has been read to its
        // end; this one waits for that too.
        process.WaitForExit();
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
            // The size must equal the area the centre was worked out for, so that one layout unit
            // is one window pixel: a centre at y = 200 is clicked at row 1080. The frame limit
            // makes the host end by itself.
            var process = Start("--demo", "--frames", "360", "--size", "720x1280", "--data-dir", data);
            try
            {
                string window = WaitForWindow(process);
                Xdotool("windowraise", window);
                // Window coordinates run down from the top; the engine's run up from the bottom.
                Xdotool("mousemove", "--window", window, ((int)centre.X).ToString(), ((int)(1280 - centre.Y)).ToString());
                // Held for a few frames, as a finger would be (raylib sees the button state once per frame).
                Xdotool("mousedown", "1");
                Thread.Sleep(150);
                Xdotool("mouseup", "1");
            }
            finally { Finish(process); }
            Assert.Equal(0, process.ExitCode);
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
        // Without --frames the host has no frame limit, so it is the signal that must end it
        // within Finish's 30 s.
        var process = Start("--demo", "--size", "360x640", "--data-dir", data);
        try
        {
            WaitForWindow(process);
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString()]);
            kill.WaitForExit();
        }
        finally { Finish(process); }
        // A .NET process ended by SIGTERM's default handling reports 143 (128 + 15), so zero shows
        // that the host left by its own path.
        Assert.Equal(0, process.ExitCode);
        Assert.Contains($"\"{DemoScene.LaunchesKey}\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
