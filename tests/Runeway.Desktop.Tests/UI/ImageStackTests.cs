/*
 * Draws a wheel of three overlapping images in a real host and compares screenshots taken with
 * image stacks on and off. Stage owns the host, the images and a temporary folder; its Frame runs
 * one frame and loads the picture, and LayerByLayer does the same with DrawingSwitches.ImageStacks
 * off. The tests first run a few unchanged frames so that the stack gets its texture, then read
 * DrawnFromTexture before LayerByLayer runs another frame. Difference gives the numbers that are
 * held against each test's tolerance.
 */
using System.Numerics;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.UI;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.UI;

/// <summary>
/// Stacked pictures drawn from a texture of their own look as when drawn layer by layer: placed,
/// blended and turned alike, and never a stale picture after one of them changed.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ImageStackTests
{
    /// <summary>
    /// With size 128, (1 - r) * 64 is the distance to the rim in pixels, so the clamp fades the
    /// edge over the last pixel. The other factor falls from 0.9 at the centre to 0.6 at the rim.
    /// </summary>
    private static readonly Sprite Disc = RoundSprite.Create("test-stack-disc", 128, static (r, size) => Math.Clamp((1f - r) * size * 0.5f, 0f, 1f) * (0.9f - 0.3f * r));
    /// <summary>
    /// A soft band that peaks at r = 0.8 and has dropped to about 0.61 at r = 0.9; the same
    /// one-pixel clamp brings it to zero at the rim.
    /// </summary>
    private static readonly Sprite Glow = RoundSprite.Create("test-stack-glow", 128, static (r, size) => MathF.Exp(-(r - 0.8f) * (r - 0.8f) / 0.02f) * Math.Clamp((1f - r) * size * 0.5f, 0f, 1f));

    /// <summary>Spokes and rings, so that a turn or a shift shows.</summary>
    private static readonly Sprite Runes = new("test-stack-runes", 128, 128, generator: static (pixels, w, h) =>
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Pixel centres are mapped to -1..1 with v pointing up: in a picture 128 high, row
                // 0 gives v = 0.992.
                float u = (x + 0.5f) / w * 2f - 1f, v = 1f - (y + 0.5f) / h * 2f;
                float r = MathF.Sqrt(u * u + v * v), angle = MathF.Atan2(v, u);
                bool ring = MathF.Abs(r - 0.9f) < 0.03f || MathF.Abs(r - 0.6f) < 0.02f;
                // The remainder is the signed angle to the nearest multiple of 30 degrees.
                // Multiplying by r turns it into a length along the arc, so the spokes keep one
                // width instead of widening outwards.
                bool spoke = r is > 0.6f and < 0.9f && MathF.Abs(MathF.IEEERemainder(angle, MathF.Tau / 12f)) * r < 0.02f;
                pixels[y * w + x] = new Color(1, 1, 1, ring || spoke ? 1f : 0f);
            }
        }
    });

    private sealed class Stage : IDisposable
    {
        private readonly TempFolder _data = new();

        public Stage(float angle, Vector2 position)
        {
            Host = HostLoop.Create(new HostOptions { Size = (360, 640), VSync = false, Frames = int.MaxValue, Demo = true, DataDir = _data.Path });
            // The demo's scene is loaded in the first frames.
            for (int i = 0; i < 3; i++) Host.RunFrame(null);
            var canvas = UiBuilder.CreateCanvas(Host.World, "StackCanvas", 100);
            // The three images are children of this element, so turning, moving or scaling it
            // carries the whole stack along.
            Wheel = UiBuilder.CreateElement(canvas, "Wheel", new Vector2(200f, 200f), position);
            Wheel.ZRotation = angle;
            First = UiBuilder.CreateImage(Wheel, "Disc", new Vector2(200f, 200f), new Color(0.3f, 0.3f, 0.4f), Disc);
            // Larger than its 200-unit neighbours, so the stack's bounds are not simply those of
            // the first image or of the wheel.
            Middle = UiBuilder.CreateImage(Wheel, "Glow", new Vector2(232f, 232f), new Color(0.4f, 0.7f, 1f, 0.6f), Glow);
            Top = UiBuilder.CreateImage(Wheel, "Runes", new Vector2(200f, 200f), new Color(0.8f, 0.6f, 1f), Runes);
            // The demo's own motion stands still: two pictures of one moment are compared.
            Host.World.Time.TimeScale = 0f;
        }

        public HostLoop Host { get; }
        public RectTransform Wheel { get; }
        public Image First { get; }
        public Image Middle { get; }
        public Image Top { get; }

        /// <summary>
        /// Finds the stack by the identity of its first image among the current runs, so the answer
        /// belongs to the latest frame. Read it before LayerByLayer, which runs another frame.
        /// </summary>
        public bool DrawnFromTexture
        {
            get
            {
                foreach (var run in Host.Ui.Stacks.Runs)
                {
                    if (ReferenceEquals(run.Stack.First, First)) return true;
                }
                return false;
            }
        }

        public PngImage Frame(string name)
        {
            string path = Path.Combine(_data.Path, name + ".png");
            Assert.Null(Host.RunFrame(path));
            return PngImage.Load(path);
        }

        /// <summary>The same frame drawn layer by layer.</summary>
        public PngImage LayerByLayer(string name)
        {
            // The switch is static and outlives this stage. Restoring it in the finally block
            // keeps a failed frame from leaving stacks off for later tests.
            DrawingSwitches.ImageStacks = false;
            try { return Frame(name); }
            finally { DrawingSwitches.ImageStacks = true; }
        }

        public void Dispose()
        {
            // The host goes first because its data directory is the temporary folder removed next.
            Host.Dispose();
            _data.Dispose();
        }
    }

    /// <summary>The largest difference of a colour channel, and the mean over the pixels.</summary>
    private static (int Worst, double Mean) Difference(PngImage a, PngImage b)
    {
        // Both pictures must have the same size, since a's bounds index b as well. Only red, green
        // and blue are compared.
        int worst = 0;
        long sum = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                // A pixel counts by its worst channel: differences of 2, 0 and 5 add 5 to the sum
                // and raise the worst to at least 5.
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                sum += d;
            }
        }
        return (worst, sum / (double)(a.Width * a.Height));
    }

    [SkippableTheory]
    [InlineData(0f, 0f, 0f, 3, 0.05)]
    [InlineData(0f, 0.37f, -20.61f, 3, 0.05)]
    // Turned, the texture is sampled between its texels: thin strokes soften a little.
    [InlineData(30f, 0f, 0f, 100, 0.25)]
    [InlineData(-137f, 0.5f, 13.25f, 100, 0.25)]
    public void A_still_stack_is_drawn_from_its_texture_as_layer_by_layer(float angle, float x, float y, int worst, double mean)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new Stage(angle, new Vector2(x, y));
        // A stack is drawn from its texture only after it has stayed unchanged for a while, so
        // these frames come before the one that is judged.
        for (int i = 0; i < 3; i++) stage.Frame("warm");
        var stacked = stage.Frame("stacked");
        Assert.True(stage.DrawnFromTexture, $"the still stack was drawn layer by layer ({stage.Host.Ui.Stacks.Count} followed, {stage.Host.Ui.Stacks.Runs.Count} drawn)");
        // Painting it into its texture left rlgl measuring the window (the scene picks its meshes' detail by it).
        Assert.Equal((360, 640), (Raylib_cs.Rlgl.GetFramebufferWidth(), Raylib_cs.Rlgl.GetFramebufferHeight()));
        var layered = stage.LayerByLayer("layered");
        var d = Difference(stacked, layered);
        Assert.True(d.Worst <= worst && d.Mean <= mean, $"turned {angle}°: the stack differs from its layers by up to {d.Worst} (mean {d.Mean:0.000})");
    }

    public static TheoryData<string> Changes => new() { "colour", "sprite", "moved", "resized", "hidden", "wheel scaled" };

    /// <summary>Step <paramref name="step"/> of a change: never back to what the stack was painted as.</summary>
    private static void Change(Stage stage, string change, int step)
    {
        // Each step differs from the one before it as well as from the original: "moved" uses x =
        // 4, 5, 6 and "resized" uses 170, 175, 180.
        switch (change)
        {
            case "colour": stage.Top.Color = step % 2 == 0 ? new Color(1f, 0.3f, 0.2f) : new Color(0.2f, 1f, 0.4f); break;
            case "sprite": stage.Middle.Sprite = step % 2 == 0 ? Runes : Disc; break;
            case "moved": stage.Top.RectTransform.AnchoredPosition = new Vector2(4f + step, -3f); break;
            case "resized": stage.Top.RectTransform.SizeDelta = new Vector2(170f + 5 * step, 170f + 5 * step); break;
            // One of the two upper images is off at each step: the middle one at steps 0 and 2,
            // the top one at step 1.
            case "hidden":
                stage.Middle.Enabled = step % 2 == 1;
                stage.Top.Enabled = step % 2 == 0;
                break;
            // Takes "wheel scaled", but also any name without a case, so a new entry in Changes
            // needs its own case here or it will only test scaling.
            default: stage.Wheel.LocalScale = new Vector2(0.8f + 0.05f * step); break;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void A_stack_that_changed_shows_the_change_at_once_and_is_painted_again_once_still(string change)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new Stage(20f, new Vector2(0.25f, 0f));
        for (int i = 0; i < 3; i++) stage.Frame("warm");
        Assert.True(stage.DrawnFromTexture);
        for (int step = 0; step < 3; step++)
        {
            Change(stage, change, step);
            var changed = stage.Frame($"changed{step}");
            // The frame right after a change must come from the layers, because the texture still
            // holds the earlier look.
            Assert.False(stage.DrawnFromTexture, $"{change}: drawn from a texture painted before the change");
            var d = Difference(changed, stage.LayerByLayer($"changed{step}-layered"));
            Assert.True(d.Worst <= 3, $"{change}: the frame of the change differs from the layers by up to {d.Worst}");
        }
        // One unchanged frame lets the stack settle; the next one must already come from the
        // repainted texture.
        stage.Frame("still");
        var stacked = stage.Frame("stacked");
        Assert.True(stage.DrawnFromTexture, $"{change}: not drawn from its texture again once still");
        var after = Difference(stacked, stage.LayerByLayer("stacked-layered"));
        Assert.True(after.Worst <= 100 && after.Mean <= 0.25, $"{change}: painted again, the stack differs from its layers by up to {after.Worst} (mean {after.Mean:0.000})");
    }

    [SkippableFact]
    public void Following_and_painting_stacks_allocates_nothing_per_frame()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new Stage(0f, Vector2.Zero);
        // Run before counting starts, so that one-time allocations of the first frames stay out of
        // the sum.
        for (int i = 0; i < 5; i++) stage.Host.RunFrame(null);
        long allocated = 0;
        for (int i = 0; i < 60; i++)
        {
            // Still for ten frames, then turning and repainted after each stop.
            if (i % 10 >= 7) stage.Wheel.ZRotation += 7f;
            // In each ten frames, 0 to 6 are still and 7 to 9 turn the wheel. This recolours at
            // 15, 35 and 55, within still stretches, with blue going 0.5, 1, 0.5 so that each is a
            // real change.
            if (i % 20 == 15) stage.Top.Color = new Color(1f, 1f, i % 40 == 15 ? 0.5f : 1f);
            Assert.Null(stage.Host.RunFrame(null));
            allocated += stage.Host.DrawAllocatedBytes;
        }
        Assert.Equal(0, allocated);
    }
}
