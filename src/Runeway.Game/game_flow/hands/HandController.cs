using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The right hand: it rides a small circle in step with the spell wheel and gives a short push
/// (a recoil back and up) when a projectile leaves it. The circle lies in the parent's Y-Z plane;
/// the push moves along the hand's own back and up directions, on top of the circle.
/// </summary>
public class HandController : Component
{
    internal float _rotatingRadius = 0.08f;
    internal bool _pushAnimationPlays;
    internal float _pushAnimationTime = 0.35f;
    internal float _pushLen = 0.2f;
    internal Vector3 curLocalPose;

    // The place on the circle and the push on top of it are kept apart, so the wheel can keep
    // turning the hand while a push plays out.
    private Vector3 _circlePosition;
    private Vector3 _pushOffset;
    // The push under way: its reach, times and the frame it began in.
    private Vector3 _pushReach;
    private float _pushElapsed;
    private float _pushOut;
    private float _pushTotal;
    private int _pushFrame;

    public bool PushAnimationPlays => _pushAnimationPlays;

    /// <summary>Share of the push spent going out; the rest brings the hand back.</summary>
    public const float PushOutShare = 0.3f;

    protected override void OnEnable()
    {
        curLocalPose = Transform.LocalPosition;
        _circlePosition = curLocalPose;
        _pushOffset = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        _pushAnimationPlays = false;
        _pushOffset = Vector3.Zero;
        _circlePosition = curLocalPose;
        Transform.LocalPosition = curLocalPose;
    }

    /// <summary>Puts the hand at <paramref name="angle"/> degrees on its circle: (0, sin, cos) times the radius.</summary>
    public void SetRotationAngle(float angle)
    {
        float a = angle * (MathF.PI / 180f);
        _circlePosition = new Vector3(0f, MathF.Sin(a) * _rotatingRadius, MathF.Cos(a) * _rotatingRadius);
        Transform.LocalPosition = _circlePosition + _pushOffset;
    }

    /// <summary>Starts a push unless one is running (or the hand is hidden).</summary>
    public void PlayPushAnimation()
    {
        if (_pushAnimationPlays || !IsActiveAndEnabled) return;
        _pushAnimationPlays = true;
        curLocalPose = _circlePosition;
        _pushReach = PushReach;
        _pushTotal = MathF.Max(_pushAnimationTime, 1e-4f);
        _pushOut = _pushTotal * PushOutShare;
        _pushElapsed = 0f;
        _pushFrame = World.Time.FrameCount;
        PushStep();
    }

    /// <summary>The push goes on once a frame after the updates, from the frame after it began (a push comes with every shot, so it keeps no timed sequence).</summary>
    protected override void LateUpdate()
    {
        if (_pushAnimationPlays && World.Time.FrameCount > _pushFrame) PushStep();
    }

    /// <summary>Where a push takes the hand from its place: back along its forward and up a little, in the parent's space.</summary>
    public Vector3 PushReach
    {
        get
        {
            var rotation = Transform.LocalRotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            return -forward * _pushLen + up * (_pushLen * 0.4f);
        }
    }

    /// <summary>One frame of the push: out to its reach over the first share of its time, then back.</summary>
    private void PushStep()
    {
        if (_pushOut >= _pushElapsed)
        {
            _pushElapsed += World.Time.DeltaTime;
            Place(_pushReach * Math.Clamp(_pushElapsed / _pushOut, 0f, 1f));
            return;
        }
        if (_pushElapsed <= _pushTotal)
        {
            _pushElapsed += World.Time.DeltaTime;
            Place(_pushReach * (1f - Math.Clamp((_pushElapsed - _pushOut) / (_pushTotal - _pushOut), 0f, 1f)));
            return;
        }
        Place(Vector3.Zero);
        _pushAnimationPlays = false;
    }

    private void Place(Vector3 pushOffset)
    {
        _pushOffset = pushOffset;
        Transform.LocalPosition = _circlePosition + pushOffset;
    }
}
