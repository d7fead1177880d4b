using Runeway.Game.Spells;

namespace Runeway.Game.Economy;

/// <summary>
/// The player's items: exactly one magic selected, handed to the player's spell loader (the default
/// magic when nothing usable is selected), and what the player knows of spells.
/// </summary>
public class PlayerItemContainer : ItemContainer
{
    internal SpellLoader? _spellLoader;

    /// <summary>A magic to cast with regardless of the selection (trying one out); null uses the selection.</summary>
    internal MagicSO? _magicOverride;

    protected override bool _TrySelect(ActualItemData itemData)
    {
        World.Log.Info(">>>{0}>>sellecting {1}", this, itemData.ItemSO.ItemID);
        foreach (var pair in PurchasedItemActualData!) pair.SetSellected(false);
        bool selected = itemData.SetSellected(true);
        World.Log.Info(">>>{0}>>{1}selection resault {2}", this, itemData.ItemSO.ItemID, selected ? "True" : "False");
        return selected;
    }

    protected override void _OnSelected()
    {
        if (SelectedItems.Count == 0)
        {
            // A first start: nothing chosen yet is no fault, so no warning.
            World.Log.Info(">>>{0}>>no magic selected yet", this);
            _SelectDefaultMagic();
            return;
        }
        // A selection cut short between two records leaves both selected: the first is kept (and stored).
        if (SelectedItems.Count > 1 && TrySelect(SelectedItems[0])) return;
        try
        {
            var first = SelectedItems[0];
            World.Log.Info(">>>{0}>>start loading new magic data : {1}", this, first.ItemID);
            var magic = first as MagicSO ?? throw new InvalidOperationException($"{first.ItemID} is not a magic");
            LoadMagic(magic);
            World.Log.Info(">>>{0}>>{1} magic data loaded", this, first.ItemID);
        }
        catch (InvalidOperationException e)
        {
            World.Log.Warning(">>>{0}>>loading magec data errored: {1}", this, e.Message);
            _SelectDefaultMagic();
        }
    }

    private void _SelectDefaultMagic()
    {
        World.Log.Info(">>>{0}>>sellecting default magic data loaded", this);
        var catalogue = GlobalItemManager.Instance;
        var fallback = catalogue is { DefaultItems.Count: > 0 } ? catalogue.DefaultItems[0] : null;
        if (fallback is null || !TrySelect(fallback))
        {
            World.Log.Info(">>>{0}>>couldnt set default magic as sellected", this);
            return;
        }
        World.Log.Info(">>>{0}>>ome data selected and now tryes to be pushed to spellLoader", this);
        if (fallback is MagicSO magic) LoadMagic(magic);
        World.Log.Info(">>>{0}>>pushed successfully {1}", this, fallback.ItemID);
    }

    private void LoadMagic(MagicSO magic)
    {
        if (_spellLoader is null) throw new InvalidOperationException($"{this} has no spell loader to hand {magic.ItemID} to");
        _spellLoader.LoadNewMagicData(_magicOverride ?? magic);
    }

    /// <summary>
    /// True when an owned magic has a spell with the same behaviour as <paramref name="spell"/>;
    /// false when none has, or the owned items are not loaded yet.
    /// </summary>
    public bool IsSpellKnown(SpellSO spell)
    {
        // The magic being tried out is known while it is held. Read without lists made for it:
        // the wheel asks at every cast.
        if (_magicOverride is not null && Knows(_magicOverride, spell)) return true;
        if (PurchasedItemActualData is null) return false;
        // Ownership as the catalogue has it now: a magic bought or unlocked since the owned list
        // was built (in the shop) teaches its spells at once.
        foreach (var pair in GlobalItemManager.ActualItemData)
        {
            if (pair.Purchased && pair.ItemSO is MagicSO magic && Knows(magic, spell)) return true;
        }
        return false;
    }

    private static bool Knows(MagicSO magic, SpellSO spell) =>
        spell.SpellComponent is { } behaviour && magic.FirstSpellOf(spell.SpellType)?.SpellComponent == behaviour;
}
