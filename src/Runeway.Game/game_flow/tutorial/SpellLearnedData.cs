using Runeway.Engine.Core;
using Runeway.Engine.Storage;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// How far the player has learned each spell kind, mirrored from the preference store where each
/// kind keeps its <see cref="SpellTypeLearnStatus"/> under its own name.
/// </summary>
public sealed class SpellLearnedData
{
    /// <summary>The kinds that are taught, in the order their keys are written.</summary>
    public static readonly SpellType[] TaughtKinds = [SpellType.Attack, SpellType.Shield, SpellType.Transformation];

    private readonly PreferenceStore _prefs;
    private Dictionary<SpellType, SpellTypeLearnStatus> _spellLearnetData = new();

    public SpellLearnedData() : this(World.Current.Prefs) { }

    public SpellLearnedData(PreferenceStore prefs)
    {
        _prefs = prefs;
        _LoadSpellData();
    }

    /// <summary>The preference key of a kind: its name ("Attack", "Shield", "Transformation").</summary>
    public static string KeyOf(SpellType spellType)
    {
        CheckTaught(spellType);
        return spellType.ToString();
    }

    public SpellTypeLearnStatus StatusOf(SpellType spellType)
    {
        CheckTaught(spellType);
        return _spellLearnetData[spellType];
    }

    public void StartLearningSpell(SpellType spellType) => Store(spellType, SpellTypeLearnStatus.Learning);

    public void SetSpellLearned(SpellType spellType) => Store(spellType, SpellTypeLearnStatus.Learned);

    public bool IsSpellTypeLearned(SpellType spellType) => StatusOf(spellType) > SpellTypeLearnStatus.Learning;

    public bool IsSpellTypeLearning(SpellType spellType) => StatusOf(spellType) == SpellTypeLearnStatus.Learning;

    /// <summary>Learning or learned: the kinds the spell wheel may offer.</summary>
    public bool IsSpellTypeShown(SpellType spellType) => StatusOf(spellType) >= SpellTypeLearnStatus.Learning;

    /// <summary>Forgets every kind (the tutorial starts over).</summary>
    public void ClearData()
    {
        foreach (var kind in TaughtKinds) _prefs.SetInt(KeyOf(kind), (int)SpellTypeLearnStatus.NotLearned);
        _prefs.Flush();
        _LoadSpellData();
    }

    private void Store(SpellType spellType, SpellTypeLearnStatus status)
    {
        string key = KeyOf(spellType);
        _prefs.SetInt(key, (int)status);
        // Read back, so the map always says what the store holds.
        _spellLearnetData[spellType] = Read(key);
        _prefs.Flush();
    }

    private void _LoadSpellData()
    {
        var data = new Dictionary<SpellType, SpellTypeLearnStatus>();
        foreach (var kind in TaughtKinds) data[kind] = SpellTypeLearnStatus.Learned;
        foreach (var kind in TaughtKinds)
        {
            if (!_prefs.HasKey(KeyOf(kind))) _prefs.SetInt(KeyOf(kind), (int)SpellTypeLearnStatus.NotLearned);
        }
        foreach (var kind in TaughtKinds) data[kind] = Read(KeyOf(kind));
        _spellLearnetData = data;
        _prefs.Flush();
    }

    /// <summary>A stored value outside the statuses (a hand-edited file) counts as not learned, with a warning.</summary>
    private SpellTypeLearnStatus Read(string key)
    {
        int stored = _prefs.GetInt(key);
        if (Enum.IsDefined((SpellTypeLearnStatus)stored)) return (SpellTypeLearnStatus)stored;
        World.Current.Log.Warning("The stored learning status \"{0}\" = {1} is not a status; it counts as not learned", key, stored);
        return SpellTypeLearnStatus.NotLearned;
    }

    private static void CheckTaught(SpellType spellType)
    {
        if (Array.IndexOf(TaughtKinds, spellType) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(spellType), spellType, "Only Attack, Shield and Transformation have a learning status.");
        }
    }
}
