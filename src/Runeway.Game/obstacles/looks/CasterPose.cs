using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The enemy caster's clips, played by moving its pieces: a hovering idle, the cast (arms rise
/// and the orb between the hands swells, then the arms throw forward and fall back), the death
/// (the figure topples backwards and stays down) and the victory (arms up, bouncing).
/// It reads the animator's state and the two speed parameters the caster animator sets.
/// </summary>
public sealed class CasterPose : Component
{
    public const string IdleState = "Idle";
    public const float DeathFallTime = 0.7f;

    internal Animator? _animator;
    internal Transform? _body;
    internal Transform? _leftArm;
    internal Transform? _rightArm;
    internal Transform? _orb;
    internal float _baseCastTime = 1.6f;
    internal float _baseAfterCastTime = 1.1f;

    private Vector3 _bodyRest;
    private float _clock;

    protected override void Awake()
    {
        if (_body is not null) _bodyRest = _body.LocalPosition;
        if (_animator is null) return;
        _animator.MapTrigger(BaseCasterAnimator.CastTrigger, BaseCasterAnimator.CastTrigger);
        _animator.MapTrigger(BaseCasterAnimator.DeadTrigger, BaseCasterAnimator.DeadTrigger);
        _animator.MapTrigger(BaseCasterAnimator.VictoryTrigger, BaseCasterAnimator.VictoryTrigger);
        _animator.MapTrigger(BaseCasterAnimator.BackToGameTrigger, IdleState);
        _animator.Play(IdleState);
    }

    protected override void Update()
    {
        if (_animator is null) return;
        _clock += World.Time.DeltaTime;
        float t = _animator.StateTime;
        switch (_animator.CurrentState)
        {
            case BaseCasterAnimator.CastTrigger:
                Cast(t);
                break;
            case BaseCasterAnimator.DeadTrigger:
                Dead(t);
                break;
            case BaseCasterAnimator.VictoryTrigger:
                Victory(t);
                break;
            default:
                Idle(0f);
                break;
        }
    }

    private void Cast(float t)
    {
        float castSpeed = Speed(BaseCasterAnimator.CastSpeed);
        float castEnd = _baseCastTime / castSpeed;
        if (t < castEnd)
        {
            // Arms rise from the sides to point at the target; the orb swells with the charge.
            float k = Smooth(t / castEnd);
            Arms(Lerp(15f, 95f, k), Lerp(20f, 8f, k));
            Orb(0.25f + 0.85f * k);
            Hover(0.6f);
            return;
        }
        float afterSpeed = Speed(BaseCasterAnimator.AfterCastSpeed);
        float a = (t - castEnd) * afterSpeed / _baseAfterCastTime;
        if (a >= 1f)
        {
            Idle(0f);
            return;
        }
        // A short thrust forward, then the arms sink back to rest.
        float thrust = a < 0.2f ? a / 0.2f : 1f - (a - 0.2f) / 0.8f;
        Arms(Lerp(15f, 95f, Smooth(1f - a)), 8f + 12f * a);
        Orb(0.25f);
        Hover(1f, lean: -12f * Math.Clamp(thrust, 0f, 1f));
    }

    private void Dead(float t)
    {
        float k = Smooth(Math.Clamp(t / DeathFallTime, 0f, 1f));
        Arms(Lerp(15f, -40f, k), Lerp(20f, 70f, k));
        Orb(Lerp(0.25f, 0f, k));
        if (_body is not null)
        {
            _body.LocalPosition = _bodyRest + new Vector3(0f, -0.25f * k, 0.35f * k);
            _body.LocalRotation = Rotations.Euler(80f * k, 0f, 0f);
        }
    }

    private void Victory(float t)
    {
        float wave = MathF.Sin(t * 9f);
        Arms(165f + 12f * wave, 25f);
        Orb(0.4f + 0.1f * wave);
        if (_body is not null)
        {
            _body.LocalPosition = _bodyRest + new Vector3(0f, MathF.Abs(MathF.Sin(t * 6f)) * 0.16f, 0f);
            _body.LocalRotation = Rotations.Euler(0f, MathF.Sin(t * 3f) * 20f, 0f);
        }
    }

    private void Idle(float lean)
    {
        float sway = MathF.Sin(_clock * 1.7f);
        Arms(15f + 6f * sway, 20f);
        Orb(0.25f);
        Hover(1f, lean);
    }

    /// <summary>A slow hover of the whole figure; <paramref name="amount"/> calms it while charging.</summary>
    private void Hover(float amount, float lean = 0f)
    {
        if (_body is null) return;
        _body.LocalPosition = _bodyRest + new Vector3(0f, MathF.Sin(_clock * 2.2f) * 0.05f * amount, 0f);
        _body.LocalRotation = Rotations.Euler(lean, 0f, 0f);
    }

    /// <summary>Both arms at a pitch (0 hanging, 90 pointing ahead, 180 up) spread by <paramref name="spread"/> degrees from the body.</summary>
    private void Arms(float pitch, float spread)
    {
        if (_leftArm is not null) _leftArm.LocalRotation = Rotations.Euler(pitch, 0f, -spread);
        if (_rightArm is not null) _rightArm.LocalRotation = Rotations.Euler(pitch, 0f, spread);
    }

    private void Orb(float scale)
    {
        if (_orb is not null) _orb.LocalScale = new Vector3(MathF.Max(scale, 0f) * 0.3f);
    }

    private float Speed(string parameter)
    {
        float s = _animator!.GetFloat(parameter);
        return s > 1e-4f && float.IsFinite(s) ? s : 1f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
