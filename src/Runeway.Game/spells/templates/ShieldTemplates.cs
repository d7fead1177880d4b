using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// A shield held up in front of the player: a rune ring and a main ring that counter-rotate
/// with the wheel, a row of marks along the top for its hit points, a collider across the view.
/// The reflecting shield has a mirror-like hexagon ring and sends shots back.
/// </summary>
internal static class ShieldTemplates
{
    public const int ShieldMaxHP = 5;
    public const int ReflectionShieldMaxHP = 4;
    public static readonly Vector3 Placement = new(0f, 0.05f, 0.75f);

    /// <summary>
    /// Where the player's shield stands in the view: high in the picture, so the whole ring and
    /// its hit-point marks show above the spell wheel.
    /// </summary>
    public static readonly Vector3 ViewPosition = new(0f, 0.425f, 1.9f);

    /// <summary>
    /// The collider reaches down from the rings, so that standing high in the view the shield
    /// still covers the whole body against shots from the floor panel as well as from above.
    /// </summary>
    public static readonly Vector3 ColliderSize = new(1.7f, 2.1f, 0.25f);
    public static readonly Vector3 ColliderCenter = new(0f, -0.6f, 0f);
    public const float RuneRingSize = 1.05f;
    public const float MainRingSize = 0.87f;

    public static void Build(GameObject root, SpellPalette p, bool reflecting)
    {
        var t = root.Transform;
        t.LocalPosition = Placement;
        root.AddComponent<ViewPlacement>(v => v._viewPosition = ViewPosition);
        int maxHP = reflecting ? ReflectionShieldMaxHP : ShieldMaxHP;
        var health = root.AddComponent<HealthContainer>(h =>
        {
            h._hp = 1;
            h._maxHP = maxHP;
            h._deathHP = 0;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = ColliderSize;
            c.Center = ColliderCenter;
        });
        var runeSprite = SpellSprites.Get(reflecting ? SpellSprites.ReflectCircle : SpellSprites.RuneCircle);
        var mainSprite = SpellSprites.Get(SpellSprites.MainCircle);
        var rune = Ring(t, "RuneCircle", runeSprite, RuneRingSize, -0.01f);
        var main = Ring(t, "MainCircle", mainSprite, MainRingSize, 0f);
        root.AddComponent<ShieldAppearenceController>(a =>
        {
            a.runeCircle = runeSprite;
            a.mainCircle = mainSprite;
        });

        var marks = new List<MeshRenderer>();
        for (int i = 0; i < maxHP; i++)
        {
            // Along the top of the main ring, centred, from left to right.
            float angle = (90f + (i - (maxHP - 1) * 0.5f) * -14f) * Engine.Mathematics.Rotations.Deg2Rad;
            float r = MainRingSize * 0.5f + 0.06f;
            var mark = Shapes.Solid(t, $"HitPoint{i}", Mesh.Sphere, new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), -0.02f), new Vector3(0.07f), p.CoreMaterial());
            mark.CastsShadow = false;
            marks.Add(mark);
        }

        if (reflecting)
        {
            root.AddComponent<ReflectorComponent>(r => r._reflectionParticleSystem = root.World.Templates.Get(SpellTemplates.ReflectionFlash(p)));
        }
        root.AddComponent<Shield>(s =>
        {
            s._healthContainer = health;
            s._runeCircleRenderer = rune;
            s._mainCircleRenderer = main;
            s._baseRuneCircleColor = p.Accent.WithAlpha(0.85f);
            s._baseMainCircleColor = p.Glow.WithAlpha(0.7f);
            s._hitPointMarks = marks;
        });
    }

    private static SpriteRenderer Ring(Transform parent, string name, Sprite sprite, float size, float z)
    {
        var node = Shapes.Node(parent, name, new Vector3(0f, 0f, z));
        return node.GameObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = new Vector2(size, size);
        });
    }
}
