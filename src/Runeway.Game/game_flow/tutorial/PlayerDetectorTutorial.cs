using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// A tutorial place: entering it starts learning its spell kind (its hint shows and the spell wheel
/// offers the kind), leaving it marks the kind learned. A kind already learned is not taught again.
/// It requests no player state of its own unless its owner gives it one.
/// </summary>
public class PlayerDetectorTutorial : PlayerDetector
{
    internal SpellType _learningSpell = SpellType.Attack;
    private PlayerStateManager? _enteredStateManager;

    public SpellType LearningSpell => _learningSpell;

    protected override void Awake()
    {
        // A place on its own has no owner: it only teaches.
        if (_onPlayerEnter is null) Initialize(static () => { }, PlayerStateKeys.None, null);
    }

    protected override void _OnPlayerEnter(PlayerStateManager stateManager)
    {
        _enteredStateManager = stateManager;
        var tutorial = TutorialManager.Instance;
        if (tutorial is not null && !tutorial.SpellLearnedData.IsSpellTypeLearned(_learningSpell))
        {
            tutorial.StartLearningSpell(_learningSpell);
        }
        base._OnPlayerEnter(stateManager);
        tutorial?.UpdateUI();
    }

    protected override void _OnPlayerExit()
    {
        var tutorial = TutorialManager.Instance;
        // Dying inside the place switches the player's collider off, which also counts as leaving;
        // that player has not learned the kind yet and meets the hint again on the retry.
        bool died = _enteredStateManager is { CurentState: PlayerStateKeys.Dead };
        if (tutorial is not null && !died && tutorial.SpellLearnedData.IsSpellTypeLearning(_learningSpell))
        {
            tutorial.SetSpellLearned(_learningSpell);
        }
        tutorial?.UpdateUI();
        _enteredStateManager = null;
        base._OnPlayerExit();
    }
}
