/*
 * Turns engine colours into raylib's byte form for drawing, or a float vector without alpha for
 * lighting.
 */
using System.Numerics;
using EngineColor = Runeway.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Runeway.Desktop.Rendering;

internal static class RenderColors
{
    public static RlColor ToRaylib(this EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Vector3 Rgb(this EngineColor c) => new(c.R, c.G, c.B);
}
