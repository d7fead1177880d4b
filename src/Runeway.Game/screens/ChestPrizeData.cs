using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Economy;

namespace Runeway.Game.Screens;

/// <summary>One prize a chest slot can hold: gems, or an item (the super prize).</summary>
public sealed class ChestPrizeData
{
    public ItemSO? PrizeItem { get; }
    public Sprite? sprite;
    public int amount;
    public PrizeType type;

    public ChestPrizeData(ItemSO item)
    {
        sprite = item.MainItemSprite;
        PrizeItem = item;
        amount = 0;
        type = PrizeType.Item;
    }

    public ChestPrizeData(Sprite? sprite, int amount, PrizeType type = PrizeType.Curency)
    {
        this.sprite = sprite;
        this.amount = amount;
        this.type = type;
    }
}

/// <summary>Asked when a closed slot is tapped; true lets it open.</summary>
public delegate bool ChestPanelDelegate(UI_ChestPanelSlot slot);
