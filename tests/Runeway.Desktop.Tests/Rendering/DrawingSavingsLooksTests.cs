using Runeway.Desktop.Rendering;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// The drawing's savings must not change what the player sees: the first part of the first level,
/// game time stopped, drawn in a real window with a saving on and off; the two pictures may differ
/// only in a few scattered pixels (edges drawn by a different product of the same matrices, light
/// blended across a triangle instead of worked out at each pixel). The pictures are kept with the spell looks.
/// </summary>
[Collection(DisplayCollection.Name)]
public class DrawingSavingsLooksTests
{
    [SkippableTheory]
    // name, a channel's difference that counts, the share of the picture that may differ by more
    [InlineData("lean", 16, 0.0002)]
    [InlineData("vertexlight", 40, 0.0005)]
    [InlineData("merge", 40, 0.0005)] // merged parts choose one level of detail for all their members
    [InlineData("lod", 40, 0.0005)]
    [InlineData("moving", 16, 0.0002)]
    public void A_saving_draws_the_same_picture(string saving, int tolerance, double share)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new SpellStage();
        stage.World.Time.TimeScale = 0f;
        stage.Frames(2);
        PngImage on, off;
        try
        {
            on = PngImage.Load(stage.Shot($"30_saving_{saving}_on"));
            Assert.True(DrawingSwitches.Set(saving, false));
            stage.Frames(1);
            off = PngImage.Load(stage.Shot($"31_saving_{saving}_off"));
        }
        finally { DrawingSwitches.Set(saving, true); }

        int differing = 0, lit = 0;
        for (int y = 0; y < on.Height; y++)
        {
            for (int x = 0; x < on.Width; x++)
            {
                var (a, b) = (on[x, y], off[x, y]);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > tolerance) differing++;
                if (b.R + b.G + b.B > 60) lit++;
            }
        }
        // The picture compared is the scene, not a blank window.
        Assert.True(lit > on.Width * on.Height / 4, $"only {lit} pixels are lit with {saving} off");
        Assert.True(differing <= share * on.Width * on.Height,
            $"{differing} of {on.Width * on.Height} pixels differ by more than {tolerance} with {saving} on and off");
    }
}
