using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// Puts a shield in front of the caster that stands while the wheel turns faster than 10 degrees
/// a second and fades out over 1.618 s when it turns slower; hidden, its box collider is off, so
/// it lets everything through, and it keeps 1 hit point. It starts as its template has it (hit
/// points, collider): the first frame of casting decides whether it stands or begins to fade.
/// Every full unit of power, either way, adds a hit point; damage taken costs power.
/// </summary>
public class ShieldSpellComponent : SpellComponent
{
    public const float _DEFAULTHIDING = 1.618f;

    /// <summary>Input speed (degrees per second after the gain) above which the shield stands.</summary>
    public const float ShowSpeed = 10f;

    protected Shield? _shieldObject;
    protected bool _shieldDestroyed = true;
    private BoxCollider? _shieldCollider;
    // The fade-out under way: kept as a time spent rather than a timed sequence, since a shield
    // fades at every slow stretch; it goes on once a frame after the updates, from the next frame.
    private bool _fading;
    private float _fadeSpent;
    private int _fadeFrame;
    private bool _hidden;
    private readonly Shield.onShieldDestroyed _onShieldDestroyed;
    private readonly Shield.onShieldHPChanged _onShieldDamaged;

    // Made with the component (a pooled copy made as a spare is first used in a fight).
    public ShieldSpellComponent() { _onShieldDestroyed = _OnShieldDestroyed; _onShieldDamaged = _OnShieldDamaged; }

    public override string SpellName => "Shield";

    public Shield? ShieldObject => _shieldObject.InPlay() ? _shieldObject : null;

    public bool IsShieldDestroyed => _shieldDestroyed;

    /// <summary>Hidden after a fade-out, until the wheel turns fast again.</summary>
    public bool IsShieldHidden => _hidden;

    public bool IsFading => _fading;

    protected override void _OnStartCasting()
    {
        var template = _referenceSpellSO?.MainConnectedTemplateObject;
        _shieldObject = template is null ? null : Copies.Take(World, template, Transform).GetComponent<Shield>();
        if (_shieldObject is null)
        {
            World.Log.Warning(">>>{0}>>> {1} holds no shield", this, _referenceSpellSO?.ToString() ?? "no spell");
            return;
        }
        _shieldCollider = _shieldObject.GetComponent<BoxCollider>();
        _shieldObject.Initialise(_onShieldDestroyed, _onShieldDamaged);
        _shieldDestroyed = false;
    }

    protected override void _UpdatePowerValue()
    {
        _spellPower += _lastDeltaPower / BaseDegreesPerPower * World.Time.DeltaTime;
        if (_spellPower >= 1f || _spellPower <= -1f)
        {
            if (!_shieldDestroyed) _shieldObject?.HealthContainer?.ChangeHP(1);
            _spellPower = WrapKeepingSign(_spellPower);
        }
    }

    protected override void _OnCasting()
    {
        if (MathF.Abs(_lastDeltaPower) > ShowSpeed)
        {
            _StopFading();
            _TurnShieldOn();
            if (!_shieldDestroyed) _shieldObject?.Rotate(_lastDeltaPower * World.Time.DeltaTime);
        }
        else if (!_hidden && !IsFading && !_shieldDestroyed)
        {
            // One fade-out per slow stretch: it runs from the moment the wheel slowed down.
            _StartFading();
        }
    }

    protected override void _OnStopCasting(bool isSuccessfully)
    {
        _HideInstantly();
        Copies.Remove(World, GameObject);
    }

    public override void OnPutAway()
    {
        base.OnPutAway();
        _shieldObject = null;
        _shieldCollider = null;
        _shieldDestroyed = true;
        _fading = false;
        _hidden = false;
    }

    private void _TurnShieldOn()
    {
        if (_shieldDestroyed || _shieldObject is null) return;
        _hidden = false;
        _shieldObject.SetShieldValue(1f);
        if (_shieldCollider is { } c) c.Enabled = true;
    }

    private void _HideInstantly()
    {
        if (_shieldDestroyed || !_shieldObject.InPlay()) return;
        _hidden = true;
        _shieldObject.SetShieldValue(0f);
        if (_shieldCollider is { } c) c.Enabled = false;
        _shieldObject.HealthContainer?.SetHP(1);
    }

    private void _StopFading() => _fading = false;

    private void _StartFading()
    {
        _fading = true;
        _fadeSpent = 0f;
        _fadeFrame = World.Time.FrameCount;
        _FadeStep();
    }

    protected override void LateUpdate()
    {
        if (_fading && World.Time.FrameCount > _fadeFrame) _FadeStep();
    }

    protected override void OnDisable() => _fading = false;

    /// <summary>One frame of the fade-out: the shield thins over 1.618 s, then hides.</summary>
    private void _FadeStep()
    {
        if (!_shieldDestroyed && _fadeSpent < _DEFAULTHIDING)
        {
            _fadeSpent += World.Time.DeltaTime;
            _shieldObject?.SetShieldValue(Math.Max(0f, 1f - _fadeSpent / _DEFAULTHIDING));
            return;
        }
        _fading = false;
        _HideInstantly();
    }

    /// <summary>Damage taken costs power; the next frame turns a full unit of it back into a hit point.</summary>
    private void _OnShieldDamaged(float hpDelta) => _spellPower -= hpDelta;

    private void _OnShieldDestroyed()
    {
        World.Log.Warning("shield was destroyed");
        _shieldDestroyed = true;
        // Only a shield broken during its cast ends the cast: one removed with a finished cast
        // must not stop whatever spell the caster runs by now.
        if (!IsStopped) _spellListener?.BreakCastingByCastedSuccessfully(true);
    }
}
