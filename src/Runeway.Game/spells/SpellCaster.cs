using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;

namespace Runeway.Game.Spells;

/// <summary>
/// Turns its driver's three calls (start a spell kind, feed it a turning speed every frame, stop
/// it) into the life of one spell behaviour at a time, created under the cast point from the
/// loaded magic. The player's caster is driven by the spell wheel, an enemy's by its own timer.
/// The player's state machine switches the caster off outside the casting state: a running spell
/// is then stopped (as unsuccessful) and no new one starts.
/// </summary>
public class SpellCaster : Component, ISpellListener
{
    internal SpellUIController? _connectedSpellUIController;
    internal HealthContainer? _connectedHealthContainer;
    internal Transform? _castPoint;
    internal SpellLoader? _spellLoader;
    private ISpellComponent? _castingSpell;

    /// <summary>The magic the caster's loader holds.</summary>
    public MagicSO? UsingMagic => _spellLoader?.ConnectedMagicSO;

    public HealthContainer? ConnectedHealthContainer => _connectedHealthContainer;

    /// <summary>The running spell's power; 0 while idle.</summary>
    public float CurentSpellPower => _castingSpell?.GetSpellPower() ?? 0f;

    /// <summary>The running spell behaviour, if any.</summary>
    internal ISpellComponent? CastingSpell => _castingSpell;

    internal Transform? CastPoint => _castPoint;

    internal SpellLoader? SpellLoader => _spellLoader;

    protected override void Awake() => _connectedSpellUIController?.SetConnectedCaster(this);

    protected override void OnDisable() => StopCasting(false);

    /// <summary>Starts a new spell of <paramref name="spellType"/>, replacing any running one.</summary>
    public void StartCast(SpellType spellType)
    {
        if (!IsActiveAndEnabled)
        {
            World.Log.Info(">>>{0}>>> is switched off; no {1} spell is started", this, spellType);
            return;
        }
        var spell = _spellLoader?.GetSpellSO(spellType);
        if (spell?.SpellComponent is not { } template)
        {
            // Nothing to cast: a running spell goes on, an idle wheel goes back to its buttons.
            World.Log.Warning(">>>{0}>>> the magic {1} has no {2} spell", this, UsingMagic?.ToString() ?? "none", spellType);
            if (_castingSpell is null) _connectedSpellUIController?.StopCastingByPlayer(0);
            return;
        }
        // Behaviours come and go at every cast: a removed one is shown again instead of made anew.
        var created = Copies.Take(World, template, _castPoint ?? Transform);
        var behaviour = created.GetComponent<SpellComponent>();
        if (behaviour is null)
        {
            World.Log.Warning(">>>{0}>>> the template {1} of {2} carries no spell behaviour", this, template.Name, spell);
            Copies.Remove(World, created);
            if (_castingSpell is null) _connectedSpellUIController?.StopCastingByPlayer(0);
            return;
        }
        if (_castingSpell is not null) StopCasting(false);
        _castingSpell = behaviour;
        behaviour.StartCasting(this, spell);
        if (IsPlayers) GameSounds.ChargeStarted(World);
    }

    /// <summary>The caster the wheel drives: only the player's charge is heard.</summary>
    private bool IsPlayers => _connectedSpellUIController is not null;

    /// <summary>One frame of the driver's signed turning speed, in degrees per second.</summary>
    public void CastingDelta(float value)
    {
        if (_castingSpell is not { } spell) return;
        spell.KeepCasting(value);
        if (IsPlayers && _castingSpell is not null) GameSounds.Charging(World, CurentSpellPower);
    }

    /// <summary>Ends the running spell; nothing happens while idle.</summary>
    public void StopCasting(bool isSuccessful = true)
    {
        var spell = _castingSpell;
        if (spell is null) return;
        // Cleared first: a spell that ends itself while stopping must not be stopped twice.
        _castingSpell = null;
        if (IsPlayers) GameSounds.ChargeEnded(World, isSuccessful);
        spell.StopCasting(isSuccessful);
        _connectedSpellUIController?.SpellCastComplited();
    }

    public void SetActualSpellStatus(float spellValue) { }

    public void SpellCastedSuccesfully(bool successful = true) { }

    /// <summary>Stops the running spell and puts the wheel back to its buttons.</summary>
    public void BreakCastingByCastedSuccessfully(bool isSuccessful = true)
    {
        StopCasting(isSuccessful);
        _connectedSpellUIController?.StopCastingByPlayer(0);
    }
}
