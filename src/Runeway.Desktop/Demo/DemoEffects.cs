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
        sparks.AddComponent<ParticleEffect>(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 20f;
            p.ShapeRadius = 0.35f;
            p.EmissionRate = 40f;
            p.StartLifetime = 1.6f;
            p.StartSpeed = 1.6f;
            p.StartSize = 0.4f;
            p.EndSize = 0.05f;
            p.StartColor = new Color(1f, 0.85f, 0.35f, 1f);
            p.EndColor = new Color(0.7f, 0.3f, 1f, 0f);
            p.Gravity = new Vector3(0, -0.4f, 0);
        });
    }
}
