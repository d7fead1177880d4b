using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The caster's two hands as the player sees them at the bottom corners of the view: low-poly
/// palms with fingers, forearms running out of the picture and glowing runes on their backs.
/// </summary>
internal static class CasterHands
{
    public const string Name = "Hands";

    public static readonly Color Skin = new(0.93f, 0.78f, 0.7f);
    public static readonly Color Sleeve = new(0.3f, 0.22f, 0.55f);
    public static readonly Color Rune = new(0.45f, 0.92f, 1f);

    /// <summary>Where the right hand rests in the view's space (the left one mirrors it).</summary>
    public static readonly Vector3 RightHandRest = new(0.165f, -0.245f, 0.6f);

    /// <summary>Builds the hands under <paramref name="view"/>, which looks along its +Z.</summary>
    public static Transform Create(World world, Transform view)
    {
        var hands = world.CreateObject(Name, view).Transform;
        Hand(world, hands, "RightHand", 1f);
        Hand(world, hands, "LeftHand", -1f);
        return hands;
    }

    /// <summary>One hand, raised with the palm forward and the fingers up; <paramref name="side"/> is +1 right, -1 left.</summary>
    private static void Hand(World world, Transform hands, string name, float side)
    {
        var hand = world.CreateObject(name, hands).Transform;
        hand.LocalPosition = RightHandRest * new Vector3(side, 1f, 1f);
        // Leaning in towards the middle of the view and a little back at the top, as if holding a spell.
        hand.LocalRotation = Rotations.Euler(-18f, -14f * side, 14f * side);

        var skin = new Material(Skin) { Name = "Skin", Emission = new Color(0.26f, 0.17f, 0.2f) };
        var sleeve = new Material(Sleeve) { Name = "Sleeve", Emission = new Color(0.06f, 0.04f, 0.12f) };
        var rune = new Material(Rune) { Name = "Rune", Emission = new Color(0.25f, 0.7f, 0.95f), Unlit = true };

        // In the hand's space: +Y along the fingers, +Z out of the palm (away from the viewer), +X across.
        Piece(hand, "Palm", Mesh.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.1f, 0.115f, 0.05f), skin);
        for (int i = 0; i < 4; i++)
        {
            float x = (-0.034f + i * 0.0227f) * side;
            float length = i is 1 or 2 ? 0.075f : 0.062f;
            Piece(hand, $"Finger{i}", Mesh.Capsule, new Vector3(x, 0.055f + length * 0.5f, 0.004f),
                new Vector3(0.021f, length, 0.021f), skin, Rotations.Euler(0f, 0f, (i - 1.5f) * -5f * side));
        }
        Piece(hand, "Thumb", Mesh.Capsule, new Vector3(-0.056f * side, 0.01f, 0.012f), new Vector3(0.024f, 0.06f, 0.024f), skin,
            Rotations.Euler(0f, 0f, 28f * side));
        Piece(hand, "Forearm", Mesh.Capsule, new Vector3(0f, -0.16f, -0.01f), new Vector3(0.075f, 0.24f, 0.07f), sleeve);
        Piece(hand, "WristRune", Shapes.Torus(0.09f, 360f, 12), new Vector3(0f, -0.07f, 0f), new Vector3(0.085f, 0.085f, 0.085f), rune,
            Rotations.Euler(90f, 0f, 0f));
        // The rune on the back of the hand faces the viewer.
        Piece(hand, "BackRune", Shapes.Torus(0.12f, 360f, 12), new Vector3(0f, 0.005f, -0.027f), new Vector3(0.05f, 0.05f, 0.05f), rune);
        Piece(hand, "BackRuneDot", Mesh.Sphere, new Vector3(0f, 0.005f, -0.028f), new Vector3(0.014f, 0.014f, 0.006f), rune);
    }

    private static void Piece(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null) =>
        Shapes.Solid(parent, name, mesh, position, scale, material, rotation).CastsShadow = false;
}
