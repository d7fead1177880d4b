/*
 * Lets the player step through the magics among the game's items and act on the one shown. Update
 * waits until both the selected items and the item data are loaded, then starts at the selected
 * magic and shows the row. Browse moves the index, Act selects, buys or starts a video, and both
 * end in Refresh, which derives the texts and the button's state from the item's current data. The
 * index counts within the filtered list of magics, not within all items.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Spells;

namespace Runeway.Game.Hud;

/// <summary>
/// A row on the start card for the magics: browse them, see each one's rarity and price (or the
/// videos that unlock it), buy it with gems, unlock it with videos, select one to cast with.
/// Shown once the player's items are loaded.
/// </summary>
public sealed class MinimalMagicPicker : Component
{
    public const string PreviousButtonName = "PreviousMagicButton";
    public const string NextButtonName = "NextMagicButton";
    public const string ActionButtonName = "MagicActionButton";

    internal Label? _nameText;
    internal Label? _statusText;
    internal Button? _actionButton;
    internal Label? _actionText;
    internal List<GameObject> _parts = new();

    /// <summary>
    /// Index into Magics, and also the loaded flag: -1 means the items are not loaded, 0 or more
    /// means they are, even if there are no magics.
    /// </summary>
    private int _shown = -1;
    /// <summary>
    /// True from the start of a video until its result. It belongs to the row, not to one magic, so
    /// the action button is off for every video magic browsed to meanwhile.
    /// </summary>
    private bool _watching;
    private Action? _reload;

    /// <summary>The magic shown; null before the items are loaded.</summary>
    public MagicSO? Shown => Magics is { Count: > 0 } magics && _shown >= 0 ? (MagicSO)magics[_shown % magics.Count].ItemSO : null;

    /// <summary>
    /// Filters the items into a new list on each call, so callers take it once and work on that
    /// copy.
    /// </summary>
    private static List<ActualItemData> Magics => GlobalItemManager.ActualItemData.FindAll(p => p.ItemSO is MagicSO);

    /// <summary>Adds the row to <paramref name="card"/>, its centre <paramref name="y"/> from the card's centre.</summary>
    public static MinimalMagicPicker Create(Image card, float y)
    {
        var picker = card.GameObject.AddComponent<MinimalMagicPicker>();
        var name = ScreenStyle.Caption(card, "MagicNameText", "", y + 55f, 40f, width: 420f);
        var status = ScreenStyle.Caption(card, "MagicStatusText", "", y, 28f, ScreenStyle.Muted, width: 420f);
        var previous = ScreenStyle.MainButton(card, PreviousButtonName, "<", y + 30f, ScreenStyle.Calm, () => picker.Browse(-1), new Vector2(90f, 90f), 48f);
        // The button is created with a height only, so its sideways place is set afterwards. At
        // 255 from the centre and 90 wide, its inner edge is at 210, where the 420 wide captions
        // end.
        previous.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-255f, y + 30f);
        var next = ScreenStyle.MainButton(card, NextButtonName, ">", y + 30f, ScreenStyle.Calm, () => picker.Browse(1), new Vector2(90f, 90f), 48f);
        next.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(255f, y + 30f);
        var action = ScreenStyle.MainButton(card, ActionButtonName, "", y - 80f, ScreenStyle.Calm, picker.Act, new Vector2(380f, 90f), 34f);
        picker._nameText = name;
        picker._statusText = status;
        picker._actionButton = action;
        picker._actionText = action.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        picker._parts = [name.GameObject, status.GameObject, previous.GameObject, next.GameObject, action.GameObject];
        // Only the parts are hidden. The picker sits on the card itself, so its Update can still
        // run and bring them back.
        picker.ShowParts(false);
        return picker;
    }

    protected override void OnEnable()
    {
        _reload ??= Refresh;
        TextLocalizator.LanguageChanged += _reload;
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    protected override void Update()
    {
        // Nothing to show (or to buy) until the items are loaded.
        bool loaded = ItemContainer.SelectedItemsLoaded && GlobalItemManager.ActualItemDataLoaded;
        // Acts only when the loaded state changes; on other frames the flag and the index already
        // agree. Unloading puts the index back to -1, so the next load starts from the selected
        // magic again.
        if (loaded == (_shown >= 0)) return;
        if (!loaded)
        {
            _shown = -1;
            ShowParts(false);
            return;
        }
        var magics = Magics;
        // FindIndex gives -1 when no magic is selected; raising it to 0 shows the first one and
        // marks the row as loaded.
        _shown = Math.Max(0, magics.FindIndex(p => p.Selected));
        ShowParts(magics.Count > 0);
        Refresh();
    }

    private void ShowParts(bool visible)
    {
        foreach (var part in _parts) part.SetActive(visible);
    }

    private void Browse(int step)
    {
        var magics = Magics;
        if (magics.Count == 0 || _shown < 0) return;
        // The remainder of a negative number is negative in C#, so the count is added before the
        // second one. With 5 magics, stepping back from 0 gives -1, then 4; stepping on from 4
        // gives 0.
        _shown = ((_shown + step) % magics.Count + magics.Count) % magics.Count;
        Refresh();
    }

    private ActualItemData? ShownPair()
    {
        var magics = Magics;
        // The list is built anew each time and may be shorter than when the index was set; the
        // remainder keeps it in range, so index 4 among 3 magics reads entry 1.
        return magics.Count == 0 || _shown < 0 ? null : magics[_shown % magics.Count];
    }

    /// <summary>Redraws the row for the magic shown.</summary>
    public void Refresh()
    {
        if (ShownPair() is not { } pair) return;
        var magic = (MagicSO)pair.ItemSO;
        if (_nameText is not null)
        {
            _nameText.Text = TextLocalizator.GetNamedText(magic.MagicName);
            _nameText.Color = magic.MagicColor;
        }
        // The first matching case below wins, so the order matters: a selected magic is also a
        // purchased one, and must be caught first to switch the button off. The price case is
        // last; with 120 gems and a price of 150 its button stays off.
        string rarity = TextLocalizator.RarityCaption(magic.Rarity);
        (string status, string action, bool can) = pair switch
        {
            { Selected: true } => (Text(TextMeaningType.MagicYoursCastWithIt, rarity), Text(TextMeaningType.Selected), false),
            { Purchased: true } => (Text(TextMeaningType.MagicYours, rarity), Text(TextMeaningType.Select), true),
            { PurchasingByVideo: true } => (Text(TextMeaningType.MagicVideosWatched, rarity, pair.VideoWatched, magic.VideosToPurchased),
                Text(_watching ? TextMeaningType.Watching : TextMeaningType.WatchAVideo), !_watching),
            _ => (Text(TextMeaningType.MagicPrice, rarity, magic.Price, CurencyManager.CurentCurency), Text(TextMeaningType.BuyFor, magic.Price),
                CurencyManager.CurentCurency >= magic.Price),
        };
        if (_statusText is not null) _statusText.Text = status;
        if (_actionText is not null) _actionText.Text = action;
        if (_actionButton is not null) _actionButton.Interactable = can;
    }

    private void Act()
    {
        if (ShownPair() is not { } pair) return;
        var container = World.FindFirst<PlayerItemContainer>();
        // Same order as in Refresh, so the press does what the caption says. A magic just bought
        // is selected at once. The video is not awaited: WatchFor runs on after this method has
        // returned.
        if (pair.Purchased) container?.TrySelect(pair.ItemSO);
        else if (pair.PurchasingByVideo) _ = WatchFor(pair);
        else if (CurencyManager.TryPurchase(new PurchaseData(pair), _actionButton?.GameObject)) container?.TrySelect(pair.ItemSO);
        Refresh();
    }

    private static string Text(TextMeaningType meaning, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, TextLocalizator.GetText(meaning), args);

    /// <summary>
    /// Keeps the pair it was started with, so the video counts for that magic even if the player
    /// has browsed to another one meanwhile.
    /// </summary>
    private async Task WatchFor(ActualItemData pair)
    {
        _watching = true;
        Refresh();
        var video = await AddManager.WatchRewardedAdd();
        // The row may have been destroyed while the video ran; nothing of it is touched then.
        if (!IsAlive) return;
        _watching = false;
        if (video.CanBeUsed) pair.IncreaseVideoWatched();
        else if (_statusText is not null)
        {
            // Refresh writes the status text itself, so it has to come before the notice; the
            // return skips the last Refresh, which would wipe the notice out.
            Refresh();
            _statusText.Text = TextLocalizator.GetText(TextMeaningType.TryAgain);
            return;
        }
        Refresh();
    }
}
