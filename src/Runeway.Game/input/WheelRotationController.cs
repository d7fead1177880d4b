using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>
/// Turns the wheel image with the finger circling its centre and measures the turn: every frame
/// the signed angle the finger swept about the centre (counter-clockwise positive) turns the
/// image and, over the time it took, is the speed the wheel feeds to the caster (measured over at
/// least the last 1/60 s: see <see cref="RecentTurns"/>). When the
/// finger is lifted (or lost) the cast ends as a success.
/// </summary>
public class WheelRotationController : Component
{
    /// <summary>Radians to degrees, as the angle has always been converted.</summary>
    public const double RadToDeg = 57.29578;

    internal float _lastFrameRotatingSpeed;
    internal RectTransform? _rotatingImage;
    internal Vector2 _rotatingCenterPoint;
    internal Camera? _mainCamera;
    internal Vector2 _lastPosition;
    internal CustomTouch _connectedTouch;
    internal bool _enabled;
    internal SpellCaster? _spellCaster;
    private readonly RecentTurns _turns = new();

    /// <summary>Signed turning speed of the last frame, degrees per second (counter-clockwise positive).</summary>
    public float LastFrameRotatingSpeed => _lastFrameRotatingSpeed;

    /// <summary>The wheel image's turn in degrees, in [0, 360).</summary>
    public float CurrentZAngle
    {
        get
        {
            if (_rotatingImage is null) return 0f;
            float a = _rotatingImage.ZRotation % 360f;
            if (a < 0f) a += 360f;
            return a >= 360f ? 0f : a;
        }
    }

    /// <summary>The wheel's centre on the screen, pixels (y up), as of the last frame.</summary>
    public Vector2 RotatingCenterPoint => _rotatingCenterPoint;

    public bool IsRotating => _enabled;

    /// <summary>Following a finger that is still on the screen.</summary>
    public bool IsHeld => _enabled && _connectedTouch.TryGetPosition(out _);

    public RectTransform? RotatingImage => _rotatingImage;

    /// <summary>The camera whose picture the wheel's canvas is drawn over; found at the first frame when none is set.</summary>
    public Camera? MainCamera => _mainCamera;

    /// <summary>Follows <paramref name="customTouch"/> from where it is now.</summary>
    public void StartRotating(CustomTouch customTouch)
    {
        customTouch.InitializeCustomTouch(_rotatingImage);
        // With no finger down (a press made from code) the wheel starts where the touch began and
        // notices at its next frame that nothing is held.
        _lastPosition = customTouch.TryGetPosition(out var p) ? p : customTouch.StartPosition;
        _connectedTouch = customTouch;
        _lastFrameRotatingSpeed = 0f; // a new cast never inherits the last one's speed
        _turns.Clear();
        UpdateCentre();
        _enabled = true;
    }

    public void StopRotating()
    {
        _enabled = false;
        _lastFrameRotatingSpeed = 0f;
    }

    protected override void Start()
    {
        _mainCamera ??= Camera.Main(World);
        UpdateCentre();
    }

    protected override void Update()
    {
        if (!_enabled || !_connectedTouch.TryGetPosition(out var p))
        {
            EndCast();
            return;
        }
        // Read every frame: the window (and with it the wheel) may change size while a finger is down.
        UpdateCentre();
        float angle = SignedAngle(_lastPosition - _rotatingCenterPoint, p - _rotatingCenterPoint);
        float dt = World.Time.DeltaTime;
        // A paused frame has no time to divide by: no speed, though the image still follows the finger.
        _lastFrameRotatingSpeed = dt > 0f ? _turns.Speed(angle, dt) : 0f;
        if (_rotatingImage is not null) _rotatingImage.ZRotation += angle;
        _lastPosition = p;
        if (!CustomTouch.IsEnabled) EndCast();
    }

    /// <summary>
    /// The angle in degrees from <paramref name="a"/> to <paramref name="b"/>: positive when b lies
    /// counter-clockwise of a on the screen (y up), 0 when either is the zero vector.
    /// </summary>
    public static float SignedAngle(Vector2 a, Vector2 b)
    {
        double m = Math.Sqrt(((double)a.X * a.X + (double)a.Y * a.Y) * ((double)b.X * b.X + (double)b.Y * b.Y));
        if (m < 1e-15) return 0f;
        double cos = Math.Clamp(((double)a.X * b.X + (double)a.Y * b.Y) / m, -1.0, 1.0);
        double angle = Math.Acos(cos) * RadToDeg;
        double cross = (double)a.X * b.Y - (double)a.Y * b.X;
        return (float)(cross >= 0 ? angle : -angle);
    }

    /// <summary>
    /// Where the camera sees the wheel image, in pixels. The wheel's canvas lies over the camera's
    /// whole picture, so that is the image's own place on the screen, whichever camera draws behind it.
    /// </summary>
    private void UpdateCentre()
    {
        if (_rotatingImage is null) return;
        if (_rotatingImage.LayoutPass < 0) World.UI.Layout();
        _rotatingCenterPoint = _rotatingImage.ScreenCenter;
    }

    private void EndCast()
    {
        // Ended only once: the wheel switches this component off when the caster reports back.
        _enabled = false;
        _lastFrameRotatingSpeed = 0f;
        // The wheel's own caster, never just the first in the scene: enemy casters carry one too.
        _spellCaster?.BreakCastingByCastedSuccessfully(true);
    }
}
