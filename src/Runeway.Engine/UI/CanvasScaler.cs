using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

/// <summary>
/// Scales its canvas with the screen: a layout made for <see cref="ReferenceResolution"/> keeps
/// its proportions on other screens, following the width, the height or a blend of both.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 follows the screen width, 1 the height; between, a logarithmic blend of the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFactorFor(Vector2 screenSize) => ScaleFactor(screenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>
    /// The blend is done on base-2 logarithms so that a screen twice as wide and half as high
    /// as the reference gives 1 at a match of 0.5.
    /// </summary>
    public static float ScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m);
    }
}
