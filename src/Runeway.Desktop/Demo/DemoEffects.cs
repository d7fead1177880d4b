/*
 * Adds one particle stream to the world, at the X and Z that DemoScene gives its cylinder, so the
 * two move together.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;

namespace Runeway.Desktop.Demo;

/// <summary>The demo's particle effect: warm sparks rising from the cylinder and fading to violet.</summary>
internal static class DemoEffects
{
    public static void Build(World world)
    {
        var sparks = world.CreateObject("Demo Sparks");
        sparks.Transform.Position = new Vector3(0.1f, 1.25f, 4.2f);
        sparks.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        // At 40 sparks a second living 1.6 seconds each, about 64 are alive at once, well below
        // the cap of 1000.
        sparks.AddStream(rate: 40f, maxParticles: 1000, radius: 0.35f, speed: 1.6f, lifetime: 1.6f, size: 0.4f, endSize: 0.05f,
            new Color(1f, 0.85f, 0.35f, 1f), new Color(0.7f, 0.3f, 1f, 0f), coneAngle: 20f, gravity: new Vector3(0, -0.4f, 0));
    }
}
