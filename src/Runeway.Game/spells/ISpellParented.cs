namespace Runeway.Game.Spells;

/// <summary>An attack object that reads its spell's power every frame.</summary>
public interface ISpellParented
{
    void ConnectSpell(AttackSpellComponent spellComponent);
}
