using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Window;

/// <summary>
/// The desktop window: portrait, resizable, high-DPI aware. When the window is exactly the game
/// area the game draws straight into it; otherwise it draws into a texture the size of the game
/// area (the largest 9:16 rectangle that fits, in framebuffer pixels), which is then shown centred
/// with bars around it. Copying that texture costs a full-screen pass on a software renderer.
/// </summary>
internal sealed class GameWindow : IDisposable, Engine.Device.IWindowHost
{
    private RenderTexture2D _target;

    private GameWindow() { }

    public PixelRect GameArea { get; private set; }

    /// <summary>Framebuffer pixels per screen unit (above 1 on high-DPI displays).</summary>
    public Vector2 RenderScale { get; private set; } = Vector2.One;

    /// <summary>True while the game area fills the whole window: no texture and no copy of it.</summary>
    public bool DrawsDirect { get; private set; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public static GameWindow Open(HostOptions options)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = options.Size ?? (Letterbox.ReferenceWidth / 2, Letterbox.ReferenceHeight / 2);
        // Should this process be the X server's only client, the server must not reset (and drop the
        // window's connection) between a display check that just closed and the window's start.
        using (DisplayCheck.Hold()) RaylibLog.InitWindow(w, h, "Runeway", DisplayCheck.NoWindowExitCode);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3?).");
        BuiltInCapture.SwitchOff();
        // Esc pauses the game; closing is the window's job.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Letterbox.ReferenceWidth / 8, Letterbox.ReferenceHeight / 8);
        int monitor = Raylib.GetCurrentMonitor();
        if (options.Size is null)
        {
            var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            (w, h) = Letterbox.InitialWindowSize(mw, mh);
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        }
        if (options.VSync)
        {
            // Vsync is only a hint (virtual screens ignore it): never run faster than the display.
            int rate = Raylib.GetMonitorRefreshRate(monitor);
            Raylib.SetTargetFPS(rate is > 0 and < 500 ? rate : 60);
        }
        WindowIcon.Apply();
        var window = new GameWindow();
        if (options.Fullscreen) window.ToggleFullscreen();
        window.UpdateLayout();
        return window;
    }

    /// <summary>Fullscreen as a borderless window over the whole monitor (no video mode change).</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) ToggleFullscreen();
    }

    /// <summary>The window is out of the player's sight or hands: another window has the focus, or it is minimised.</summary>
    public static bool IsAway => !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();

    /// <summary>Follows the window's size: new game area, and a new target texture when it changed.</summary>
    public void UpdateLayout()
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        // A minimised window has no size: keep drawing at the last one.
        if ((rw <= 0 || rh <= 0) && GameArea.Width > 0) return;
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        RenderScale = new Vector2((float)rw / sw, (float)rh / sh);
        var area = Letterbox.Fit(rw, rh);
        // 2D drawing on the window is in screen units: drawing straight in needs them to be pixels.
        DrawsDirect = Rendering.DrawingSwitches.DirectToWindow && area == new PixelRect(0, 0, rw, rh) && rw == sw && rh == sh;
        if (DrawsDirect)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        else if (area.Width != _target.Texture.Width || area.Height != _target.Texture.Height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(area.Width, area.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        GameArea = area;
    }

    /// <summary>Starts the frame's drawing: into the window itself, or into the game area's texture.</summary>
    public void BeginPicture()
    {
        if (DrawsDirect) Raylib.BeginDrawing();
        else Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the game's drawing and shows it in the window; the caller ends the frame with EndDrawing.</summary>
    public void ShowPicture()
    {
        if (DrawsDirect)
        {
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Present();
    }

    /// <summary>Shows the finished game picture in the window (call between BeginDrawing and EndDrawing).</summary>
    private void Present()
    {
        Raylib.ClearBackground(Color.Black);
        var a = GameArea;
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        // 2D drawing on the window is in screen units; the game area is in framebuffer pixels.
        var dest = new Rectangle(a.X / RenderScale.X, a.Y / RenderScale.Y, a.Width / RenderScale.X, a.Height / RenderScale.Y);
        // Copied, not blended: the texture's alpha is what translucent layers left in it, and blending
        // it over black would darken them, unlike the picture drawn straight into the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
