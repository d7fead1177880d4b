using System.Globalization;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Economy;
using Runeway.Game.Spells;

namespace Runeway.Game.Screens;

/// <summary>
/// One slot of the shop: the item's picture, the selection mark, and while the item is not owned its
/// price in gems or the videos watched towards it. A tap selects an owned item, buys one for gems,
/// or plays a video towards one unlocked by videos.
/// </summary>
public class UI_ItemSlot : Component
{
    internal Image? _itemImage;
    /// <summary>The magic's pattern ring over its glow, so the slots of one rarity tell apart.</summary>
    internal Image? _patternImage;
    internal GameObject? _priceObject;
    internal Label? _itemPriceText;
    internal Image? _priceIcon;
    internal Image? _selectionIcon;
    internal Sprite? _curencyIcon;
    internal Sprite? _videoIcon;

    internal ActualItemData? _actualItemData;
    internal ShopCanvas? _connectedShopCanvas;

    private static readonly WorldLocal<PlayerItemContainer?> _playerItemContainer = new((PlayerItemContainer?)null);

    public ActualItemData? ActualItemData => _actualItemData;

    protected override void OnEnable() => _InitConnectedContainer();

    protected virtual void _InitConnectedContainer()
    {
        // A container of an earlier scene is gone: find this scene's.
        if (!_playerItemContainer.Value.Exists()) _playerItemContainer.Value = World.FindFirst<PlayerItemContainer>(includeInactive: true);
    }

    public void LoadItem(ActualItemData? item, ShopCanvas? connectedShopCanvas)
    {
        _actualItemData = item;
        _connectedShopCanvas = connectedShopCanvas;
        if (item is null) return;
        _UpdateItemIcon();
        _UpdateItemRarity();
        _UpdateItemPrice();
        _UpdateItemSellection();
    }

    /// <summary>Refreshes the price and the selection mark.</summary>
    public void UpdateData()
    {
        if (_actualItemData is null) return;
        _UpdateItemPrice();
        _UpdateItemSellection();
    }

    private void _UpdateItemIcon()
    {
        var item = _actualItemData!.ItemSO;
        if (item.MainItemSprite is null || _itemImage is null) return;
        _itemImage.Sprite = item is MagicSO magic ? magic.GlowingCircleSprite : item.MainItemSprite;
        _itemImage.Color = item.ItemImageColor;
        if (_patternImage is not null)
        {
            _patternImage.GameObject.SetActive(item is MagicSO);
            _patternImage.Sprite = item.MainItemSprite;
            _patternImage.Color = item.ItemImageColor;
        }
    }

    protected virtual void _UpdateItemRarity() { }

    internal void _UpdateItemPrice()
    {
        if (_actualItemData is not { } pair) return;
        if (pair.Purchased)
        {
            _priceObject?.SetActive(false);
            return;
        }
        _priceObject?.SetActive(true);
        var item = pair.ItemSO;
        if (item.VideosToPurchased <= 0)
        {
            if (_priceIcon is not null) _priceIcon.Sprite = _curencyIcon;
            if (_itemPriceText is not null) _itemPriceText.Text = item.Price.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (_priceIcon is not null) _priceIcon.Sprite = _videoIcon;
            if (_itemPriceText is not null) _itemPriceText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pair.VideoWatched, item.VideosToPurchased);
        }
    }

    protected internal virtual void _UpdateItemSellection()
    {
        if (_actualItemData is not { } pair) return;
        _selectionIcon?.GameObject.SetActive(pair.Selected);
        if (pair.Selected) _connectedShopCanvas?.UpdateActiveMagicInfoUI(pair);
    }

    /// <summary>The slot's button: select an owned item, otherwise try to get it.</summary>
    public void SelectItem()
    {
        if (_actualItemData is not { } pair) return;
        if (!pair.Purchased)
        {
            _ = _OnItemCantBeSellected();
            return;
        }
        if (_playerItemContainer.Value is { } container && container.Exists() && container.TrySelect(pair.ItemSO))
        {
            _UpdateItemSellection();
            _connectedShopCanvas?.UpdateCurentList();
        }
    }

    protected virtual async Task _OnItemCantBeSellected()
    {
        var pair = _actualItemData!;
        World.Log.Info("{0} cant be sellected", pair.ItemSO.ItemID);
        if (!pair.PurchasingByVideo)
        {
            if (CurencyManager.TryPurchase(new PurchaseData(pair), GameObject)) _connectedShopCanvas?.UpdateCurentList();
            _connectedShopCanvas?.ShowItemData(pair.ItemSO);
            return;
        }
        var video = await AddManager.WatchRewardedAdd();
        // A video watched counts even when the list was rebuilt meanwhile (another rarity shown):
        // the pair is the catalogue's, not the slot's.
        bool counted = video.CanBeUsed && GlobalItemManager.ActualItemData.Contains(pair);
        if (counted) pair.IncreaseVideoWatched();
        if (!IsAlive) return;
        if (counted) _connectedShopCanvas?.UpdateCurentList();
        else _connectedShopCanvas?.AnounceVideoNotReady();
        _connectedShopCanvas?.ShowItemData(pair.ItemSO);
    }
}
