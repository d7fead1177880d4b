using System.Numerics;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Where both arms are and how the fingers are held in one casting pose, in the view's space
/// (x right, y up, z ahead). Rotations are Euler degrees; curl runs from open (0) to a fist (1),
/// spread from fingers together (0) to splayed (1).
/// </summary>
public readonly record struct HandPose(
    Vector3 RightPosition, Vector3 RightEuler, float RightCurl,
    Vector3 LeftPosition, Vector3 LeftEuler, float LeftCurl,
    float Spread)
{
    /// <summary>The animation states the hands' triggers lead to, by name.</summary>
    public const string IdleState = "Idle";
    public const string ProjectileState = "ProjectileCast";
    public const string LaserState = "LaserCast";
    public const string ShieldState = "ShieldCast";

    /// <summary>Ready: both hands low in the corners beside the spell wheel (whole palms in view, not behind it), fingers loose.</summary>
    public static readonly HandPose Idle = new(
        new Vector3(0.168f, -0.245f, 0.6f), new Vector3(-18f, -14f, 14f), 0.18f,
        new Vector3(-0.178f, -0.245f, 0.6f), new Vector3(-18f, 14f, -14f), 0.18f,
        0.25f);

    /// <summary>
    /// The right hand at the wheel's right edge, cupped and turned towards the charge held in the
    /// middle of the view (low and at the side, so it hides neither); the left drops back.
    /// </summary>
    public static readonly HandPose Projectile = new(
        new Vector3(0.175f, -0.215f, 0.58f), new Vector3(-24f, -18f, 24f), 0.45f,
        new Vector3(-0.19f, -0.3f, 0.58f), new Vector3(-10f, 20f, -24f), 0.35f,
        0.35f);

    /// <summary>Both hands at the wheel's sides, fingers straight and together, pointing in and ahead where the beam goes.</summary>
    public static readonly HandPose Laser = new(
        new Vector3(0.17f, -0.2f, 0.56f), new Vector3(-30f, -10f, 48f), 0.04f,
        new Vector3(-0.185f, -0.2f, 0.56f), new Vector3(-30f, 10f, -48f), 0.04f,
        0f);

    /// <summary>Both hands up and apart at the wheel's sides, palms out, fingers splayed: holding up the wall standing above them.</summary>
    public static readonly HandPose Shield = new(
        new Vector3(0.19f, -0.165f, 0.62f), new Vector3(-6f, -4f, -10f), 0f,
        new Vector3(-0.205f, -0.165f, 0.62f), new Vector3(-6f, 4f, 10f), 0f,
        1f);

    /// <summary>The pose of an animation state; any other state holds the ready pose.</summary>
    public static HandPose ForState(string state) => state switch
    {
        ProjectileState => Projectile,
        LaserState => Laser,
        ShieldState => Shield,
        _ => Idle,
    };
}
