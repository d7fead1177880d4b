using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Carries the player forward at a constant speed while enabled (the Moving state enables it).</summary>
public class PlayerMovementComponent : Component
{
    internal float _speed = 4f;
    private Transform? _selfTransform;

    public float Speed => _speed;

    protected override void Start() => _selfTransform = Transform;

    protected override void Update()
    {
        // Along the player's own forward axis, whatever way it faces.
        _selfTransform?.Translate(Vector3.UnitZ * (_speed * World.Time.DeltaTime), Space.Self);
    }
}
