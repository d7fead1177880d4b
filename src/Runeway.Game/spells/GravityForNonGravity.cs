using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;

namespace Runeway.Game.Spells;

/// <summary>
/// Gravity for something moved by a character mover (which has none of its own): while it stands
/// on nothing it falls ever faster, up to a top speed, and standing on something stops the fall.
/// </summary>
public class GravityForNonGravity : Component
{
    public const float _g = 9.81f;
    public const float _maxSpeed = 20f;

    internal CharacterMover? _characterController;
    internal float _fallSpeed;

    /// <summary>Metres a second downwards, now.</summary>
    public float FallSpeed => _fallSpeed;

    // A copy shown again starts at rest.
    protected override void OnEnable() => _fallSpeed = 0f;

    protected override void Update()
    {
        if (_characterController is not { } mover) return;
        if (mover.IsGrounded)
        {
            _fallSpeed = 0f;
            return;
        }
        float dt = World.Time.DeltaTime;
        _fallSpeed = Math.Clamp(_fallSpeed + _g * dt, 0f, _maxSpeed);
        mover.Move(new Vector3(0f, -1f, 0f) * (_fallSpeed * dt));
    }
}
