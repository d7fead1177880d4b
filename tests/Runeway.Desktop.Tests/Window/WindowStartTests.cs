using Runeway.Desktop.Window;

namespace Runeway.Desktop.Tests.Window;

/// <summary>
/// A window that cannot be opened ends the game with a reason, never with raylib's crash inside
/// InitWindow (SIGSEGV). The race behind the crash seen in test runs (the X server resetting as
/// the display check leaves) is measured by bench/window-starts.sh, not here.
/// </summary>
public class WindowStartTests
{
    [SkippableFact]
    public void ADisplayWithoutOpenGLIsReportedInsteadOfCrashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && XServerWithoutGlx.CanStart, "needs Xvfb (apt-get install xvfb); .ci/run installs it.");
        // The display opens, the OpenGL window cannot.
        using var server = XServerWithoutGlx.Start();
        var result = DesktopProcess.Run(["--demo", "--frames", "5"], environment: env =>
        {
            env["DISPLAY"] = server.Display;
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("XAUTHORITY");
        });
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
