using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>
/// The level's key pickup. Panels find it by this component, hide it at build time and show it
/// on the part the builder chose. It turns slowly about its own up axis so it catches the eye.
/// </summary>
public class KeyObject : Component
{
    public const float SpinDegreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, SpinDegreesPerSecond * World.Time.DeltaTime, Space.Self);
}
