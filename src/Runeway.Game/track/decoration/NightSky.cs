using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Tracks;

/// <summary>
/// Stars far around the player, so the open ends and gaps of the track show a night sky instead of
/// a flat void. Each colour is one mesh of small diamonds, built once and drawn in one call; the
/// sky travels with the player, so the stars keep their places like distant ones do.
/// </summary>
internal static class NightSky
{
    public const float Radius = 180f;
    public const int StarsPerColour = 110;

    private static readonly (string Name, Color Color)[] s_colours =
    [
        ("WhiteStars", new Color(0.92f, 0.94f, 1f)),
        ("CyanStars", new Color(0.55f, 0.95f, 1f)),
        ("RoseStars", new Color(1f, 0.6f, 0.9f)),
    ];

    // Stars are the same every run and every level: a fixed seed.
    private static readonly Lazy<Mesh[]> s_meshes = new(() =>
    {
        var random = new Random(20251);
        return [.. s_colours.Select(_ => Stars(random, StarsPerColour))];
    });

    public static GameObject Create(World world, Transform follow)
    {
        var sky = world.CreateObject("NightSky", follow);
        var meshes = s_meshes.Value;
        for (int i = 0; i < s_colours.Length; i++)
        {
            var (name, color) = s_colours[i];
            var stars = world.CreateObject(name, sky.Transform);
            stars.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = meshes[i];
                r.Material = new Material(color) { Name = name, Emission = color, Unlit = true };
                r.CastsShadow = false;
            });
        }
        return sky;
    }

    private static Mesh Stars(Random random, int count)
    {
        var vertices = new List<Vector3>(count * 4);
        var normals = new List<Vector3>(count * 4);
        var indices = new List<int>(count * 12);
        for (int s = 0; s < count; s++)
        {
            var dir = RandomDirection(random);
            float size = 0.5f + 0.9f * (float)(random.NextDouble() * random.NextDouble());
            // Two axes across the line of sight make a diamond facing the middle.
            var across = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(across, dir);
            var centre = dir * Radius;
            int first = vertices.Count;
            vertices.AddRange([centre + across * size, centre + up * size, centre - across * size, centre - up * size]);
            normals.AddRange([-dir, -dir, -dir, -dir]);
            // Both windings, so the diamond shows whichever way the host culls.
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }
        return Mesh.Custom([.. vertices], [.. normals], [.. indices]);
    }

    private static Vector3 RandomDirection(Random random)
    {
        float z = (float)(random.NextDouble() * 2.0 - 1.0);
        float a = (float)(random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
