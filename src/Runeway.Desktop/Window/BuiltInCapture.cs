using Raylib_cs;

namespace Runeway.Desktop.Window;

/// <summary>
/// raylib's own capture keys (F12: "screenshot000.png", "001", ...; Ctrl+F12: a GIF) write into
/// the folder the game was started in, over any file of those names, counting from 000 at every
/// run; the shipped library has them built in and offers no switch. raylib writes them below the
/// folder name it took at start, which lives in the buffer <see cref="Raylib.GetWorkingDirectory"/>
/// fills: naming a device there, which is no folder, makes every such write fail, so nothing is
/// written anywhere. The game's own F12 saves into the data folder instead (see the host loop).
/// </summary>
internal static unsafe class BuiltInCapture
{
    /// <summary>What raylib's capture keys write below: "/dev/null/screenshot000.png" cannot be made.</summary>
    internal static string Nowhere => OperatingSystem.IsWindows() ? "NUL:" : "/dev/null";

    /// <summary>Call once the window is open. Nothing may call GetWorkingDirectory afterwards: it would fill the buffer again.</summary>
    public static void SwitchOff()
    {
        // Fills raylib's buffer with the folder name; raylib's capture path points at this buffer.
        sbyte* buffer = Raylib.GetWorkingDirectory();
        if (buffer is null) return;
        string nowhere = Nowhere;
        for (int i = 0; i < nowhere.Length; i++) buffer[i] = (sbyte)nowhere[i];
        buffer[nowhere.Length] = 0;
    }
}
