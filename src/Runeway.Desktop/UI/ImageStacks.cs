using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Image = Runeway.Engine.UI.Image;
using Transform = Runeway.Engine.Core.Transform;

namespace Runeway.Desktop.UI;

/// <summary>
/// Pictures stacked on one another (the spell wheel's disc, glow and rune ring; a spell button's
/// back, circle and icon) painted once into a texture of their own and drawn from it as one
/// layer, while they stay as they are to one another: same pictures, colours, sizes and places
/// relative to the first. The stack may move and turn as a whole (the wheel turning under the
/// finger). A software rasterizer shades and blends every layer's pixels; the stack pays for one.
/// A stack that changes is drawn layer by layer, and painted again once it has held still for a
/// frame. Stacks are found in each canvas's draw order: consecutive whole images under the first
/// one's parent element, which together cover at least <see cref="Pays"/> times the disc that
/// holds them all.
/// </summary>
internal sealed class ImageStacks
{
    /// <summary>The stack's layers together must cover this many times the pixels of its own disc.</summary>
    private const float Pays = 1.5f;

    /// <summary>A stack wider than this (pixels) is drawn layer by layer: its texture would cost more memory than it saves.</summary>
    private const int MaxSide = 1100;

    /// <summary>A stack's texture goes when the stack has not been seen for this many frames.</summary>
    private const int UnusedFramesBeforeRelease = 120;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly ImageDrawer _images;
    private readonly List<ImageStack> _stacks = new();
    private readonly List<Run> _runs = new();
    private readonly List<ImageStack.Layer> _scratch = new();
    private int _frame;

    public ImageStacks(ImageDrawer images) => _images = images;

    /// <summary>A stack ready to be drawn from its texture this frame: graphics [Start, End) of a canvas.</summary>
    public readonly record struct Run(Canvas Canvas, int Start, int End, ImageStack Stack);

    /// <summary>Runs found by the last <see cref="Prepare"/>, in canvas and draw order.</summary>
    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>How many times a stack was painted into its texture so far (the bench prints it).</summary>
    public int Paintings { get; private set; }

    /// <summary>Stacks being followed (the tests look at them).</summary>
    internal int Count => _stacks.Count;

    /// <summary>
    /// Finds this frame's stacks and paints those that changed and have held still since the last
    /// frame; with a <paramref name="cover"/>, only among what is drawn from its graphic
    /// <paramref name="coverIndex"/> on. Call before the frame's picture begins: painting switches the drawing target.
    /// </summary>
    public void Prepare(World world, Canvas? cover, int coverIndex)
    {
        _frame++;
        _runs.Clear();
        if (DrawingSwitches.ImageStacks && DrawnLayers.Ui)
        {
            var canvases = world.UI.Canvases;
            int c = 0;
            if (cover is not null)
            {
                while (c < canvases.Count && !ReferenceEquals(canvases[c], cover)) c++;
                if (c == canvases.Count) c = 0;
            }
            for (; c < canvases.Count; c++)
            {
                if (!UiRenderer.Draws(canvases[c])) continue;
                FindRuns(canvases[c], ReferenceEquals(canvases[c], cover) ? coverIndex : 0);
            }
        }
        for (int i = _stacks.Count - 1; i >= 0; i--)
        {
            if (_frame - _stacks[i].LastSeen <= UnusedFramesBeforeRelease) continue;
            _stacks[i].Release();
            _stacks.RemoveAt(i);
        }
    }

    private void FindRuns(Canvas canvas, int from)
    {
        var graphics = canvas.Graphics;
        int n = graphics.Count;
        int i = from;
        while (i < n)
        {
            if (!UiRenderer.Draws(graphics[i]) || graphics[i] is not Image first || !Stackable(first))
            {
                i++;
                continue;
            }
            var parent = first.Transform.Parent;
            var clip = first.RectTransform.ClipRect;
            int end = i + 1;
            for (int j = i + 1; j < n; j++)
            {
                var g = graphics[j];
                if (!UiRenderer.Draws(g)) continue;
                if (g is not Image image || !Stackable(image) || image.RectTransform.ClipRect != clip || !Below(image.Transform, parent)) break;
                end = j + 1;
            }
            Consider(canvas, i, end);
            i = end;
        }
    }

    private static bool Stackable(Image image) => ImageDrawer.Shows(image) && ImageDrawer.IsWhole(image);

