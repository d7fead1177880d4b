using Raylib_cs;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Text;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Image = Runeway.Engine.UI.Image;

namespace Runeway.Desktop.UI;

/// <summary>
/// Draws the UI canvases over the scene, the lowest sorting order first, each canvas's graphics
/// in their draw order, clipped where a mask asks for it.
/// </summary>
internal sealed class UiRenderer
{
    private readonly ImageDrawer _images;
    private readonly LabelDrawer _labels;
    private Engine.UI.Rect? _clip;

    public UiRenderer(TextureCache textures, TextDrawer text)
    {
        _images = new ImageDrawer(textures);
        _labels = new LabelDrawer(text);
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
        for (int c = 0; c < canvases.Count; c++)
        {
            if (DrawnLayers.HiddenCanvas is { } hidden && canvases[c].GameObject.Name == hidden) continue;
            var graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.IsAlive || !g.IsActiveAndEnabled) continue;
                if (DrawnLayers.HiddenGraphic is { } hiddenGraphic && g.GameObject.Name == hiddenGraphic) continue;
                SetClip(g.RectTransform.ClipRect);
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
