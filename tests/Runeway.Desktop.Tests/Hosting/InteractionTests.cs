using Runeway.Desktop.Demo;
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>Real mouse clicks and a termination signal, sent from outside to the running window.</summary>
[Collection(DisplayCollection.Name)]
public class InteractionTests
{
    private static DesktopProcess.Running Start(params string[] args) => DesktopProcess.Start(args);

    /// <summary>
    /// Lets the host draw what the input did, then ends it with a termination signal (a clean close:
    /// preferences flushed, the screenshot taken). A fixed --frames count would race the input on a
    /// machine that draws fast or starts slowly.
    /// </summary>
    private static void StopAfterInputSettles(DesktopProcess.Running process)
    {
        Thread.Sleep(1000);
        process.Terminate();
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
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        using var folder = new TempFolder();
        string data = folder.Path;

        // Where the engine lays the button out on a 720 x 1280 game area.
        using (var world = new World(WorldOptions.ForTests()))
        {
            DemoScene.Install(world);
            world.RunFrames(2);
            world.UI.Layout();
            var centre = world.FindObject(DemoUi.ButtonName)!.GetComponent<RectTransform>()!.ScreenRect.Center;
            using var process = Start("--demo", "--size", "720x1280", "--data-dir", data);
            string window = XInput.WaitForWindow(process);
            XInput.Run("windowraise", window);
            // Window coordinates run down from the top; the engine's run up from the bottom.
            XInput.Run("mousemove", "--window", window, ((int)centre.X).ToString(), ((int)(1280 - centre.Y)).ToString());
            XInput.ClickUntil(() => process.Said(DemoUi.TapLine), () =>
            {
                // Held for a few frames, as a finger would be (raylib sees the button state once per frame).
                XInput.Run("mousedown", "1");
                Thread.Sleep(400);
                XInput.Run("mouseup", "1");
            }, "tap the button");
            StopAfterInputSettles(process);
            Finish(process);
        }
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains($"\"{DemoUi.TapsKey}\": 1", prefs);
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void ATerminationSignalClosesCleanlyAndKeepsPreferences(string signal)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        using var folder = new TempFolder();
        string data = folder.Path;
        using (var process = Start("--demo", "--size", "360x640", "--data-dir", data))
        {
            XInput.WaitForWindow(process);
            process.Send(signal);
            Finish(process);
        }
        Assert.Contains($"\"{DemoScene.LaunchesKey}\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.EndsWith($", stopped by SIG{signal}, exit code 0 ====", File.ReadAllLines(Path.Combine(data, "log.txt"))[^1]);
    }

    [SkippableFact]
    public void F12SavesIntoTheDataFolderUnderNewNamesAndNothingLandsInTheFolderItWasStartedIn()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        using var folder = new TempFolder();
        string data = folder.File("data"), started = folder.File("started-in");
        Directory.CreateDirectory(started);
        // The names the drawing library's own capture key would write over.
        File.WriteAllText(Path.Combine(started, "screenshot000.png"), "the player's own file");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "screenshot000.png"), "the player's own file");

        using (var process = DesktopProcess.Start(["--demo", "--size", "360x640", "--data-dir", data], workingDirectory: started))
        {
            string window = XInput.WaitForWindow(process);
            XInput.Run("windowraise", window);
            XInput.Run("windowfocus", "--sync", window);
            for (int shots = 1; shots <= 2; shots++)
            {
                XInput.ClickUntil(() => process.Times("Screenshot saved as") >= shots, () => XInput.Run("key", "F12"), $"save screenshot {shots} with F12");
            }
            process.Terminate();
            Finish(process);
        }

        var left = Directory.GetFileSystemEntries(started).Select(Path.GetFileName).ToList();
        Assert.Equal(["screenshot000.png"], left);
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(started, "screenshot000.png")));
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(data, "screenshot000.png")));
        var shotsSaved = Directory.GetFiles(data, ScreenshotPath.KeyPrefix + "*.png");
        Assert.True(shotsSaved.Length >= 2, string.Join(", ", shotsSaved));
        Assert.All(shotsSaved, shot => Assert.Equal(360, PngImage.Load(shot).Width));
    }

    [SkippableFact]
    public void EscPausesBehindADimmedScreenAndF3ShowsTheStatistics()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        using var folder = new TempFolder();
        string shot = folder.File("paused.png");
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
            string window = XInput.WaitForWindow(process);
            XInput.Run("windowraise", window);
            XInput.Run("windowfocus", "--sync", window);
            XInput.Run("key", "Escape");
            Thread.Sleep(150);
            XInput.Run("key", "F3");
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
