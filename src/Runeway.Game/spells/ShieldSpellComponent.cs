using System.Collections;
using Runeway.Engine.Timing;
using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// Puts a shield in front of the caster that stands while the wheel turns faster than 10 degrees
/// a second and fades out over 1.618 s when it turns slower; hidden, it lets everything through
/// and keeps 1 hit point. Every full unit of power, either way, adds a hit point; damage taken
/// costs power.
/// </summary>
public class ShieldSpellComponent : SpellComponent
{
    public const float _DEFAULTHIDING = 1.618f;

    /// <summary>Input speed (degrees per second after the gain) above which the shield stands.</summary>
    public const float ShowSpeed = 10f;

    protected Shield? _shieldObject;
    protected bool _shieldDestroyed = true;
    private Coroutine? _fading;
    private bool _hidden;
    private Shield.onShieldDestroyed? _onShieldDestroyed;
    private Shield.onShieldHPChanged? _onShieldDamaged;

    public override string SpellName => "Shield";

    public Shield? ShieldObject => _shieldObject.InPlay() ? _shieldObject : null;

    public bool IsShieldDestroyed => _shieldDestroyed;

    /// <summary>Hidden after a fade-out (or before the wheel first turned fast enough).</summary>
    public bool IsShieldHidden => _hidden;

    public bool IsFading => _fading is { IsRunning: true };

    protected override void _OnStartCasting()
    {
        var template = _referenceSpellSO?.MainConnectedTemplateObject;
        _shieldObject = template is null ? null : Copies.Take(World, template, Transform).GetComponent<Shield>();
        if (_shieldObject is null)
        {
            World.Log.Warning(">>>{0}>>> {1} holds no shield", this, _referenceSpellSO?.ToString() ?? "no spell");
            return;
        }
        _shieldObject.Initialise(_onShieldDestroyed ??= _OnShieldDestroyed, _onShieldDamaged ??= _OnShieldDamaged);
        _shieldDestroyed = false;
        // It rises only once the wheel turns fast enough.
        _HideInstantly();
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
            _fading = StartCoroutine(_FadeOut());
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
        _shieldDestroyed = true;
        _fading = null;
        _hidden = false;
    }

    private void _TurnShieldOn()
    {
        if (_shieldDestroyed || _shieldObject is null) return;
        _hidden = false;
        _shieldObject.SetShieldValue(1f);
        if (_shieldObject.Collider is { } c) c.Enabled = true;
    }

    private void _HideInstantly()
    {
        if (_shieldDestroyed || !_shieldObject.InPlay()) return;
        _hidden = true;
        _shieldObject.SetShieldValue(0f);
        if (_shieldObject.Collider is { } c) c.Enabled = false;
        _shieldObject.HealthContainer?.SetHP(1);
    }

    private void _StopFading()
    {
        if (_fading is null) return;
        StopCoroutine(_fading);
        _fading = null;
    }

    private IEnumerator _FadeOut()
    {
        float spent = 0f;
        while (!_shieldDestroyed && spent < _DEFAULTHIDING)
        {
            spent += World.Time.DeltaTime;
            _shieldObject?.SetShieldValue(Math.Max(0f, 1f - spent / _DEFAULTHIDING));
            yield return null;
        }
        _fading = null;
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
