using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Screens;

namespace Runeway.Game.Spells;

/// <summary>Shows one spell of a magic on a wheel button (or the wheel's running-spell display): its circle and its icon.</summary>
public class SpellDataContainer : Component
{
    internal SpellType _spellType;
    internal UI_MagicCircle? _slotMagicCircle;
    internal Image? _spellImage;
    internal bool _changeColor;

    public SpellType SpellType => _spellType;

    /// <summary>Whether the magic shown last has a spell of this container's type.</summary>
    public bool HasSpell { get; private set; }

    public void UpdateSpellType(SpellType newSpellType) => _spellType = newSpellType;

    public void LoadMagicData(MagicSO? magicData)
    {
        if (magicData is null) return;
        _slotMagicCircle?.LoadItemDataAndColor(magicData, magicData.GetSpellColor(_spellType));
        var spell = magicData.FirstSpellOf(_spellType);
        HasSpell = spell is not null;
        if (_spellImage is null) return;
        // Nothing to show for a kind the magic lacks: the icon goes, the circle stays.
        _spellImage.Sprite = spell?.SpellIcon;
        _spellImage.Enabled = spell is not null;
        if (_changeColor) _spellImage.Color = magicData.MagicColor;
    }
}
