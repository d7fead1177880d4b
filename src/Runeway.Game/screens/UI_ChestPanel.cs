using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;

namespace Runeway.Game.Screens;

/// <summary>
/// The bonus chest: closed slots, each opened with a key, one of them hiding the super prize shown
/// above them (the bundle's next chest prize not owned, or three times the largest gem prize); the
/// others hold gems. With the keys spent, a video gives them back, or the player skips on.
/// </summary>
public sealed class UI_ChestPanel : Component
{
    internal Sprite? _chestSprite;
    internal Image? _bestPrizeIcon;
    internal Sprite? _defaultBestPrizeSprite;
    internal List<UI_ChestPanelSlot> _slots = new();
    internal GameObject? _bonusKeysButton;
    internal GameObject? _videoIsNotReady;
    internal GameObject? _skipButton;
    internal UI_KeyStorageIndicator? _keyIndicator;
    internal List<ChestPrizeData> _defaultGemPrizes = new();
    internal ChestPrizeData? _superPrizeData;
    internal int _openedSlots;
    internal bool _superPrizeOpened;

    private bool _askingForKeys;

    public ChestPrizeData? SuperPrize => _superPrizeData;
    public bool SuperPrizeOpened => _superPrizeOpened;
    public int OpenedSlots => _openedSlots;
    public IReadOnlyList<UI_ChestPanelSlot> Slots => _slots;

    protected override void OnEnable()
    {
        // Chosen once for this chest: showing it again in the same scene keeps what was found.
        if (_superPrizeData is null) _LoadSuperPrizeInfo();
        _LoadSlotData();
        _ShowGetBonusKeysBotton(!KeyManager.HasKeys);
        _keyIndicator?.UpdateIndicator();
    }

    private void _LoadSuperPrizeInfo()
    {
        var prize = PrizeManager.GetFirstAvailableChestPrizeData();
        if (prize?.PrizeItem is { } item)
        {
            _superPrizeData = new ChestPrizeData(item);
            if (_bestPrizeIcon is not null) _bestPrizeIcon.Color = item.ItemImageColor;
        }
        else
        {
            int largest = _defaultGemPrizes.Count == 0 ? 0 : _defaultGemPrizes.Max(p => p.amount);
            _superPrizeData = new ChestPrizeData(_defaultBestPrizeSprite, largest * 3, PrizeType.Curency);
            if (_bestPrizeIcon is not null) _bestPrizeIcon.Color = Engine.Mathematics.Color.White;
        }
        if (_bestPrizeIcon is not null) _bestPrizeIcon.Sprite = _superPrizeData.sprite;
    }

    private void _LoadSlotData()
    {
        foreach (var slot in _slots)
        {
            // An opened slot keeps showing what it held.
            if (slot.Exists() && !slot.IsOpened) slot.LoadData(_OnSlotOpen, _chestSprite);
        }
    }

    internal bool _OnSlotOpen(UI_ChestPanelSlot slot)
    {
        if (!KeyManager.TrySpentKey())
        {
            _ShowGetBonusKeysBotton(true);
            _keyIndicator?.UpdateIndicator();
            return false;
        }
        int r = World.Random.Range(0, Math.Max(1, _slots.Count - _openedSlots));
        _openedSlots += 1;
        // After the count: the last slot opened with the last key leaves no slot for keys back.
        _ShowGetBonusKeysBotton(!KeyManager.HasKeys);
        _keyIndicator?.UpdateIndicator();
        if (r == 0 && !_superPrizeOpened) _OpenSuperPrize(slot);
        else _OpenDefaultPrize(slot);
        GameSounds.PickedUp(World);
        return true;
    }

    private void _OpenSuperPrize(UI_ChestPanelSlot slot)
    {
        var prize = _superPrizeData!;
        _superPrizeOpened = true;
        World.Log.Info("SuperPrizeOpened");
        slot.LoadData(prize.sprite, prize.amount);
        if (prize.type == PrizeType.Item && prize.PrizeItem is { } item)
        {
            if (slot.Picture is { } picture) picture.Color = item.ItemImageColor;
            PrizeManager.SuperPrizeOpen(item);
        }
        else CurencyManager.CollectPrizeCurency(slot.GameObject, prize.amount);
    }

    private void _OpenDefaultPrize(UI_ChestPanelSlot slot)
    {
        if (_defaultGemPrizes.Count == 0)
        {
            slot.LoadData(null, 0);
            return;
        }
        var entry = _defaultGemPrizes[World.Random.Range(0, _defaultGemPrizes.Count)];
        slot.LoadData(entry.sprite, entry.amount);
        CurencyManager.CollectPrizeCurency(slot.GameObject, entry.amount);
    }

    private void _ShowGetBonusKeysBotton(bool show = true)
    {
        _bonusKeysButton?.SetActive(show && _openedSlots < _slots.Count && !_askingForKeys);
        _skipButton?.SetActive(show);
        _videoIsNotReady?.SetActive(false);
    }

    /// <summary>The bonus-keys control: a rewarded video gives back the keys spent on this chest.</summary>
    public void TryGetMoreKeys() => _ = GetMoreKeys();

    private async Task GetMoreKeys()
    {
        if (_askingForKeys) return;
        _askingForKeys = true;
        _bonusKeysButton?.SetActive(false);
        bool ok;
        try { ok = await KeyManager.TryGetBonusKeys(); }
        finally { _askingForKeys = false; }
        if (!IsAlive) return;
        _ShowGetBonusKeysBotton(!KeyManager.HasKeys);
        if (!ok) _videoIsNotReady?.SetActive(true);
        _keyIndicator?.UpdateIndicator();
    }
}
