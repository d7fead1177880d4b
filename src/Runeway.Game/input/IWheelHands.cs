using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>What the spell wheel tells the caster's hands, so they raise, hold and wind the spell it casts.</summary>
public interface IWheelHands
{
    /// <summary>The wheel appeared: raise the hands.</summary>
    void StartCasting();

    /// <summary>A cast ended: back to the ready pose.</summary>
    void StopCastingSpell();

    /// <summary>The player moves on: lower the hands.</summary>
    void StopCastingComplitely();

    void LoadSpell(SpellType spellType, MagicSO? magic);

    /// <summary>The wheel's angle, degrees in [0, 360), every frame once a spell was chosen.</summary>
    void UpdateRotationValue(float zAngle);
}
