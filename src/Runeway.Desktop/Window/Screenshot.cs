using Raylib_cs;

namespace Runeway.Desktop.Window;

/// <summary>Saves what is on the window as PNG (TakeScreenshot would drop the folder of the path).</summary>
internal static class Screenshot
{
    /// <summary>Call after everything is drawn and before the frame ends; null on success, else why it failed.</summary>
    public static string? Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Width == 0) return "the screen could not be read";
                return Raylib.ExportImage(image, full) ? null : $"{full} could not be written";
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
