using System.Runtime.InteropServices;
using Raylib_cs;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, for a camera that draws over the one before it without clearing
/// its picture. rlgl offers no depth-only clear, so glClear is called from the system's OpenGL
/// library; where that cannot be found the depth is left as it is.
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly delegate* unmanaged<uint, void> GlClear = Find();

    public static void Run()
    {
        if (GlClear == null) return;
        Rlgl.DrawRenderBatchActive();
        GlClear(DepthBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                return (delegate* unmanaged<uint, void>)fn;
            }
        }
        return null;
    }
}
