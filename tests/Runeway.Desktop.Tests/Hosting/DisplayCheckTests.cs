/*
 * Tests DisplayCheck.WhyNoWindow with its surroundings passed in: the environment lookup, the
 * platform flag and the attempt to open the X display. No case therefore needs a real display or a
 * certain system. A null result lets the window open; any other is a one-line reason that points
 * to --headless.
 */
using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Tests.Hosting;

public class DisplayCheckTests
{
    public static TheoryData<string?, string?, bool, string?, string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, Linux, what opening the X display says, what the check says (null: open the window)
        { ":0", null, true, null, null },
        { null, null, true, null, "no display found" },
        { null, "wayland-0", true, null, "no X display found (DISPLAY is not set" },
        { ":5", null, true, "no X server answers there", "the display \":5\" (DISPLAY) cannot be opened: no X server answers there" },
        { ":5", "wayland-0", true, "libX11 is not installed (apt-get install libx11-6)", "libX11 is not installed" },
        { null, null, false, null, null }, // other systems always have their desktop
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyADisplayThatOpensLetsTheWindowOpen(string? display, string? wayland, bool linux, string? openProblem, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        string? opened = null;
        string? why = DisplayCheck.WhyNoWindow(name => env[name], linux, name => { opened = name; return openProblem; });
        if (expected is null) Assert.Null(why);
        else
        {
            Assert.NotNull(why);
            Assert.Contains(expected, why);
            Assert.Contains("--headless", why);
            Assert.DoesNotContain('\n', why);
        }
        // Opening must be tried with DISPLAY's own value, and only on Linux with DISPLAY set;
        // otherwise opened stays null.
        Assert.Equal(linux && !string.IsNullOrEmpty(display) ? display : null, opened);
    }
}
