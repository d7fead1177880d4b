using System.Collections;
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
        StartCoroutine(Push());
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

    private IEnumerator Push()
    {
        curLocalPose = _circlePosition;
        var reach = PushReach;
        float total = MathF.Max(_pushAnimationTime, 1e-4f);
        float outTime = total * PushOutShare;
        float elapsed = 0f;
        while (outTime >= elapsed)
        {
            elapsed += World.Time.DeltaTime;
            Place(reach * Math.Clamp(elapsed / outTime, 0f, 1f));
            yield return null;
        }
        while (elapsed <= total)
        {
            elapsed += World.Time.DeltaTime;
            Place(reach * (1f - Math.Clamp((elapsed - outTime) / (total - outTime), 0f, 1f)));
            yield return null;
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
