using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>
/// The link between a casting screen and the player's caster: the caster registers itself, a spell
/// button picks the kind to cast, and the screen is told when casts end. Every time the screen is
/// shown it starts afresh: no kind chosen, no cast counted, nothing left running.
/// </summary>
public abstract class SpellUIController : Component
{
    internal SpellType _activeSpellType = SpellType.None;
    internal SpellCaster? _connectedSpellCaster;
    internal int _timeCasted;

    public SpellType ActiveSpellType => _activeSpellType;

    public SpellCaster? ConnectedSpellCaster => _connectedSpellCaster;

    /// <summary>Casts finished since the screen was last shown.</summary>
    public int TimeCasted => _timeCasted;

    /// <summary>Called by the caster when it is created.</summary>
    public virtual void SetConnectedCaster(SpellCaster spellCaster) => _connectedSpellCaster = spellCaster;

    /// <summary>Bound to each spell button, which passes its own container: that kind starts.</summary>
    public void SetSpellType(SpellDataContainer spellDataContainer)
    {
        _activeSpellType = spellDataContainer.SpellType;
        World.Log.Info("set activeSpellType = {0}", _activeSpellType);
        _OnStartCasting();
    }

    /// <summary>Called by the caster each time a spell stops.</summary>
    public virtual void SpellCastComplited() => _timeCasted++;

    /// <summary>
    /// Puts the screen back to its spell buttons. The caster calls it with 0 when a cast ended by
    /// itself or the finger was lost; a screen control may call it with 2, which waits a frame and
    /// then stops only if no finger is down.
    /// </summary>
    public abstract void StopCastingByPlayer(int typeOfStop = 0);

    // The screen's own steps; a controller that only listens to its caster needs none of them.
    protected virtual void _OnEnabled() { }

    protected virtual void _OnStartCasting() { }

    protected virtual void _OnKeepCasting() { }

    protected override void OnEnable()
    {
        // A spell left running ends first, so that it is not counted as a cast of this showing.
        _connectedSpellCaster?.StopCasting(true);
        _timeCasted = 0;
        _activeSpellType = SpellType.None;
        _OnEnabled();
    }

    protected override void Update()
    {
        if (_activeSpellType != SpellType.None) _OnKeepCasting();
    }
}
