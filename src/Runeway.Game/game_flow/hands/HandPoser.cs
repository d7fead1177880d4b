using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Plays the hands' animation states as poses: every frame both arms and all fingers ease towards
/// the pose of the animator's current state, with a slow breath on top. When the hands appear
/// they rise into view from below.
/// </summary>
public sealed class HandPoser : Component
{
    internal Animator? _animator;
    internal Transform? _rightArm;
    internal Transform? _rightHand;
    internal Transform? _leftArm;
    internal Transform[] _rightFingers = [];
    internal Transform[] _leftFingers = [];
    internal Transform[] _rightTips = [];
    internal Transform[] _leftTips = [];
    internal Transform? _rightThumb;
    internal Transform? _leftThumb;

    /// <summary>The rotation of the circle node the right hand rides on; the hand's own turn undoes it.</summary>
    internal Quaternion _rightCircleRotation = Quaternion.Identity;

    /// <summary>How fast a pose is taken, per second (higher is snappier).</summary>
    internal float _sharpness = 14f;
    internal float _riseDistance = 0.28f;
    internal float _breathHeight = 0.004f;
    internal float _breathPerSecond = 0.45f;

    private HandPose _current = HandPose.Idle;
    private float _rise;
    private float _breathPhase;

    /// <summary>The pose as shown now (eased).</summary>
    public HandPose Current => _current;

    /// <summary>The pose being eased towards: that of the animator's state.</summary>
    public HandPose Target => HandPose.ForState(_animator?.CurrentState ?? HandPose.IdleState);

    protected override void OnEnable()
    {
        // Appear in the pose asked for, starting below the picture.
        _current = Target;
        _rise = _riseDistance;
        Apply();
    }

    protected override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        float k = 1f - MathF.Exp(-_sharpness * dt);
        var target = Target;
        _current = new HandPose(
            Vector3.Lerp(_current.RightPosition, target.RightPosition, k),
            Vector3.Lerp(_current.RightEuler, target.RightEuler, k),
            Lerp(_current.RightCurl, target.RightCurl, k),
            Vector3.Lerp(_current.LeftPosition, target.LeftPosition, k),
            Vector3.Lerp(_current.LeftEuler, target.LeftEuler, k),
            Lerp(_current.LeftCurl, target.LeftCurl, k),
            Lerp(_current.Spread, target.Spread, k));
        _rise = Lerp(_rise, 0f, 1f - MathF.Exp(-_sharpness * 0.8f * dt));
        if (_rise < 1e-4f) _rise = 0f;
        _breathPhase = (_breathPhase + dt * _breathPerSecond * MathF.Tau) % MathF.Tau;
        Apply();
    }

    private void Apply()
    {
        var p = _current;
        float breath = MathF.Sin(_breathPhase) * _breathHeight;
        var lift = new Vector3(0f, breath - _rise, 0f);
        if (_rightArm is not null) _rightArm.LocalPosition = p.RightPosition + lift;
        if (_rightHand is not null) _rightHand.LocalRotation = Quaternion.Inverse(_rightCircleRotation) * Rotations.Euler(p.RightEuler);
        if (_leftArm is not null)
        {
            // The left hand breathes a quarter beat later, so the two never move as one block.
            float leftBreath = MathF.Cos(_breathPhase) * _breathHeight;
            _leftArm.LocalPosition = p.LeftPosition + new Vector3(0f, leftBreath - _rise, 0f);
            _leftArm.LocalRotation = Rotations.Euler(p.LeftEuler);
        }
        Curl(_rightFingers, _rightTips, _rightThumb, p.RightCurl, p.Spread, 1f);
        Curl(_leftFingers, _leftTips, _leftThumb, p.LeftCurl, p.Spread, -1f);
    }

    /// <summary>Bends each finger towards the palm (about its base's x axis) and fans them out by the spread.</summary>
    private static void Curl(Transform[] fingers, Transform[] tips, Transform? thumb, float curl, float spread, float side)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            float fan = (i - (fingers.Length - 1) * 0.5f) * -(3f + 7f * spread) * side;
            // Outer fingers curl a little more, as real ones do.
            float bend = curl * (48f + MathF.Abs(i - 1.5f) * 6f);
            fingers[i].LocalRotation = Rotations.Euler(bend, 0f, fan);
            if (i < tips.Length) tips[i].LocalRotation = Rotations.Euler(bend * 1.3f, 0f, 0f);
        }
        if (thumb is not null) thumb.LocalRotation = Rotations.Euler(curl * 30f, 0f, (22f + 18f * spread - curl * 20f) * side);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
