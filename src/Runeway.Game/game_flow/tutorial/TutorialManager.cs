using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Input;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The level scene's tutorial: which spell kinds the player has met (its <see cref="SpellLearnedData"/>)
/// and one hint panel per kind, shown while that kind is being learned. The spell wheel asks it
/// which spell buttons to offer.
/// </summary>
public class TutorialManager : Component, IWheelTutorial
{
    /// <summary>Hint panel of each kind: entry 0 attack, 1 shield, 2 transformation.</summary>
    public static readonly SpellType[] PanelKinds = [SpellType.Attack, SpellType.Shield, SpellType.Transformation];

    private static readonly WorldLocal<TutorialManager?> _instance = new((TutorialManager?)null);

    internal List<RectTransform> _tutorialParts = new();
    internal SpellLearnedData? _spellLearnedData;

    /// <summary>The scene's tutorial; when none is registered (or it is gone), the first one in the scene.</summary>
    public static TutorialManager? Instance
    {
        get
        {
            var registered = _instance.Value;
            if (registered.Exists()) return registered;
            var found = World.Current.FindFirst<TutorialManager>();
            _instance.Value = found;
            return found;
        }
    }

    public SpellLearnedData SpellLearnedData => _spellLearnedData ??= new SpellLearnedData(World.Prefs);

    public IReadOnlyList<RectTransform> TutorialParts => _tutorialParts;

    protected override void Awake()
    {
        _instance.Value = this;
        _spellLearnedData ??= new SpellLearnedData(World.Prefs);
        if (_tutorialParts.Count < PanelKinds.Length)
        {
            World.Log.Warning(">>>{0}>>> has {1} hint panels, one per spell kind ({2}) is expected; the missing ones are not shown",
                this, _tutorialParts.Count, PanelKinds.Length);
        }
        CatchUpSkippedTutorials();
        // Hints appear when a tutorial place or the spell wheel asks; never at the start line.
        foreach (var panel in _tutorialParts) panel.GameObject.SetActive(false);
    }

    /// <summary>Whether the spell wheel may offer the kind: it is being learned or has been learned.</summary>
    public bool ShowSpellType(SpellType spellType) => SpellLearnedData.IsSpellTypeShown(spellType);

    /// <summary>Shows the hint of each kind being learned and hides the others.</summary>
    public void UpdateUI() => _LoadTutorialUI();

    public void StartLearningSpell(SpellType spellType) => SpellLearnedData.StartLearningSpell(spellType);

    public void SetSpellLearned(SpellType spellType) => SpellLearnedData.SetSpellLearned(spellType);

    /// <summary>Starts the tutorial over (for a control bound in the scene).</summary>
    public void ClearData()
    {
        SpellLearnedData.ClearData();
        _LoadTutorialUI();
    }

    private void _LoadTutorialUI()
    {
        var data = SpellLearnedData;
        for (int i = 0; i < PanelKinds.Length && i < _tutorialParts.Count; i++)
        {
            if (_tutorialParts[i] is { IsAlive: true } panel) panel.GameObject.SetActive(data.IsSpellTypeLearning(PanelKinds[i]));
        }
    }

    /// <summary>
    /// A kind whose tutorial lies in a level before the current one, or that no level teaches, is
    /// taken as learned: otherwise a player past that level (a tutorial started over, progress
    /// from before the tutorial) would never get its spell button back.
    /// </summary>
    private void CatchUpSkippedTutorials()
    {
        var levels = World.FindFirst<LevelManager>()?._levelsData;
        if (levels is null || levels.Count == 0) return;
        int current = LevelManager.GetCurentLevelID();
        var data = SpellLearnedData;
        foreach (var kind in PanelKinds)
        {
            if (data.IsSpellTypeLearned(kind)) continue;
            int taughtAt = FirstLevelTeaching(levels, kind);
            if (taughtAt >= 0 && taughtAt >= current) continue;
            if (taughtAt < 0) World.Log.Info(">>>{0}>>> no level teaches {1}; it counts as learned", this, kind);
            else World.Log.Info(">>>{0}>>> {1} is taught in level {2}, before this one; it counts as learned", this, kind, taughtAt + 1);
            data.SetSpellLearned(kind);
        }
    }

    /// <summary>Index of the first level with a tutorial place for the kind; -1 when none has one.</summary>
    public static int FirstLevelTeaching(IReadOnlyList<TrackInfoSO> levels, SpellType kind)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            foreach (var entry in levels[i].TrackPartInitializeDataList)
            {
                if (entry.tutorialSpell == kind) return i;
            }
        }
        return -1;
    }
}
