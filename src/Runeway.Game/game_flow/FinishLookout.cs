using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// After the finish the view rises slowly and looks down over the finish platform, so the seconds
/// before the win screen show the place reached rather than the inside of the gate.
/// </summary>
public sealed class FinishLookout : Component
{
    internal PlayerStateManager? _player;
    internal float _rise = 0.9f;
    internal float _extraPitch = 8f;
    internal float _duration = 2.2f;

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _progress;

    protected override void Awake()
    {
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        if (_player is not { CurentState: PlayerStateKeys.Win })
        {
            if (_progress == 0f) return;
            _progress = 0f;
            Transform.SetLocalPositionAndRotation(_restPosition, _restRotation);
            return;
        }
        if (_progress >= 1f) return;
        _progress = _duration > 0f ? MathF.Min(1f, _progress + World.Time.DeltaTime / _duration) : 1f;
        float t = _progress * _progress * (3f - 2f * _progress);
        Transform.SetLocalPositionAndRotation(_restPosition + Vector3.UnitY * (_rise * t),
            Rotations.AngleAxis(_extraPitch * t, Vector3.UnitX) * _restRotation);
    }
}
