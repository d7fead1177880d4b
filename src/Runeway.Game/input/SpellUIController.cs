using Runeway.Engine.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>The spell wheel: drives the player's caster and hears when its casts end.</summary>
public class SpellUIController : Component
{
    /// <summary>The caster this wheel drives; the caster registers itself when it wakes.</summary>
    public virtual void SetConnectedCaster(SpellCaster caster) { }

    /// <summary>A cast of the connected caster has ended.</summary>
    public virtual void SpellCastComplited() { }

    /// <summary>Puts the wheel back to its spell buttons.</summary>
    public virtual void StopCastingByPlayer(int typeOfStop) { }
}
