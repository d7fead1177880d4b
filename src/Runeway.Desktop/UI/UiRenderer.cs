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

    /// <summary>Paints the stacks that changed: call after the UI's layout, before the frame's picture begins.</summary>
    public void Prepare(World world) => _stacks.Prepare(world);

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
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!Draws(canvas)) continue;
            var graphics = canvas.Graphics;
            for (int i = 0; i < graphics.Count; i++)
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
