using Runeway.Game.Spells;

namespace Runeway.Game.Economy;

/// <summary>The game's catalogue: the default items, then the magics, then the gem prizes.</summary>
public class GlobalItemController : GlobalItemManager
{
    internal List<MagicSO> _magicItems = new();
    internal List<CurencyPrizeSO> _curencyPrizeItems = new();

    public override List<ItemSO> AllItemsSO
    {
        get
        {
            var all = new List<ItemSO>(_itemsAvailableByDefault.Count + _magicItems.Count + _curencyPrizeItems.Count);
            all.AddRange(_itemsAvailableByDefault);
            all.AddRange(_magicItems);
            all.AddRange(_curencyPrizeItems);
            return all;
        }
    }
}
