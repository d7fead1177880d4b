using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Economy;

internal static class KeyTemplate
{
    /// <summary>
    /// How high above its panel the key hangs: a panel's top face is this far from the track's
    /// axis, and the runner only takes what comes within its reach of the axis (its body and the
    /// key's trigger together are about 1.25 across), whichever way the part has been turned.
    /// </summary>
    public const float HangHeight = TunnelTemplates.PanelRadius;

    /// <summary>
    /// The gold key hanging on the track's axis above its spawn point inside a faint halo, where
    /// the runner passes. It stays upright and faces the player even on a panel that spins around
    /// the track, and turns slowly.
    /// </summary>
    public static void Build(GameObject root)
    {
        var t = root.Transform;
        t.LocalPosition = new Vector3(0f, HangHeight, 0f);
        var upright = Shapes.Node(t, "Upright", Vector3.Zero);
        upright.LocalScale = new Vector3(1.6f);
        upright.GameObject.AddComponent<IgnorRotatingComponent>(c =>
        {
            c._localWatchVector = Vector3.UnitZ;
            c._mainToLocalTransform = upright;
        });
        var key = Shapes.Node(upright, "Spinning", Vector3.Zero);
        key.GameObject.AddComponent<PickupSpinner>();
        Shapes.Ring(key, "Bow", 0f, 0.2f, 0.08f, GamePalette.GoldGlow(), segments: 14).Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        Shapes.Solid(key, "Shaft", Mesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(0.08f, 0.52f, 0.08f), GamePalette.GoldGlow());
        Shapes.Solid(key, "ToothLong", Mesh.Box, new Vector3(0.09f, -0.32f, 0f), new Vector3(0.18f, 0.07f, 0.07f), GamePalette.GoldGlow());
        Shapes.Solid(key, "ToothShort", Mesh.Box, new Vector3(0.07f, -0.2f, 0f), new Vector3(0.12f, 0.06f, 0.06f), GamePalette.GoldGlow());
        Shapes.Solid(upright, "Halo", Mesh.Sphere, Vector3.Zero, new Vector3(0.95f), new Material(GamePalette.Gold.WithAlpha(0.22f)) { Name = "Halo", Unlit = true, Emission = new Color(0.5f, 0.35f, 0.05f) });
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.8f;
        });
        root.AddComponent<KeyObject>();
    }
}
