using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// The laser spell's beam. Past power 1 it burns while the power's magnitude grows faster than a
/// minimum rate; the faster it grows, the longer the beam. While it burns it strikes 20 times a
/// second at the first thing its ray touches, placing its hit object there for one strike.
/// </summary>
public class Laser : AttackObject, ISpellParented
{
    internal Template? _laserHitObject;
    internal ParticleEffect? _mainLaserParticleObjects;
    /// <summary>
    /// Power is a float summed frame by frame, so the growth measured from it wobbles by a few
    /// millionths: growth within this of the minimum counts as the minimum and does not burn.
    /// </summary>
    public const float PowerSpeedTolerance = 1e-4f;

    internal float _defaultLaserLength = 10f;
    internal float _defaultLaserDamageDeltaTime = 0.05f;
    internal float _minLaserDistance = 3f;
    internal float _minPowerSpeed = 0.03f;
    internal float _maxLaserDistance = 13f;
    internal float _maxPowerSpeed = 0.5f;
    internal float _curentLaserLength;
    internal float _lastPowerValue;
    internal bool _lastLaserState;
    internal Transform? _selfTransform;
    protected LaserSpellComponent? _laserSpellComponent;

    /// <summary>A solid core drawn along the beam up to what it strikes; optional.</summary>
    internal Transform? _beamCore;

    /// <summary>Strikes one frame may make up for (a frame as long as the host allows spans two).</summary>
    public const int MaxStrikesPerFrame = 4;

    private readonly TimedCopies _hits = new();
    private bool _tooWeakReported;
    private float _coreLength;
    // The strike clock while the beam burns: the next strike's game time, and the frame it started in.
    private bool _striking;
    private double _nextStrike;
    private int _strikeFrame;

    public bool IsOn => _lastLaserState;

    public float CurentLaserLength => _curentLaserLength;

    /// <summary>Hit objects shown since the beam was made.</summary>
    public int StrikeCount => _hits.Shown;

    internal TimedCopies Hits => _hits;

    public void ConnectSpell(AttackSpellComponent spellComponent)
    {
        if (_laserSpellComponent is null && spellComponent is LaserSpellComponent laser) _laserSpellComponent = laser;
    }

    public override void Initialize(defaultVoidDelegate? onDestroyAction, HealthContainer? ignoringHealthContainer)
    {
        base.Initialize(onDestroyAction, ignoringHealthContainer);
        _SwitchOff();
        _selfTransform = Transform;
    }

    public override void UpdateState()
    {
        float p = _laserSpellComponent.InPlay() ? _laserSpellComponent.GetSpellPower() : 0f;
        if (MathF.Abs(p) <= 1f)
        {
            // Said once per weak stretch: the beam is asked every frame.
            if (!_tooWeakReported) World.Log.Info(">>>{0}>>>curent Power Is Too week", this);
            _tooWeakReported = true;
            if (_lastLaserState) _SwitchOff();
            _lastLaserState = false;
            _lastPowerValue = p;
            return;
        }
        _tooWeakReported = false;
        float dt = World.Time.DeltaTime;
        float speed = dt > 0f ? (p - _lastPowerValue) / dt * (_lastPowerValue >= 0f ? 1f : -1f) : 0f;
        float clamped = Math.Clamp(speed, _minPowerSpeed, _maxPowerSpeed);
        bool on = speed > _minPowerSpeed + PowerSpeedTolerance;
        if (on != _lastLaserState) World.Log.Info(">>>{0}>>>Updating state, the powerChange speed is {1}, other vals: {2}, {3}", this, speed, clamped, on);
        if (on)
        {
            bool switchingOn = !_lastLaserState;
            if (switchingOn) _SwitchOn();
            _SetLength(_minLaserDistance + clamped / _maxPowerSpeed * (_maxLaserDistance - _minLaserDistance), switchingOn);
        }
        else if (_lastLaserState)
        {
            _SwitchOff();
        }
        _lastPowerValue = p;
        _lastLaserState = on;
    }

