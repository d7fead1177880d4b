using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// After the finish the view rises slowly and looks down over the finish platform, so the seconds
/// before the win screen show the place reached rather than the inside of the gate; then it keeps
/// turning gently from side to side, so the picture never stands still.
/// </summary>
public sealed class FinishLookout : Component
{
    internal PlayerStateManager? _player;
    internal float _rise = 0.9f;
    internal float _extraPitch = 8f;
    internal float _duration = 2.2f;
    internal float _swayDegrees = 6f;
    internal float _swayPeriod = 4.5f;

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _progress;
    private float _swayTime;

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
            _swayTime = 0f;
            Transform.SetLocalPositionAndRotation(_restPosition, _restRotation);
            return;
        }
        _progress = _duration > 0f ? MathF.Min(1f, _progress + World.Time.DeltaTime / _duration) : 1f;
        float t = _progress * _progress * (3f - 2f * _progress);
        // The sway grows in with the rise, so it starts from the view as it was.
        _swayTime += World.Time.DeltaTime;
        float yaw = _swayPeriod > 0f ? _swayDegrees * t * MathF.Sin(_swayTime * MathF.Tau / _swayPeriod) : 0f;
        Transform.SetLocalPositionAndRotation(_restPosition + Vector3.UnitY * (_rise * t),
            Rotations.AngleAxis(yaw, Vector3.UnitY) * Rotations.AngleAxis(_extraPitch * t, Vector3.UnitX) * _restRotation);
    }
}
