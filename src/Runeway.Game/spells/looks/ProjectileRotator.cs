using Runeway.Engine.Core;

namespace Runeway.Game.Spells;

/// <summary>Spins a decoration about its own forward, up and right axes, one full turn per period (seconds) each.</summary>
public class ProjectileRotator : Component
{
    internal Transform? _transform;
    internal float _xPeriod = 1f;
    internal float _yPeriod = 1f;
    internal float _zPeriod = 0.4f;

    protected override void Update()
    {
        var t = _transform ?? Transform;
        float dt = World.Time.DeltaTime;
        Turn(t, t.Forward, _zPeriod, dt);
        Turn(t, t.Up, _yPeriod, dt);
        Turn(t, t.Right, _xPeriod, dt);
    }

    private static void Turn(Transform t, System.Numerics.Vector3 worldAxis, float period, float dt)
    {
        if (period == 0f) return;
        // The axis is read just before the turn and applied as an axis of the transform's own frame.
        t.Rotate(worldAxis, 360f / period * dt, Space.Self);
    }
}
