namespace Runeway.Desktop.Hosting;

/// <summary>Opening a window without a display crashes the native library, so look before leaping.</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Runeway: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run under a desktop session or xvfb-run, or pass --headless --frames N.";

    public static bool HasDisplay(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
}
