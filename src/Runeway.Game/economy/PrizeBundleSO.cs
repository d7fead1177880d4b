using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Economy;

/// <summary>One order of prizes; each device is given one bundle for good. Magic prizes are offered in list order.</summary>
public class PrizeBundleSO : ContentAsset
{
    [Serialized] internal List<ItemPrizeData> _itemPrizeData = new();

    public List<ItemPrizeData> ItemPrizeData => _itemPrizeData;
}
