using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The caster's two hands as the player sees them at the bottom of the view: low-poly palms with
/// jointed fingers, forearms running out of the picture, glowing runes on their backs, and the
/// spell circle the right palm holds. The hands' animator leads each pose trigger to its state;
/// <see cref="HandPoser"/> plays the states, <see cref="HandController"/> winds the right hand.
/// </summary>
internal static class CasterHands
{
    public const string Name = "Hands";
    public const string ModelName = "HandsModel";

    public static readonly Color Skin = new(0.93f, 0.78f, 0.7f);
    public static readonly Color Sleeve = new(0.3f, 0.22f, 0.55f);
    public static readonly Color Rune = new(0.45f, 0.92f, 1f);

    /// <summary>The circle the right hand winds on, and its push, in the view's units (the hands are about 0.6 ahead).</summary>
    public const float RotatingRadius = 0.022f;
    public const float PushLength = 0.07f;

    /// <summary>Turns the right hand's circle (its local Y-Z plane) into the picture's plane: local z becomes the view's right.</summary>
    public static readonly Quaternion CircleToView = Rotations.AngleAxis(90f, Vector3.UnitY);

    /// <summary>The animator's trigger of each pose and the state it leads to.</summary>
    public static readonly (string Trigger, string State)[] PoseTriggers =
    [
        ("clearCastH", HandPose.IdleState),
        ("prjCastH", HandPose.ProjectileState),
        ("laserCastH", HandPose.LaserState),
        ("shieldCastH", HandPose.ShieldState),
    ];

    /// <summary>Builds the hands under <paramref name="view"/>, which looks along its +Z; they start hidden.</summary>
    public static HandAnimationController Create(World world, Transform view)
    {
        var root = world.CreateObject(Name, view);
        var animator = root.AddComponent<Animator>();
        foreach (var (trigger, state) in PoseTriggers) animator.MapTrigger(trigger, state);
        animator.Play(HandPose.IdleState);

        var model = world.CreateObject(ModelName, root.Transform);
        var materials = new HandMaterials();

        var rightArm = Shapes.Node(model.Transform, "RightArm", HandPose.Idle.RightPosition);
        var circle = Shapes.Node(rightArm, "RightHandCircle", Vector3.Zero, CircleToView);
        var right = BuildHand(world, circle, "RightHand", 1f, materials);
        // At rest the hand sits where the circle's angle 0 puts it, so the first turn does not jump.
        right.Hand.LocalPosition = new Vector3(0f, 0f, RotatingRadius);
        var hand = right.Hand.GameObject.AddComponent<HandController>(h =>
        {
            h._rotatingRadius = RotatingRadius;
            h._pushLen = PushLength;
        });
        var magicCircle = BuildMagicCircle(right.Hand);

        var leftArm = Shapes.Node(model.Transform, "LeftArm", HandPose.Idle.LeftPosition);
        var left = BuildHand(world, leftArm, "LeftHand", -1f, materials);

        model.AddComponent<HandPoser>(p =>
        {
            p._animator = animator;
            p._rightArm = rightArm;
            p._rightHand = right.Hand;
            p._leftArm = leftArm;
            p._rightFingers = right.Fingers;
            p._leftFingers = left.Fingers;
            p._rightTips = right.Tips;
            p._leftTips = left.Tips;
            p._rightThumb = right.Thumb;
            p._leftThumb = left.Thumb;
            p._rightCircleRotation = CircleToView;
        });
        return root.AddComponent<HandAnimationController>(c =>
        {
            c._rightHandController = hand;
            c._magicCircle = magicCircle;
            c._handAnimator = animator;
            c._handsObject = model;
        });
    }

    private sealed class HandMaterials
    {
        public readonly Material Skin = new(CasterHands.Skin) { Name = "Skin", Emission = new Color(0.26f, 0.17f, 0.2f) };
        public readonly Material Nail = new(new Color(0.98f, 0.86f, 0.82f)) { Name = "Nail", Emission = new Color(0.3f, 0.22f, 0.24f) };
        public readonly Material Sleeve = new(CasterHands.Sleeve) { Name = "Sleeve", Emission = new Color(0.06f, 0.04f, 0.12f) };
        public readonly Material Cuff = new(new Color(0.86f, 0.7f, 0.3f)) { Name = "Cuff", Emission = new Color(0.2f, 0.14f, 0.04f) };
        public readonly Material Rune = new(CasterHands.Rune) { Name = "Rune", Emission = new Color(0.25f, 0.7f, 0.95f), Unlit = true };
    }

    private readonly record struct BuiltHand(Transform Hand, Transform[] Fingers, Transform[] Tips, Transform Thumb);

    /// <summary>
    /// One hand, raised with the palm forward and the fingers up; <paramref name="side"/> is +1 right, -1 left.
    /// In the hand's space +Y runs along the fingers, +Z out of the palm (away from the viewer), +X across.
    /// </summary>
    private static BuiltHand BuildHand(World world, Transform parent, string name, float side, HandMaterials m)
    {
        var hand = world.CreateObject(name, parent).Transform;
        Piece(hand, "Palm", Mesh.Sphere, Vector3.Zero, new Vector3(0.1f, 0.115f, 0.05f), m.Skin);
        Piece(hand, "Knuckles", Mesh.Capsule, new Vector3(0f, 0.045f, -0.004f), new Vector3(0.03f, 0.09f, 0.034f), m.Skin,
            Rotations.Euler(0f, 0f, 90f));

        var fingers = new Transform[4];
        var tips = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (-0.034f + i * 0.0227f) * side;
            float length = i switch { 1 => 0.078f, 2 => 0.074f, 3 => 0.06f, _ => 0.066f };
            // Index finger towards the thumb: i = 0 is the index on both hands.
            (fingers[i], tips[i]) = Finger(hand, $"Finger{i}", new Vector3(x, 0.05f, 0.004f), length, 0.021f - i * 0.0012f, m);
        }
        var thumb = Shapes.Node(hand, "Thumb", new Vector3(-0.05f * side, -0.02f, 0.012f));
        Piece(thumb, "ThumbBone", Mesh.Capsule, new Vector3(0f, 0.028f, 0f), new Vector3(0.025f, 0.062f, 0.025f), m.Skin);

