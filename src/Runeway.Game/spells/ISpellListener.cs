using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>What a spell behaviour tells the caster that started it.</summary>
public interface ISpellListener
{
    /// <summary>The caster's own body: its attack objects never damage it.</summary>
    HealthContainer? ConnectedHealthContainer { get; }

    void SetActualSpellStatus(float spellValue);

    void SpellCastedSuccesfully(bool successful = true);

    /// <summary>The spell ends itself (its object vanished, its shield broke).</summary>
    void BreakCastingByCastedSuccessfully(bool successful = true);
}
