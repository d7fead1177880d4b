using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The clips of the onlookers and bystanders, played by moving their pieces: a restless idle,
/// and the celebrations "Cheer" (jumping with both arms waving), "Jump", "Wave" and "Spin".
/// Each figure starts at its own phase, so a crowd never moves in step.
/// </summary>
public sealed class FigurePose : Component
{
    public const string IdleState = "Idle";
    public const string CheerState = "Cheer";
    public const string JumpState = "Jump";
    public const string WaveState = "Wave";
    public const string SpinState = "Spin";

    internal Animator? _animator;
    internal Transform? _body;
    internal Transform? _leftArm;
    internal Transform? _rightArm;

    private Vector3 _bodyRest;
    private float _phase;
    private float _clock;

    protected override void Awake()
    {
        if (_body is not null) _bodyRest = _body.LocalPosition;
        _phase = World.Random.Range(0f, MathF.Tau);
        if (_animator is { CurrentState: "" }) _animator.Play(IdleState);
    }

    protected override void Update()
    {
        if (_animator is null) return;
        _clock += World.Time.DeltaTime * _animator.Speed;
        float t = _clock + _phase;
        switch (_animator.CurrentState)
        {
            case CheerState:
                Pose(MathF.Abs(MathF.Sin(t * 7f)) * 0.22f, 145f + 25f * MathF.Sin(t * 11f), 145f - 25f * MathF.Sin(t * 11f), 0f);
                break;
            case JumpState:
                Pose(MathF.Max(0f, MathF.Sin(t * 5f)) * 0.45f, 120f, 120f, 0f);
                break;
            case WaveState:
                Pose(0f, 10f, 140f + 30f * MathF.Sin(t * 9f), 0f);
                break;
            case SpinState:
                Pose(0.05f, 90f, 90f, t * 300f);
                break;
            default:
                Pose(MathF.Abs(MathF.Sin(t * 1.3f)) * 0.03f, 12f + 5f * MathF.Sin(t * 1.1f), 12f - 5f * MathF.Sin(t * 1.1f), 8f * MathF.Sin(t * 0.7f));
                break;
        }
    }

    /// <summary>Arms are raised sideways by degrees from hanging (0) to straight up (180).</summary>
    private void Pose(float lift, float leftRaise, float rightRaise, float turn)
    {
        if (_body is not null)
        {
            _body.LocalPosition = _bodyRest + new Vector3(0f, lift, 0f);
            _body.LocalRotation = Rotations.Euler(0f, turn, 0f);
        }
        // The left arm hangs on the -X side: raising it outwards turns it the negative way about Z.
        if (_leftArm is not null) _leftArm.LocalRotation = Rotations.Euler(0f, 0f, -leftRaise);
        if (_rightArm is not null) _rightArm.LocalRotation = Rotations.Euler(0f, 0f, rightRaise);
    }
}
