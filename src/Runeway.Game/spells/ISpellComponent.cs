namespace Runeway.Game.Spells;

/// <summary>A spell behaviour as its caster drives it: started once, fed every frame, stopped once.</summary>
public interface ISpellComponent
{
    void StartCasting(ISpellListener spellListener, SpellSO spellSO);

    /// <summary>One frame of input: the signed turning speed in degrees per second.</summary>
    void KeepCasting(float angleFrameSpeed);

    void StopCasting(bool isSuccessfull = true);

    float GetSpellPower();
}
