using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Economy;

internal static class GemTemplate
{
    /// <summary>Gems a row holds, one behind the other along the way.</summary>
    public const int RowLength = 3;

    /// <summary>Space between the gems of a row, along the track.</summary>
    public const float RowSpacing = 1.3f;

    /// <summary>Gems one pickup gives.</summary>
    public const int Value = 10;

    public static readonly Color Glow = new(0.4f, 0.95f, 1f);

    /// <summary>A cut gem: a flat table, a crown and a pavilion of six facets each, lit flat per facet.</summary>
    private static readonly Lazy<Mesh> s_cut = new(Cut);

    /// <summary>
    /// One gem hanging on the track's axis above its spawn point, as the key does (where the runner
    /// passes, whichever way the part has been turned): a small glowing cut stone that turns.
    /// </summary>
    public static void Build(GameObject root)
    {
        root.Transform.LocalPosition = new Vector3(0f, KeyTemplate.HangHeight, 0f);
        AddGem(root);
    }

    /// <summary>Three gems one behind the other, on the axis over the spawn point.</summary>
    public static void BuildRow(GameObject root)
    {
        root.Transform.LocalPosition = new Vector3(0f, KeyTemplate.HangHeight, 0f);
        for (int i = 0; i < RowLength; i++)
        {
            var gem = Shapes.Node(root.Transform, $"Gem{i}", new Vector3(0f, 0f, (i - (RowLength - 1) * 0.5f) * RowSpacing));
            AddGem(gem.GameObject);
        }
    }

    /// <summary>The sparkle left where a gem was taken: a quick burst of bright motes.</summary>
    public static void BuildSparkle(GameObject root)
    {
        // Fine motes: the gem is taken right in front of the eyes, where anything large would blur the view.
        root.AddBurst(count: 16, maxParticles: 16, duration: 0.25f, radius: 0.12f, speed: 2.2f, lifetime: 0.4f,
            size: 0.05f, endSize: 0f, Color.White, Glow.WithAlpha(0f));
        var motes = Shapes.Node(root.Transform, "Motes", Vector3.Zero);
        motes.GameObject.AddBurst(count: 8, maxParticles: 8, duration: 0.25f, radius: 0.25f, speed: 0.8f, lifetime: 0.6f,
            size: 0.04f, endSize: 0f, Glow, Glow.WithAlpha(0f), gravity: new Vector3(0f, 1.2f, 0f));
    }

    private static void AddGem(GameObject obj)
    {
        var upright = Shapes.Node(obj.Transform, "Upright", Vector3.Zero);
        upright.GameObject.AddComponent<IgnorRotatingComponent>(c =>
        {
            c._localWatchVector = Vector3.UnitZ;
            c._mainToLocalTransform = upright;
        });
        var spinning = Shapes.Node(upright, "Spinning", Vector3.Zero);
        spinning.GameObject.AddComponent<PickupSpinner>(s => s._degreesPerSecond = 120f);
        var stone = new Material(Glow) { Name = "Gem", Emission = new Color(0.12f, 0.45f, 0.6f) };
        Shapes.Solid(spinning, "Stone", s_cut.Value, Vector3.Zero, new Vector3(0.38f), stone);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(0.9f);
        });
        obj.AddComponent<Curency_Gem>(g =>
        {
            g._value = Value;
            g._onCollectTemplate = obj.World.Templates.TryGet(EconomyTemplates.GemSparkle, out var sparkle) ? sparkle : null;
        });
    }

    private static Mesh Cut()
    {
        const int sides = 6;
        const float tableY = 0.36f, tableR = 0.3f, girdleY = 0.1f, girdleR = 0.5f, tipY = -0.62f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Vector3 Ring(float y, float r, int i) => new(r * MathF.Cos(i * MathF.Tau / sides), y, r * MathF.Sin(i * MathF.Tau / sides));
        void Face(params Vector3[] corners)
        {
            var centre = Vector3.Zero;
            foreach (var c in corners) centre += c;
            centre /= corners.Length;
            var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            if (Vector3.Dot(n, centre) < 0f) n = -n;
            int start = vertices.Count;
            foreach (var c in corners)
            {
                vertices.Add(c);
                normals.Add(n);
            }
            // Both windings: the facet shows whichever way the drawing culls.
            for (int k = 1; k + 1 < corners.Length; k++)
            {
                indices.AddRange([start, start + k, start + k + 1]);
                indices.AddRange([start, start + k + 1, start + k]);
            }
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Face(new Vector3(0f, tableY, 0f), Ring(tableY, tableR, i), Ring(tableY, tableR, j));
            Face(Ring(tableY, tableR, i), Ring(girdleY, girdleR, i), Ring(girdleY, girdleR, j), Ring(tableY, tableR, j));
            Face(Ring(girdleY, girdleR, i), new Vector3(0f, tipY, 0f), Ring(girdleY, girdleR, j));
        }
        return Mesh.Custom([.. vertices], [.. normals], [.. indices]);
    }
}
