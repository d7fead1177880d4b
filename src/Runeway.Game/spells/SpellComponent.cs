using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// One cast of a spell: created by the caster when the cast starts and removed when it stops.
/// Every frame it turns the driver's turning speed into spell power (a full turn of 360 degrees
/// at gain 1 adds 1.0 in the base rule) and lets the spell kind act on it.
/// </summary>
public abstract class SpellComponent : Component, ISpellComponent, IReusedCopy
{
    /// <summary>Degrees of turn that add 1.0 power in the base rule.</summary>
    public const float BaseDegreesPerPower = 360f;

    protected float _spellPower;
    protected float _lastDeltaPower;
    protected ISpellListener? _spellListener;
    protected SpellSO? _referenceSpellSO;
    internal float _powerPlexer = 1f;
    private bool _stopped;

    /// <summary>The display name of the spell kind.</summary>
    public abstract string SpellName { get; }

    public SpellSO? ReferenceSpellSO => _referenceSpellSO;

    /// <summary>Whether the cast has been stopped (the object is on its way out).</summary>
    public bool IsStopped => _stopped;

    public virtual void StartCasting(ISpellListener spellListener, SpellSO spellSO)
    {
        _spellListener = spellListener;
        _referenceSpellSO = spellSO;
        World.Log.Info("StartCasting {0}, {1}", spellSO.SpellType, this);
        _OnStartCasting();
    }

    public virtual void KeepCasting(float angleFrameSpeed)
    {
        if (_stopped) return;
        _lastDeltaPower = _powerPlexer * angleFrameSpeed;
        _UpdatePowerValue();
        _spellListener?.SetActualSpellStatus(_spellPower);
        _OnCasting();
    }

    /// <summary>Ends the cast once: the spell kind's stop, then the behaviour's object goes with every child still under it.</summary>
    public virtual void StopCasting(bool isSuccessfull = true)
    {
        if (_stopped) return;
        _stopped = true;
        _OnStopCasting(isSuccessfull);
        if (IsAlive) Copies.Remove(World, GameObject);
    }

    /// <summary>The cast is over and the behaviour put away: the next cast starts from nothing.</summary>
    public virtual void OnPutAway()
    {
        _spellPower = 0f;
        _lastDeltaPower = 0f;
        _spellListener = null;
        _referenceSpellSO = null;
        _stopped = false;
    }

    public virtual float GetSpellPower() => _spellPower;

    protected abstract void _OnStartCasting();

    protected abstract void _OnCasting();

    protected abstract void _OnStopCasting(bool isSuccessfully);

    protected virtual void _UpdatePowerValue() => _spellPower += _lastDeltaPower * World.Time.DeltaTime / BaseDegreesPerPower;

    /// <summary>The remainder of division by 1 with the sign kept (1.25 gives 0.25, -1.25 gives -0.25).</summary>
    protected static float WrapKeepingSign(float power) => power % 1f;
}
