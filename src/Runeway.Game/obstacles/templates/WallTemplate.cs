using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// A breakable wall standing on its spawn point's top face, facing the player coming along +Z; it
/// wakes with its part. Above it a see-through ward reaches past the tunnel's middle, where the
/// runner goes: whichever panel the wall stands on, a runner passing it while it stands is hurt.
/// </summary>
internal static class WallTemplate
{
    public const int WallHitPoints = 3;
    public static readonly Vector3 WallSize = new(1.7f, 1.4f, 0.35f);

    /// <summary>From the wall's top to 0.8 past the tunnel's middle (the panels stand 3.2 from it; the runner is 0.45 round).</summary>
    public const float WardTop = 4f;

    public static void Build(GameObject root)
    {
        var t = root.Transform;
        Shapes.Solid(t, "Block", Mesh.Box, new Vector3(0f, WallSize.Y * 0.5f, 0f), WallSize, GamePalette.LightStone());
        float face = -WallSize.Z * 0.5f - 0.01f;
        Shapes.Solid(t, "RuneLow", Mesh.Box, new Vector3(0f, 0.45f, face), new Vector3(1.5f, 0.06f, 0.02f), GamePalette.CyanGlow());
        Shapes.Solid(t, "RuneHigh", Mesh.Box, new Vector3(0f, 1.0f, face), new Vector3(1.5f, 0.06f, 0.02f), GamePalette.CyanGlow());
        var collider = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = WallSize;
            c.Center = new Vector3(0f, WallSize.Y * 0.5f, 0f);
        });
        var health = root.AddComponent<HealthContainer>(h =>
        {
            h._hp = WallHitPoints;
            h._maxHP = WallHitPoints;
        });
        var dealer = root.AddComponent<DamageDealerComponent>(d => d._mainCollider = collider);
        // Ready before its first hit, which then makes no garbage in the middle of a fight.
        root.AddComponent<HitReaction>();
        float wardHeight = WardTop - WallSize.Y;
        var wardCentre = new Vector3(0f, WallSize.Y + wardHeight * 0.5f, 0f);
        var ward = Shapes.Node(t, "Ward", wardCentre);
        // A pale sheet framed in glowing bars, with a rune line across: it reads as a barrier yet shows what stands behind.
        Shapes.Solid(ward, "WardSheet", Mesh.Box, Vector3.Zero, new Vector3(WallSize.X, wardHeight, 0.04f), ObstacleLook.Flash(GamePalette.Cyan, 0.24f)).CastsShadow = false;
        Shapes.Solid(ward, "WardTop", Mesh.Box, new Vector3(0f, wardHeight * 0.5f, 0f), new Vector3(WallSize.X, 0.06f, 0.06f), GamePalette.CyanGlow()).CastsShadow = false;
        Shapes.Solid(ward, "WardRune", Mesh.Box, new Vector3(0f, wardHeight * 0.1f, -0.03f), new Vector3(WallSize.X * 0.8f, 0.04f, 0.02f), GamePalette.CyanGlow()).CastsShadow = false;
        foreach (float side in new[] { -1f, 1f })
        {
            Shapes.Solid(ward, side < 0f ? "WardLeft" : "WardRight", Mesh.Box, new Vector3(side * WallSize.X * 0.5f, 0f, 0f), new Vector3(0.06f, wardHeight, 0.06f), GamePalette.CyanGlow()).CastsShadow = false;
        }
        ward.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(WallSize.X, wardHeight, WallSize.Z);
        });
        ward.GameObject.AddComponent<WallWard>(w => w._dealer = dealer);
        root.AddComponent<WallObstacle>(w =>
        {
            w._connectedDamageDealerComponent = dealer;
            w._connectedHealthContainer = health;
        });
    }
}
