using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Spells;
using Runeway.Game.Hud;

namespace Runeway.Game.Screens;

/// <summary>
/// The emblem of a magic item: a tinted disc, a glowing ring and a patterned ring, the magic's name
/// and its three spells (attack, shield, transformation) with their icons and names. Spells the
/// player does not know show as "Unknown". Every element is optional.
/// </summary>
public class UI_MagicCircle : UI_ComplexImageItemController
{
    public const string UnknownSpellName = "Unknown";

    /// <summary>Slot indices of the spells.</summary>
    public const int AttackSlot = 0, ShieldSlot = 1, TransformationSlot = 2;

    internal bool _ignorSpiteLoading;
    internal Image? _bgImage;
    internal Color _alfaBGPlexer = new(1f, 1f, 1f, 0.9f);
    internal Image? _circleGlowingImage;
    internal Color _alfaCircleGlowingPlexer = new(1f, 1f, 1f, 0.6f);
    internal Image? _circlePatternImage;
    internal Color _alfaCirclePlexer = new(1f, 1f, 1f, 1f);
    internal Label? _magicNameText;
    internal List<Image> _colorChangingElements = new();
    internal List<Graphic> _contrastColorElements = new();
    internal Image? _attackSpellIcon;
    internal Label? _attackSpellName;
    internal Image? _shieldSpellIcon;
    internal Label? _shieldSpellName;
    internal Image? _transformationSpellIcon;
    internal Label? _transformationSpellName;
    internal Material? _defaultCircleMaterial;
    internal List<GameObject?>? _unknownSpellIndicators;
    private PlayerItemContainer? _playerItems;
    internal List<GameObject?> _newSpellAnnouners = new();

    private MagicSO? _shownMagic;

    /// <summary>The magic shown last, if any.</summary>
    public MagicSO? ShownMagic => _shownMagic;

    /// <summary>Shows a magic in its own colour; any other item, or none, leaves the view as it is.</summary>
    public override void LoadItemData(ItemSO? itemData)
    {
        if (itemData is MagicSO magic) Show(magic, magic.MagicColor);
    }

    /// <summary>Shows a magic in <paramref name="color"/> (a spell's circle colour on the wheel's buttons).</summary>
    public void LoadItemDataAndColor(ItemSO? itemData, Color color)
    {
        if (itemData is MagicSO magic) Show(magic, color);
    }

    private void Show(MagicSO magic, Color c)
    {
        _shownMagic = magic;
        if (_bgImage is not null) _bgImage.Color = Lowered(c, _alfaBGPlexer) * magic.ContrastPlexerColor;
        var material = magic.CircleMaterial ?? _defaultCircleMaterial;
        if (_circleGlowingImage is not null)
        {
            _circleGlowingImage.Material = material;
            _circleGlowingImage.Color = Lowered(c, _alfaCircleGlowingPlexer);
            // A magic without a sprite of its own keeps the view's.
            if (!_ignorSpiteLoading && magic.GlowingCircleSprite is { } glow) _circleGlowingImage.Sprite = glow;
        }
        if (_circlePatternImage is not null)
        {
            _circlePatternImage.Material = material;
            _circlePatternImage.Color = Lowered(c, _alfaCirclePlexer);
            if (!_ignorSpiteLoading && magic.MainItemSprite is { } pattern) _circlePatternImage.Sprite = pattern;
        }
        if (_magicNameText is not null)
        {
            _magicNameText.Text = TextLocalizator.GetNamedText(magic.MagicName);
            _magicNameText.Color = magic.MagicColor;
        }
        foreach (var g in _contrastColorElements)
        {
            if (g is not null) g.Color = magic.ContrastPlexerColor;
        }
        foreach (var image in _colorChangingElements)
        {
            if (image is not null) image.Color = magic.MagicColor;
        }
        // Read without a list made for it: the wheel shows a magic at every cast.
        ShowSpell(_attackSpellIcon, _attackSpellName, magic.FirstSpellOf(SpellType.Attack), AttackSlot);
        ShowSpell(_shieldSpellIcon, _shieldSpellName, magic.FirstSpellOf(SpellType.Shield), ShieldSlot);
        ShowSpell(_transformationSpellIcon, _transformationSpellName, magic.FirstSpellOf(SpellType.Transformation), TransformationSlot);
    }

    private void ShowSpell(Image? icon, Label? nameText, SpellSO? spell, int slot)
    {
        // A magic without a spell of this kind leaves the slot empty: no icon, no name, no marker.
        string name = spell is null ? "" : TextLocalizator.GetNamedText(spell.SpellName);
        bool visible = spell is not null;
        if (spell is not null && _unknownSpellIndicators is not null && _IsSpellKnown(spell) == false)
        {
            name = TextLocalizator.GetText(TextMeaningType.UnknownSpell);
            visible = false;
            if (slot < _newSpellAnnouners.Count && _newSpellAnnouners[slot] is { } announcer)
            {
                announcer.SetActive(true);
                visible = true;
            }
        }
        if (_unknownSpellIndicators is not null && slot < _unknownSpellIndicators.Count && _unknownSpellIndicators[slot] is { } indicator)
        {
            indicator.SetActive(spell is not null && !visible);
        }
        if (icon is not null)
        {
            icon.Sprite = spell?.SpellIcon;
            icon.GameObject.SetActive(visible);
        }
        if (nameText is not null) nameText.Text = name;
    }

    /// <summary>
    /// Whether the player knows the spell, as the player's item container answers; null when there
    /// is nothing to ask yet (no container, or its owned items not loaded), which shows every spell as known.
    /// </summary>
    protected virtual bool? _IsSpellKnown(SpellSO spell)
    {
        if (!_playerItems.Exists()) _playerItems = World.FindFirst<PlayerItemContainer>(includeInactive: true);
        if (_playerItems is null || _playerItems.PurchasedItemActualData is null) return null;
        return _playerItems.IsSpellKnown(spell);
    }

    /// <summary>The colour with its alpha lowered by what the plexer's alpha lacks of 1.</summary>
    private static Color Lowered(Color c, Color plexer) => c.WithAlpha(c.A - (1f - plexer.A));
}
