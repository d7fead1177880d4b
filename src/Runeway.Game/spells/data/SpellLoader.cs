using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>Holds the magic a caster uses and the list of its spells.</summary>
public class SpellLoader : Component
{
    internal MagicSO? _magicSO;
    internal List<SpellSO>? _spells;

    public MagicSO? ConnectedMagicSO => _magicSO;

    protected override void Awake()
    {
        if (_magicSO is not null && _spells is null) _spells = _magicSO.Spells;
    }

    /// <summary>Takes a new magic; its spells replace the old ones.</summary>
    public void LoadNewMagicData(MagicSO magic)
    {
        _magicSO = magic;
        _spells = magic.Spells;
    }

    /// <summary>The loaded magic's first spell of <paramref name="spellType"/>, or null.</summary>
    public SpellSO? GetSpellSO(SpellType spellType)
    {
        try
        {
            if (_spells is null) throw new InvalidOperationException($"{this} has no magic loaded.");
            foreach (var spell in _spells)
            {
                if (spell.SpellType == spellType) return spell;
            }
            return null;
        }
        catch (Exception e)
        {
            World.Log.Warning("errored: \n{0}", e);
            return null;
        }
    }
}
