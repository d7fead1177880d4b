namespace Runeway.Game.Economy;

/// <summary>One entry of a prize bundle: the item offered and where it may be offered.</summary>
public class ItemPrizeData
{
    /// <summary>The item offered: a magic or a gem prize.</summary>
    public ItemSO? PrizeItem;

    /// <summary>May be the chest's super prize.</summary>
    public bool ChestPrize;

    /// <summary>May be the prize of a level milestone.</summary>
    public bool LevelComplition = true;

    public override string ToString() => $"{PrizeItem?.ToString() ?? "nothing"}{(LevelComplition ? " (level)" : "")}{(ChestPrize ? " (chest)" : "")}";
}
