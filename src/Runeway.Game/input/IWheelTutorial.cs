using Runeway.Game.Core;

namespace Runeway.Game.Input;

/// <summary>What the spell wheel asks of the tutorial: which spell kinds it may offer, and to refresh its hints.</summary>
public interface IWheelTutorial
{
    /// <summary>True when the kind is being learned or has been learned.</summary>
    bool ShowSpellType(SpellType spellType);

    /// <summary>Called every time the wheel shows or hides its spell buttons.</summary>
    void UpdateUI();
}
