/*
 * Checks which points of an image are shown for a given fill method, origin, amount and direction.
 * ImageFill.IsFilled works on the unit rectangle, with (0, 0) at the lower left and (1, 1) at the
 * upper right, so these tests need no world or layout. The last two tests create a world to check
 * how an Image component guards its fill amount and when it applies the fill at all.
 */
using System.Numerics;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.UI;

public sealed class ImageFillTests
{
    // Quadrant probes of the unit rectangle.
    private static readonly Vector2 LowerLeft = new(0.25f, 0.25f);
    /// <summary>
    /// The probes sit in the middle of their quadrants, on the diagonals, and so stay 45 degrees
    /// away from the edges of a quarter fill, where rounding could tip the result.
    /// </summary>
    private static readonly Vector2 LowerRight = new(0.75f, 0.25f);
    private static readonly Vector2 UpperLeft = new(0.25f, 0.75f);
    private static readonly Vector2 UpperRight = new(0.75f, 0.75f);

    /// <summary>
    /// Short names keep the InlineData rows readable, since attributes cannot hold a Vector2. A
    /// name not listed falls through to the upper right.
    /// </summary>
    private static Vector2 Probe(string quadrant) => quadrant switch
    {
        "LL" => LowerLeft,
        "LR" => LowerRight,
        "UL" => UpperLeft,
        _ => UpperRight,
    };

    // A quarter turn from each origin covers exactly one quadrant, depending on the direction.
    [Theory]
    [InlineData(0, true, "LL")]   // from the bottom, clockwise towards the left
    [InlineData(0, false, "LR")]
    [InlineData(1, true, "LR")]   // from the right, clockwise downwards
    [InlineData(1, false, "UR")]
    [InlineData(2, true, "UR")]   // from the top, clockwise towards the right
    [InlineData(2, false, "UL")]
    [InlineData(3, true, "UL")]   // from the left, clockwise upwards
    [InlineData(3, false, "LL")]
    public void Radial_quarter_fill_covers_one_quadrant(int origin, bool clockwise, string filledQuadrant)
    {
        // Testing the four quadrants together makes sure that the expected one is filled and the
        // other three are not.
        foreach (var q in new[] { "LL", "LR", "UL", "UR" })
        {
            bool filled = ImageFill.IsFilled(FillMethod.Radial360, origin, 0.25f, clockwise, Probe(q));
            Assert.True(filled == (q == filledQuadrant), $"quadrant {q}: filled {filled}");
        }
    }

    /// <summary>
    /// The angle is measured around the centre, from the origin side in the fill direction. From
    /// the bottom clockwise, (0.45, 0.05) lies about 6 degrees in, within the 36 degrees of a 0.1
    /// fill. Its mirror point (0.55, 0.05) lies at about 354 degrees and is not reached. Amount 0
    /// leaves even a point exactly on the origin line empty, and 1 fills the full turn.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0.5f, 0.9f, 0.5f, true)]    // top, clockwise half: the right half
    [InlineData(2, true, 0.5f, 0.1f, 0.5f, false)]
    [InlineData(2, false, 0.5f, 0.1f, 0.5f, true)]
    [InlineData(0, true, 0.75f, 0.75f, 0.25f, false)] // three quarters from the bottom leave the lower-right quadrant
    [InlineData(0, true, 0.75f, 0.75f, 0.75f, true)]
    [InlineData(0, true, 0.1f, 0.45f, 0.05f, true)]   // just past the origin
    [InlineData(0, true, 0.1f, 0.55f, 0.05f, false)]  // just before it
    [InlineData(1, true, 0f, 0.9f, 0.5f, false)]
    [InlineData(1, true, 1f, 0.9f, 0.5f, true)]
    public void Radial_fill_by_amount(int origin, bool clockwise, float amount, float x, float y, bool expected)
    {
        Assert.Equal(expected, ImageFill.IsFilled(FillMethod.Radial360, origin, amount, clockwise, new Vector2(x, y)));
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom and origin 1 from the right or top. With origin 1, x
    /// 0.8 is 0.2 away from the right edge and inside a 0.3 fill, while 0.6 is 0.4 away. The last
    /// two rows fix the ends: 0 shows nothing even at the starting edge, and 1 includes the far
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.2f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.4f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.8f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.6f, 0.5f, false)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0.5f, 0.2f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0.5f, 0.4f, false)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 0.5f, 0.8f, true)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 0.5f, 0.6f, false)]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 1f, 0.5f, true)]
    public void Linear_fill_by_amount(FillMethod method, int origin, float amount, float x, float y, bool expected)
    {
        Assert.Equal(expected, ImageFill.IsFilled(method, origin, amount, clockwise: true, new Vector2(x, y)));
    }

    /// <summary>
    /// NaN needs care of its own, because comparisons with it are false and Math.Clamp returns it
    /// unchanged. Here it has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Fill_amount_is_kept_between_0_and_1(float set, float expected)
    {
        using var world = new Runeway.Engine.Core.World(Runeway.Engine.Core.WorldOptions.ForTests());
        var image = world.CreateObject("Bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Only_filled_images_are_partly_shown()
    {
        using var world = new Runeway.Engine.Core.World(Runeway.Engine.Core.WorldOptions.ForTests());
        var image = world.CreateObject("Bar").AddComponent<Image>();
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.1f;
        // x 0.9 is far beyond a 0.1 fill from the left, yet it counts as shown until Type is
        // Filled. FillMethod and FillAmount can be set beforehand without effect.
        Assert.True(image.IsFilledAt(new Vector2(0.9f, 0.5f)));
        image.Type = ImageType.Filled;
        Assert.False(image.IsFilledAt(new Vector2(0.9f, 0.5f)));
    }
}
