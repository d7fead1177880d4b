using Raylib_cs;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Text;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Image = Runeway.Engine.UI.Image;

namespace Runeway.Desktop.UI;

/// <summary>
/// Draws the UI canvases over the scene, the lowest sorting order first, each canvas's graphics
/// in their draw order, clipped where a mask asks for it. Stacks of pictures that hold still are
/// drawn from a texture each (<see cref="ImageStacks"/>).
/// </summary>
internal sealed class UiRenderer
{
    private readonly ImageDrawer _images;
    private readonly LabelDrawer _labels;
    private readonly ImageStacks _stacks;
    private Engine.UI.Rect? _clip;
    private Canvas? _coverCanvas;
    private int _coverIndex;

    public UiRenderer(TextureCache textures, TextDrawer text)
    {
        _images = new ImageDrawer(textures);
        _labels = new LabelDrawer(text);
        _stacks = new ImageStacks(_images);
    }

    internal ImageStacks Stacks => _stacks;

    /// <summary>Whether the canvas is drawn (the bench can hide one).</summary>
    internal static bool Draws(Canvas canvas) => DrawnLayers.HiddenCanvas is not { } hidden || canvas.GameObject.Name != hidden;

    /// <summary>Whether the graphic is drawn at all this frame.</summary>
    internal static bool Draws(Graphic g) =>
        g.IsAlive && g.IsActiveAndEnabled && (DrawnLayers.HiddenGraphic is not { } hidden || g.GameObject.Name != hidden);

    /// <summary>
    /// Finds what an opaque picture covers this frame and paints the stacks that changed: call
    /// after the UI's layout, before the frame's picture begins.
    /// </summary>
    public void Prepare(World world)
    {
        FindCover(world);
        _stacks.Prepare(world, _coverCanvas, _coverIndex);
    }

    /// <summary>
    /// True when an opaque plain panel fills the whole game area this frame: the scene behind it,
    /// and what the UI draws before it, would not show, so they are not drawn.
    /// </summary>
    public bool CoversScene => _coverCanvas is not null;

    private void FindCover(World world)
    {
        _coverCanvas = null;
        if (!DrawingSwitches.SkipCovered || !DrawnLayers.Ui) return;
        var canvases = world.UI.Canvases;
        int width = world.Screen.Width, height = world.Screen.Height;
        // The last one drawn hides all that was drawn before it.
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!Draws(canvases[c])) continue;
            var graphics = canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                if (graphics[i] is Image image && Draws(image) && Covers(image, width, height))
                {
                    _coverCanvas = canvases[c];
                    _coverIndex = i;
                    return;
                }
            }
        }
    }

    /// <summary>A plain (unpictured), fully opaque, unturned image over the whole target, unclipped.</summary>
    private static bool Covers(Image image, int width, int height)
    {
        if (image.Sprite is not null || ImageDrawer.ColorOf(image).A8 < 255 || !ImageDrawer.IsWhole(image) || !ImageDrawer.Shows(image)) return false;
        var rt = image.RectTransform;
        var m = rt.LocalToScreen;
        if (rt.ClipRect is not null || MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || m.M11 <= 0f || m.M22 <= 0f) return false;
        var r = image.DrawLocalRect;
        var low = rt.LocalToScreenPoint(new System.Numerics.Vector2(r.X, r.Y));
        var high = rt.LocalToScreenPoint(new System.Numerics.Vector2(r.XMax, r.YMax));
        // Every pixel's centre inside, with room for rounding.
        return low.X <= 0.25f && low.Y <= 0.25f && high.X >= width - 0.25f && high.Y >= height - 0.25f;
    }

    /// <summary>Draws into the current target, which is the game area (world.Screen in size).</summary>
    public void Draw(World world)
    {
        int height = world.Screen.Height;
        _images.TargetHeight = height;
        _labels.TargetHeight = height;
        var canvases = world.UI.Canvases;
        if (canvases.Count == 0) return;
        // Mirrored (negatively scaled) elements must still show.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var runs = _stacks.Runs;
        int next = 0;
        // Under a cover, drawing starts with it.
        int from = 0;
        if (_coverCanvas is not null)
        {
            while (from < canvases.Count && !ReferenceEquals(canvases[from], _coverCanvas)) from++;
            if (from == canvases.Count) from = 0;
        }
        for (int c = from; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!Draws(canvas)) continue;
            var graphics = canvas.Graphics;
            int first = ReferenceEquals(canvas, _coverCanvas) ? _coverIndex : 0;
            for (int i = first; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!Draws(g)) continue;
                SetClip(g.RectTransform.ClipRect);
                if (next < runs.Count && ReferenceEquals(runs[next].Canvas, canvas) && runs[next].Start == i)
                {
                    _stacks.Draw(runs[next].Stack, height);
                    i = runs[next].End - 1;
                    next++;
                    continue;
                }
                switch (g)
                {
                    case Image image: _images.Draw(image); break;
                    case Label label when DrawnLayers.Text: _labels.Draw(label); break;
                }
            }
        }
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(Engine.UI.Rect? clip)
    {
        if (clip == _clip) return;
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // GL counts scissor rows from the bottom, as the UI does, and the target is drawn upright.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }
}