    /// <summary>The beam keeps its own size.</summary>
    public override void ScaleObject(float value) { }

    /// <summary>The beam ends with the cast, at once: it must not strike again in the frame before it is removed.</summary>
    public override void ReleaseObject(float realeasingValue)
    {
        _SwitchOff();
        _lastLaserState = false;
        Copies.Remove(World, GameObject);
    }

    /// <summary>Put away with its cast: its strikes go dark with it and the next cast starts it afresh.</summary>
    public override void OnPutAway()
    {
        _hits.HideAll();
        _laserSpellComponent = null;
        _lastPowerValue = 0f;
        _lastLaserState = false;
        _curentLaserLength = 0f;
        _tooWeakReported = false;
        _coreLength = 0f;
        base.OnPutAway();
    }

    protected override void Update()
    {
        _hits.HideExpired(World.Time.Time);
        if (_beamCore is not null && _lastLaserState) _beamCore.LocalScale = new Vector3(1f, 1f, _coreLength);
    }

    protected override void OnDestroy()
    {
        _hits.DestroyAll(World);
        base.OnDestroy();
    }

    private void _SwitchOn()
    {
        _mainLaserParticleObjects?.Play(withChildren: true);
        _coreLength = 0f;
        _beamCore?.GameObject.SetActive(true);
        if (GameObject.ActiveInHierarchy) StartStrikes();
    }

    private void _SwitchOff()
    {
        _mainLaserParticleObjects?.Stop(withChildren: true);
        _beamCore?.GameObject.SetActive(false);
        StopAllCoroutines();
        _striking = false;
    }

    private void _SetLength(float length, bool report)
    {
        _curentLaserLength = length;
        float multiplier = _defaultLaserLength > 0f ? length / _defaultLaserLength : 1f;
        if (_mainLaserParticleObjects is not null) _mainLaserParticleObjects.StartLifetimeMultiplier = multiplier;
        if (report)
        {
            World.Log.Info(">>>{0}>>> curent length is {1}", this, length);
            World.Log.Info(">>>{0}>>> curent length is {1}, the time multiplier is {2}", this, length, multiplier);
        }
    }

    /// <summary>
    /// Strikes keep a clock of their own, so the beam strikes 20 times a second at any frame rate:
    /// waiting 0.05 s from each frame that struck would strike only every third frame at 60 Hz,
    /// every second one at 30 Hz (15 a second), and so on. A frame that spans two strike times
    /// strikes twice; a stall owes no more than a few. The clock is run from the late update (after
    /// every update, as a timed sequence would run) rather than by a sequence of its own, which
    /// every switching on would start anew.
    /// </summary>
    private void StartStrikes()
    {
        _striking = true;
        _nextStrike = World.Time.Time + _defaultLaserDamageDeltaTime;
        _strikeFrame = World.Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        // Never in the frame it started: the first strike waits for a frame, as it always has.
        if (!_striking || World.Time.FrameCount <= _strikeFrame) return;
        double now = World.Time.Time;
        int due = 0;
        while (now >= _nextStrike - 1e-9 && due < MaxStrikesPerFrame)
        {
            due++;
            _nextStrike += _defaultLaserDamageDeltaTime;
        }
        if (now >= _nextStrike) _nextStrike = now + _defaultLaserDamageDeltaTime;
        for (int i = 0; i < due && _striking; i++) _StrikeOnce();
    }

    protected override void OnDisable() => _striking = false;

    private void _StrikeOnce()
    {
        var from = _selfTransform ?? Transform;
        if (World.Physics.Raycast(from.Position, from.Forward, out var hit, _curentLaserLength))
        {
            _coreLength = hit.Distance;
            if (_laserHitObject is { } template) _hits.Show(World, template, hit.Point, World.Time.Time + _defaultLaserDamageDeltaTime);
        }
        else
        {
            _coreLength = _curentLaserLength;
        }
    }
}
