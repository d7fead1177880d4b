using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;

namespace Runeway.Game.Hud;

/// <summary>
/// The win screen's way to the next level prize: the prize as a dark silhouette over a bar that
/// fills from where the level began to where it ends; a bar filled to the end reveals the prize
/// and offers it on the prize screen.
/// </summary>
public sealed class UI_BaseWinPrizeLoader : Component
{
    public static readonly Color Silhouette = new(0f, 0f, 0f, 0.9f);

    internal UI_ImageFillController? _imageFillController;
    internal Image? _image;

    /// <summary>The prize shown at the last showing; null when none.</summary>
    public ItemPrizeData? Prize { get; private set; }

    /// <summary>The bar is still filling towards a prize it will offer: going on now would leave before the offer.</summary>
    public bool OfferPending => _offerPending && IsActiveAndEnabled && _imageFillController.Exists() && _imageFillController.IsFilling;

    private bool _offerPending;

    protected override void OnEnable() => _LoadPrizeData();

    private void _LoadPrizeData()
    {
        var prize = PrizeManager.GetFirstAvailableLevelPrizeData();
        Prize = prize;
        if (_image is not null)
        {
            _image.Sprite = prize?.PrizeItem?.MainItemSprite;
            _image.Color = Silhouette;
            _image.GameObject.SetActive(prize?.PrizeItem is not null);
        }
        var fromTo = GameManager.Instance?.GetLevelPrizeComplitionData() ?? [0f, 0f];
        _offerPending = prize?.PrizeItem is not null && fromTo[1] >= UI_ImageFillController.FullFill;
        if (_imageFillController is null) return;
        _imageFillController.FillFromTo(fromTo[0], fromTo[1], prize?.PrizeItem is null ? null : () => _OnPrizeAvailable(prize));
    }

    internal void _OnPrizeAvailable(ItemPrizeData prizeData)
    {
        if (!IsAlive || prizeData.PrizeItem is not { } item) return;
        if (_image is not null) _image.Color = item.ItemImageColor;
        PrizeManager.SuperPrizeOpen(item);
    }
}
