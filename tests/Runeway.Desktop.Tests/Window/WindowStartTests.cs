using Runeway.Desktop.Window;

namespace Runeway.Desktop.Tests.Window;

/// <summary>
/// A window that cannot be opened ends the game with a reason, never with raylib's crash inside
/// InitWindow (SIGSEGV). The race behind the crash seen in test runs (the X server resetting as
/// the display check leaves) is measured by bench/window-starts.sh, not here.
/// </summary>
public class WindowStartTests
{
    private static bool HasXvfbRun => File.Exists("/usr/bin/xvfb-run");

    [SkippableFact]
    public void ADisplayWithoutOpenGLIsReportedInsteadOfCrashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && HasXvfbRun, "needs xvfb-run (apt-get install xvfb xauth); .ci/run installs it.");
        // An X server of its own without GLX: the display opens, the OpenGL window cannot.
        string start = Random.Shared.Next(200, 900).ToString();
        var result = DesktopProcess.Run(["--demo", "--frames", "5"],
            prefix: ["xvfb-run", "-a", "-n", start, "-s", "-screen 0 640x480x24 -extension GLX"]);
        Assert.True(result.ExitCode == Desktop.Hosting.DisplayCheck.NoWindowExitCode, result.Describe());
        var lines = OutputTail.Last(result.Stderr);
        Assert.Single(lines);
        Assert.Contains("the window could not be opened: GLX: GLX extension not found", lines[0]);
    }

    public static TheoryData<int, string, bool, string> Messages => new()
    {
        // level, what raylib logs while the window opens, whether the window is lost, the reason shown
        { 4, "GLFW: Error: 65550 Description: X11: Failed to open display :99", true, "X11: Failed to open display :99" },
        { 4, "GLFW: Error: 65542 Description: GLX: GLX extension not found", true, "GLX: GLX extension not found" },
        { 4, "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true, "GLX: Failed to create context: GLXBadFBConfig" },
        { 4, "GLFW: Error: 65548 Description: X11: The platform does not support setting the window icon", false, "X11: The platform does not support setting the window icon" },
        { 4, "GLFW: Failed to initialize GLFW", true, "GLFW: Failed to initialize GLFW" },
        { 6, "PLATFORM: Failed to initialize graphics device", true, "PLATFORM: Failed to initialize graphics device" },
        { 4, "FONT: Character [0x00000489] size is bigger than expected font size", false, "FONT: Character [0x00000489] size is bigger than expected font size" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void OnlyMessagesThatLeaveNoWindowStopTheStart(int level, string message, bool noWindow, string reason)
    {
        Assert.Equal(noWindow, RaylibLog.MeansNoWindow(level, message, out string why));
        Assert.Equal(reason, why);
    }
}
