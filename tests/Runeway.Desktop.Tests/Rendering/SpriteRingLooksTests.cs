using System.Numerics;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// A ring-shaped sprite drawn as its ring looks as when drawn as its whole square: near or far,
/// facing the camera or turned away, its soft edges and the texels filtering reaches included.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SpriteRingLooksTests
{
    /// <summary>
    /// A soft band about 70 % of the radius, clear inside and at the corners (as the shield's
    /// circles), brighter towards its upper right, so that a picture turned or flipped shows.
    /// </summary>
    private static readonly Sprite Band = new("test-sprite-band", 256, 256, generator: static (pixels, w, h) =>
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f, v = 1f - (y + 0.5f) / h * 2f;
                float r = MathF.Sqrt(u * u + v * v), angle = MathF.Atan2(v, u);
                float a = MathF.Exp(-(r - 0.7f) * (r - 0.7f) / 0.004f) * (0.55f + 0.45f * MathF.Cos(angle - 0.8f));
                pixels[y * w + x] = new Color(1, 1, 1, a);
            }
        }
    });

    [SkippableTheory]
    // distance in front of the camera, size, turn away from the camera (degrees), facing the camera always
    [InlineData(4f, 3f, 0f, false)]
    [InlineData(4f, 3f, 60f, false)]
    [InlineData(3f, 2.5f, 0f, true)]
    [InlineData(12f, 2f, 35f, false)]
    public void A_ring_sprite_drawn_as_its_ring_looks_as_its_square(float distance, float size, float turn, bool billboard)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var data = new TempFolder();
        using var host = HostLoop.Create(new HostOptions { Size = (360, 640), VSync = false, Frames = int.MaxValue, Demo = true, DataDir = data.Path });
        // The demo's scene is loaded in the first frames.
        for (int i = 0; i < 3; i++) host.RunFrame(null);
        var camera = host.World.FindFirst<Camera>()!.Transform;
        var obj = host.World.CreateObject("Band");
        obj.Transform.Position = camera.Position + camera.Forward * distance;
        obj.Transform.Rotation = camera.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        obj.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Band;
            s.Size = new Vector2(size, size);
            s.Color = new Color(0.6f, 0.4f, 1f, 0.85f);
            s.Billboard = billboard;
        });
        host.World.Time.TimeScale = 0f;
        for (int i = 0; i < 2; i++) host.RunFrame(null);

        string ring = Path.Combine(data.Path, "ring.png"), square = Path.Combine(data.Path, "square.png");
        int before = host.Scene.SpriteRingsDrawn;
        Assert.Null(host.RunFrame(ring));
        Assert.True(host.Scene.SpriteRingsDrawn > before, "the band was drawn as its square");
        DrawingSwitches.RingSprites = false;
        try { Assert.Null(host.RunFrame(square)); }
        finally { DrawingSwitches.RingSprites = true; }

        var (a, b) = (PngImage.Load(ring), PngImage.Load(square));
        int worst = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        }
        Assert.True(worst <= 2, $"drawn as its ring, the band differs from its square by up to {worst}");
    }
}
