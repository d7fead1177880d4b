using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;

namespace Runeway.Game.Obstacles;

/// <summary>
/// A laser emitter: a beam along its forward direction, on a fixed period. In the active window
/// of each period it checks every frame what the beam touches and keeps the glow on that point;
/// the glow is what burns (see <see cref="LaserBurn"/>). Runs from its creation; every activation
/// starts one more periodic sequence beside the running ones, in step with them: it begins with
/// the next period of the first, so however often the laser woke, its beam keeps one rhythm and
/// its quiet stretch of every period stays whole.
/// </summary>
public class LaserController : ActivatableObstacleObject
{
    internal float _startDelay = 0.5f;
    internal float _activeTime = 4f;
    internal float _periodTime = 7f;
    internal float _maxLaserLength = 3f;
    internal GameObject? _laserObject;
    internal GameObject? _hitGlowObject;
    internal Vector3 _nanVector = new(-1000000f, -1000000f, -1000000f);

    private LaserBurn? _burn;
    private WaitForSeconds? _periodWait;
    private WaitForSeconds? _startWait;
    private int _lastCheckFrame = int.MinValue;
    private bool _touching;
    private int _periodsStarted;
    private int _hits;
    // Where each running periodic sequence began its current period (game seconds), one per sequence.
    private readonly List<double> _periodStarts = new(2);

    /// <summary>A hit check ran this frame or the one before: the beam is in its active window.</summary>
    public bool IsChecking => _lastCheckFrame >= World.Time.FrameCount - 1;

    public bool IsBeamShown => _laserObject is { ActiveSelf: true };

    public int PeriodsStarted => _periodsStarted;

    /// <summary>Hit checks that touched something.</summary>
    public int Hits => _hits;

    public float MaxLaserLength => _maxLaserLength;

    public GameObject? HitGlowObject => _hitGlowObject;

    public Vector3 NanVector => _nanVector;

    protected override void Awake()
    {
        _burn = _hitGlowObject?.GetComponent<LaserBurn>();
        _periodWait = new WaitForSeconds(_periodTime);
        _startWait = new WaitForSeconds(_startDelay);
        _EnableLaser(false);
        _EnableHitObject(false, _nanVector);
        Activate();
    }

    protected override void _OnActivate()
    {
        if (GameObject.ActiveInHierarchy) StartCoroutine(_periodStarts.Count == 0 ? _Periodic() : _InStep());
    }

    /// <summary>Waits for the next period of the first sequence, then runs a periodic sequence of its own from there.</summary>
    private IEnumerator _InStep()
    {
        double since = World.Time.Time - _periodStarts[0];
        double wait = _periodTime - since % _periodTime;
        // A waking in the very frame a period starts joins that one.
        if (wait < _periodTime - 1e-6) yield return new WaitForSeconds((float)wait);
        yield return _Periodic();
    }

    protected void _EnableLaser(bool enable)
    {
        if (_laserObject is not null && _laserObject.ActiveSelf != enable) _laserObject.SetActive(enable);
    }

    protected void _EnableHitObject(bool enable, Vector3 globalPosition)
    {
        if (_hitGlowObject is null) return;
        if (enable) _hitGlowObject.Transform.Position = globalPosition;
        if (_hitGlowObject.ActiveSelf != enable) _hitGlowObject.SetActive(enable);
    }

    /// <summary>
    /// Whether a hit check runs at <paramref name="time"/> (game seconds, now or later), going by
    /// the periods that run now; <paramref name="margin"/> seconds widen every active window.
    /// </summary>
    public bool ChecksAt(double time, float margin = 0f)
    {
        foreach (double start in _periodStarts)
        {
            double phase = (time - start) % _periodTime;
            if (phase < 0) phase += _periodTime;
            if (phase >= _startDelay - margin && phase <= _activeTime + margin) return true;
            // A window that ends after the period's end reaches into the next one.
            if (phase + _periodTime <= _activeTime + margin) return true;
        }
        return false;
    }

    private IEnumerator _Periodic()
    {
        int sequence = _periodStarts.Count;
        _periodStarts.Add(World.Time.Time);
        // A window that ends well before its period does is run inside this sequence, so a period
        // starts no sequence of its own; a longer one overlaps the next period and runs beside it.
        bool inline = _activeTime < _periodTime - InlineMargin;
        double periodEnd = 0;
        int periodFrame = 0;
        var untilPeriodEnd = new WaitUntil(() => World.Time.FrameCount > periodFrame && World.Time.Time >= periodEnd - 1e-9);
        while (true)
        {
            _periodStarts[sequence] = World.Time.Time;
            _periodsStarted++;
            periodEnd = World.Time.Time + _periodTime;
            periodFrame = World.Time.FrameCount;
            if (inline)
            {
                _EnableLaser(true);
                _EnableHitObject(true, _nanVector);
                yield return _startWait;
                float spent = _startDelay;
                while (spent <= _activeTime)
                {
                    _HitCheck();
                    spent += World.Time.DeltaTime;
                    yield return null;
                }
                yield return untilPeriodEnd;
            }
            else
            {
                StartCoroutine(_TurnOn());
                yield return _periodWait;
            }
            _EnableHitObject(false, _nanVector);
            _EnableLaser(false);
        }
    }

    /// <summary>Seconds by which a window must end before its period for both to run in one sequence.</summary>
    private const float InlineMargin = 1f;

    private IEnumerator _TurnOn()
    {
        _EnableLaser(true);
        _EnableHitObject(true, _nanVector);
        yield return _startWait;
        float spent = _startDelay;
        while (spent <= _activeTime)
        {
            _HitCheck();
            spent += World.Time.DeltaTime;
            yield return null;
        }
    }

    private void _HitCheck()
    {
        _lastCheckFrame = World.Time.FrameCount;
        if (World.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, _maxLaserLength))
        {
            // Said once per stretch of touching: the check runs every frame.
            if (!_touching) World.Log.Info("hitted");
            _touching = true;
            _hits++;
            _EnableHitObject(true, hit.Point);
            _burn?.Touch();
        }
        else
        {
            _touching = false;
            _EnableHitObject(true, _nanVector);
        }
    }
}