        Piece(hand, "Wrist", Mesh.Capsule, new Vector3(0f, -0.07f, -0.005f), new Vector3(0.066f, 0.06f, 0.05f), m.Skin);
        Piece(hand, "Cuff", Mesh.Cylinder, new Vector3(0f, -0.105f, -0.008f), new Vector3(0.088f, 0.022f, 0.078f), m.Cuff);
        Piece(hand, "Forearm", Mesh.Capsule, new Vector3(0f, -0.22f, -0.012f), new Vector3(0.082f, 0.24f, 0.076f), m.Sleeve);
        Piece(hand, "WristRune", Shapes.Torus(0.09f, 360f, 12), new Vector3(0f, -0.072f, 0f), new Vector3(0.072f, 0.072f, 0.072f), m.Rune,
            Rotations.Euler(90f, 0f, 0f));
        // The rune on the back of the hand faces the viewer.
        Piece(hand, "BackRune", Shapes.Torus(0.12f, 360f, 12), new Vector3(0f, 0.005f, -0.027f), new Vector3(0.05f, 0.05f, 0.05f), m.Rune);
        Piece(hand, "BackRuneDot", Mesh.Sphere, new Vector3(0f, 0.005f, -0.028f), new Vector3(0.014f, 0.014f, 0.006f), m.Rune);
        return new BuiltHand(hand, fingers, tips, thumb);
    }

    /// <summary>A finger as two bones from a pivot at its base, so it can bend towards the palm.</summary>
    private static (Transform Pivot, Transform Tip) Finger(Transform hand, string name, Vector3 basePosition, float length, float thickness, HandMaterials m)
    {
        var pivot = Shapes.Node(hand, name, basePosition);
        float lower = length * 0.55f, upper = length * 0.5f;
        Piece(pivot, "Bone", Mesh.Capsule, new Vector3(0f, lower * 0.5f, 0f), new Vector3(thickness, lower, thickness), m.Skin);
        // The tip bends half as far again as the base, giving the curl its hook.
        var tip = Shapes.Node(pivot, "Tip", new Vector3(0f, lower * 0.92f, 0f));
        Piece(tip, "TipBone", Mesh.Capsule, new Vector3(0f, upper * 0.5f, 0f), new Vector3(thickness * 0.92f, upper, thickness * 0.92f), m.Skin);
        Piece(tip, "Nail", Mesh.Sphere, new Vector3(0f, upper * 0.7f, -thickness * 0.32f), new Vector3(thickness * 0.7f, upper * 0.38f, thickness * 0.3f), m.Nail);
        return (pivot, tip);
    }

    /// <summary>The spell circle a little out of the right palm, facing along the palm: two rings of runes and a soft disc.</summary>
    private static HandMagicCircle BuildMagicCircle(Transform hand)
    {
        var circle = Shapes.Node(hand, "HandMagicCircle", new Vector3(0f, 0.035f, 0.075f));
        var outer = Shapes.Node(circle, "OuterRing", Vector3.Zero);
        var inner = Shapes.Node(circle, "InnerRing", Vector3.Zero);
        var tinted = new List<MeshRenderer>();
        var glow = new List<MeshRenderer>();
        Material Glowing() => new(Color.White) { Name = "SpellCircle", Emission = new Color(0.8f, 0.8f, 0.8f), Unlit = true };

        tinted.Add(Flat(Shapes.Ring(outer, "Ring", 0f, 0.085f, 0.007f, Glowing(), segments: 32)));
        for (int i = 0; i < 6; i++)
        {
            var (p, r) = Shapes.OnCircle(i * 60f, 0.085f);
            tinted.Add(Flat(Shapes.Solid(outer, $"Rune{i}", Mesh.Box, p, new Vector3(0.016f, 0.016f, 0.004f), Glowing(), r * Rotations.AngleAxis(45f, Vector3.UnitZ))));
        }
        tinted.Add(Flat(Shapes.Ring(inner, "Ring", 0f, 0.056f, 0.005f, Glowing(), 300f, 0f, 28)));
        for (int i = 0; i < 3; i++)
        {
            var (p, r) = Shapes.OnCircle(i * 120f + 30f, 0.056f);
            tinted.Add(Flat(Shapes.Solid(inner, $"Spark{i}", Mesh.Sphere, p, new Vector3(0.012f), Glowing(), r)));
        }
        glow.Add(Flat(Shapes.Solid(circle, "Disc", Mesh.Cylinder, Vector3.Zero, new Vector3(0.15f, 0.002f, 0.15f),
            new Material(Color.White.WithAlpha(0.5f)) { Name = "SpellCircleGlow", Unlit = true }, Rotations.Euler(90f, 0f, 0f))));

        var view = circle.GameObject.AddComponent<HandMagicCircle>(c =>
        {
            c._outerRing = outer;
            c._innerRing = inner;
            c._tinted = tinted;
            c._glow = glow;
        });
        circle.GameObject.SetActive(false);
        return view;
    }

    private static MeshRenderer Flat(MeshRenderer renderer)
    {
        renderer.CastsShadow = false;
        return renderer;
    }

    private static void Piece(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null) =>
        Shapes.Solid(parent, name, mesh, position, scale, material, rotation).CastsShadow = false;
}
