using System.Numerics;
using Runeway.Desktop.Rendering;

namespace Runeway.Desktop.Tests.Rendering;

public class ViewConeTests
{
    // A camera at the origin looking along +Z, 60° high, 9:16 wide (about 36° across), clipping at 0.1 and 100.
    private static readonly ViewCone Portrait = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 9f / 16f, 0.1f, 100f);

    /// <summary>A sphere is dropped only when no part of it can be in the picture; one that reaches in from any side stays.</summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]       // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]      // round the camera
    [InlineData(0f, 0f, 150f, 10f, false)]     // past the far plane
    [InlineData(0f, 0f, 105f, 10f, true)]      // reaching back over it
    [InlineData(3.5f, 0f, 10f, 0.2f, false)]   // beside the narrow side (half-width at 10 is about 3.25)
    [InlineData(3.5f, 0f, 10f, 0.4f, true)]    // ... and touching it
    [InlineData(0f, 6.2f, 10f, 0.2f, false)]   // above (half-height at 10 is about 5.77)
    [InlineData(0f, 6.2f, 10f, 0.5f, true)]
    [InlineData(-4f, -6.5f, 10f, 0.3f, false)] // off a corner
    public void OnlyWhatCannotShowIsDropped(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, Portrait.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void ASphereIsCarriedWithItsObjectsMoveTurnAndLargestScale()
    {
        var m = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var (centre, radius) = ViewCone.Carry(m, new Vector3(0f, 0f, 1f), 0.5f);
        Assert.Equal(1.5f, radius, 4);
        Assert.True(Vector3.Distance(new Vector3(7f, 0f, 0f), centre) < 1e-4f, $"centre {centre}");
    }
}
