using System.Globalization;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.Serialization;
using Runeway.Game.Assets;
using Runeway.Game.Core;

namespace Runeway.Game.Economy;

/// <summary>
/// Anything the player can own: what the shop, the prizes and the views need to show and price
/// it, and the identifier that pairs the authored item with its stored state.
/// </summary>
public abstract class ItemSO : ContentAsset
{
    [Serialized, ContentRange(0, 1_000_000)] internal int _itemID;
    [Serialized] internal Sprite? _mainItemSprite;
    [Serialized] internal Color _itemImageColor = Color.White;
    [Serialized] internal ItemRarity _rarity = ItemRarity.Common;
    [Serialized, ContentRange(0, 100_000_000)] internal int _curencyPrice = 1000;
    [Serialized, ContentRange(-1, 1000)] internal int _videoToPurchase = -1;

    public int Price => _curencyPrice;

    /// <summary>Rewarded videos that unlock the item; 0 or less means it is bought with gems.</summary>
    public int VideosToPurchased => _videoToPurchase;

    public Color ItemImageColor => _itemImageColor;

    public ItemRarity Rarity => _rarity;

    public Sprite? MainItemSprite => _mainItemSprite;

    /// <summary>The prefix of the item's kind in its identifier.</summary>
    public abstract string UniqIDPrefix { get; }

    /// <summary>Prefix and number, e.g. "mx_7".</summary>
    public string ItemID => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", UniqIDPrefix, _itemID);

    public override string ToString() => string.IsNullOrEmpty(AssetName) ? ItemID : AssetName;
}
