using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>Turns its object steadily about its own up axis, so a pickup catches the eye.</summary>
public class PickupSpinner : Component
{
    internal float _degreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, _degreesPerSecond * World.Time.DeltaTime, Space.Self);
}