    private static bool Below(Transform t, Transform? ancestor)
    {
        if (ancestor is null) return true;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    /// <summary>Follows graphics [start, end) as a stack when it pays; paints it when it held still.</summary>
    private void Consider(Canvas canvas, int start, int end)
    {
        var graphics = canvas.Graphics;
        var first = (Image)graphics[start];
        var m0 = first.RectTransform.LocalToScreen;
        if (!ImageStack.IsUpright(m0, out float scale) || !Matrix3x2.Invert(m0, out var inverse)) return;
        _scratch.Clear();
        float covered = 0f;
        var centre = ImageStack.CentreOf(first);
        float radius = 0f;
        for (int j = start; j < end; j++)
        {
            if (!UiRenderer.Draws(graphics[j])) continue;
            var image = (Image)graphics[j];
            var m = image.RectTransform.LocalToScreen;
            var rect = image.DrawLocalRect;
            float reach = _images.ReachOf(image);
            // What the layer costs now: its square, or the disc its ring lies in.
            covered += MathF.Min(MathF.Abs(m.GetDeterminant()) * rect.Width * rect.Height, MathF.PI * reach * reach);
            radius = MathF.Max(radius, Vector2.Distance(ImageStack.CentreOf(image), centre) + reach);
            _scratch.Add(ImageStack.Layer.Of(image, inverse, _images.TextureOf(image)));
        }
        if (_scratch.Count < 2 || covered < Pays * MathF.PI * radius * radius) return;

        var stack = Find(first);
        stack.LastSeen = _frame;
        bool still = stack.Same(_scratch, scale, previous: true);
        stack.Remember(_scratch, scale);
        if (!stack.Same(_scratch, scale, previous: false))
        {
            // Changed since it was painted: painted again once it holds still for a frame.
            if (!still || (int)MathF.Ceiling(radius) * 2 + 4 > MaxSide) return;
            if (!Paint(stack, graphics, start, end, radius)) return;
        }
        _runs.Add(new Run(canvas, start, end, stack));
    }

    private ImageStack Find(Image first)
    {
        foreach (var s in _stacks)
        {
            if (ReferenceEquals(s.First, first)) return s;
        }
        var stack = new ImageStack(first);
        _stacks.Add(stack);
        return stack;
    }

    private bool Paint(ImageStack stack, IReadOnlyList<Graphic> graphics, int start, int end, float radius)
    {
        var m0 = stack.First.RectTransform.LocalToScreen;
        if (!stack.Begin(m0, radius)) return false;
        Rlgl.DrawRenderBatchActive();
        // Texture mode leaves rlgl's framebuffer size at the texture's; what the frame measures by it must see the window's.
        int framebufferWidth = Rlgl.GetFramebufferWidth(), framebufferHeight = Rlgl.GetFramebufferHeight();
        Raylib.BeginTextureMode(stack.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Colour blended as on the screen, coverage summed: the texture holds the stack premultiplied,
        // and drawn with premultiplied blending it leaves what the layers one by one would.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        int height = _images.TargetHeight;
        _images.TargetHeight = stack.Side;
        _images.ScreenToTarget = stack.ScreenToTexels;
        try
        {
            for (int j = start; j < end; j++)
            {
                if (UiRenderer.Draws(graphics[j])) _images.Draw((Image)graphics[j]);
            }
        }
        finally
        {
            _images.ScreenToTarget = Matrix3x2.Identity;
            _images.TargetHeight = height;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            SetFramebufferWidth(framebufferWidth);
            SetFramebufferHeight(framebufferHeight);
            Rlgl.EnableBackfaceCulling();
        }
        stack.Painted();
        Paintings++;
        return true;
    }

    /// <summary>Draws a stack's texture where its first image is now (between the UI's batch flushes).</summary>
    public void Draw(ImageStack stack, int targetHeight)
    {
        var texels = stack.TexelsToScreen(stack.First.RectTransform.LocalToScreen);
        Span<Vector2> vertices = stackalloc Vector2[RingGeometry.MaxVertices];
        int n = RingGeometry.Build(0f, stack.DiscRadius, 0f, 360f, vertices);
        if (n == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.Begin((int)DrawMode.Quads);
        // After Begin: a new kind of primitive starts a draw with the default texture.
        Rlgl.SetTexture(stack.Target.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i + 2 < n; i += 3)
        {
            Vertex(vertices[i], stack.Side, texels, targetHeight);
            Vertex(vertices[i + 1], stack.Side, texels, targetHeight);
            Vertex(vertices[i + 2], stack.Side, texels, targetHeight);
            Vertex(vertices[i + 2], stack.Side, texels, targetHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    /// <summary>A point across the texture (0..1, y up) on the target; the texture's rows go up as its y.</summary>
    private static void Vertex(Vector2 normalized, int side, Matrix3x2 texelsToScreen, int targetHeight)
    {
        var screen = Vector2.Transform(normalized * side, texelsToScreen);
        Rlgl.TexCoord2f(normalized.X, normalized.Y);
        Rlgl.Vertex2f(screen.X, targetHeight - screen.Y);
    }

    // rlgl's own setters, which Raylib-cs does not bind.
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlSetFramebufferWidth")]
    private static extern void SetFramebufferWidth(int width);

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlSetFramebufferHeight")]
    private static extern void SetFramebufferHeight(int height);

    /// <summary>Lets every stack's texture go (the window is closing, or the switch went off).</summary>
    public void Clear()
    {
        foreach (var s in _stacks) s.Release();
        _stacks.Clear();
        _runs.Clear();
    }
}
