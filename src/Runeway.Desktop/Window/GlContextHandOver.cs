using System.Runtime.InteropServices;

namespace Runeway.Desktop.Window;

/// <summary>
/// Moves the window's OpenGL context from the thread that opened the window to the thread that draws.
/// The window library keeps its context current on the opening thread only; on X11 the context is a
/// GLX one, which any one thread at a time may make current: the opening thread lets it go, the
/// drawing thread takes it.
/// </summary>
internal static unsafe class GlContextHandOver
{
    private static readonly Lazy<Glx?> s_glx = new(Glx.Load);

    /// <summary>A context let go by one thread, to be taken by another.</summary>
    public readonly record struct Released(nint Display, nint Drawable, nint Context);

    /// <summary>
    /// Whether the context can be handed over here: on Linux, where the window library draws through GLX (its
    /// library is looked up only once the window is open, by <see cref="Release"/>, as the window library loads it).
    /// </summary>
    public static bool Possible => OperatingSystem.IsLinux();

    /// <summary>Lets go of the context current on this thread; null when none is (it cannot be handed over).</summary>
    public static Released? Release()
    {
        if (s_glx.Value is not { } glx) return null;
        var released = new Released(glx.CurrentDisplay(), glx.CurrentDrawable(), glx.CurrentContext());
        if (released.Display == 0 || released.Context == 0) return null;
        return glx.MakeCurrent(released.Display, 0, 0) != 0 ? released : null;
    }

    /// <summary>Makes the released context current on this thread.</summary>
    public static void Take(Released released)
    {
        if (s_glx.Value is not { } glx || glx.MakeCurrent(released.Display, released.Drawable, released.Context) == 0)
            throw new InvalidOperationException("The window's OpenGL context could not be moved to the drawing thread.");
    }

    private sealed class Glx
    {
        public required delegate* unmanaged[Cdecl]<nint> CurrentDisplay;
        public required delegate* unmanaged[Cdecl]<nint> CurrentDrawable;
        public required delegate* unmanaged[Cdecl]<nint> CurrentContext;
        public required delegate* unmanaged[Cdecl]<nint, nint, nint, int> MakeCurrent;

        public static Glx? Load()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var display)
                || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var drawable)
                || !NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var context)
                || !NativeLibrary.TryGetExport(lib, "glXMakeCurrent", out var make)) return null;
            return new Glx
            {
                CurrentDisplay = (delegate* unmanaged[Cdecl]<nint>)display,
                CurrentDrawable = (delegate* unmanaged[Cdecl]<nint>)drawable,
                CurrentContext = (delegate* unmanaged[Cdecl]<nint>)context,
                MakeCurrent = (delegate* unmanaged[Cdecl]<nint, nint, nint, int>)make,
            };
        }
    }
}
