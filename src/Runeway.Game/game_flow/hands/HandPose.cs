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

    /// <summary>Ready: both hands low in the corners, fingers loose.</summary>
    public static readonly HandPose Idle = new(
        new Vector3(0.150f, -0.245f, 0.6f), new Vector3(-18f, -14f, 14f), 0.18f,
        new Vector3(-0.165f, -0.245f, 0.6f), new Vector3(-18f, 14f, -14f), 0.18f,
        0.25f);

    /// <summary>The right hand raised at the side of the wheel, cupped around the charge; the left drops back.</summary>
    public static readonly HandPose Projectile = new(
        new Vector3(0.125f, -0.135f, 0.56f), new Vector3(-34f, -22f, 30f), 0.5f,
        new Vector3(-0.19f, -0.3f, 0.58f), new Vector3(-10f, 20f, -24f), 0.35f,
        0.35f);

    /// <summary>Both hands at the sides, fingers straight and together, pointing in and ahead where the beam goes.</summary>
    public static readonly HandPose Laser = new(
        new Vector3(0.15f, -0.16f, 0.56f), new Vector3(-36f, -10f, 52f), 0.04f,
        new Vector3(-0.17f, -0.16f, 0.56f), new Vector3(-36f, 10f, -52f), 0.04f,
        0f);

    /// <summary>Both hands up and apart, palms out, fingers splayed: holding a wall in front.</summary>
    public static readonly HandPose Shield = new(
        new Vector3(0.145f, -0.1f, 0.62f), new Vector3(-6f, -4f, -10f), 0f,
        new Vector3(-0.17f, -0.1f, 0.62f), new Vector3(-6f, 4f, 10f), 0f,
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
