using Runeway.Engine.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Obstacles;

/// <summary>
/// Keeps its object's forward on the player's body, so whatever it holds leaves straight at them.
/// The object's up stays on the side of its parent's up (an enemy on a tunnel wall keeps its feet
/// on the wall).
/// </summary>
public sealed class AimAtPlayer : Component
{
    private Transform? _target;
    private float _lookAgainIn;

    public Transform? Target => _target;

    protected override void LateUpdate() => Aim();

    public void Aim()
    {
        if (_target is null || !_target.GameObject.IsAlive)
        {
            _target = null;
            // Looked for at most twice a second: a scene without a player has nothing to aim at.
            _lookAgainIn -= World.Time.DeltaTime;
            if (_lookAgainIn > 0f) return;
            _lookAgainIn = 0.5f;
            _target = (GameManager.Instance?.PlayerStateManager ?? World.FindFirst<PlayerStateManager>())?.Transform;
            if (_target is null) return;
        }
        var towards = _target.Position - Transform.Position;
        if (towards.LengthSquared() < 1e-6f) return;
        var up = Transform.Parent?.Up ?? System.Numerics.Vector3.UnitY;
        Transform.LookAt(_target.Position, up);
    }
}
