using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// The damage dealer of the shots fired at the player: it hurts like any other, and a shot that
/// lands on the player's shield also counts the shield as learned (a shield lesson is over once a
/// shot has been stopped with it) and refreshes the tutorial's hints.
/// </summary>
public class TutorialProjectile : DamageDealerComponent
{
    protected override void _OnHitExtra(Collision collision)
    {
        if (collision.GameObject.GetComponent<Shield>() is null) return;
        if (TutorialManager.Instance is not { } tutorial) return;
        // Already learned: nothing changes, so the preference store is not written at every blocked shot.
        if (tutorial.SpellLearnedData.IsSpellTypeLearned(SpellType.Shield)) return;
        tutorial.SetSpellLearned(SpellType.Shield);
        tutorial.UpdateUI();
    }
}
