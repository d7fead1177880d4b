/*
 * Fills and refreshes the shop from GlobalItemManager's item data. Two filters run in order:
 * LoadItemsOfType keeps the items of one type, then LoadItemsOfRarity narrows those to one rarity
 * and rebuilds the slots from the template. Each of the ways to show a magic ends in
 * _UpdateActiveMagicInfoUI, which remembers it so a language change can redraw its label.
 * ShopScreen sets the internal fields before the component wakes, since OnEnable already uses
 * them.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Spells;

namespace Runeway.Game.Screens;

/// <summary>
/// The shop: the magics of one rarity at a time in a scrolling grid of slots, and above it the
/// selected magic (or the one just tapped) in a large circle with its rarity's name in the rarity's
/// colour. Built afresh each time it is shown.
/// </summary>
public class ShopCanvas : Component
{
    internal List<ActualItemData> _itemsOfCurentType = new();
    internal List<ActualItemData> _raritiedItems = new();
    /// <summary>
    /// Put after the real items as a last slot in every list; null leaves that slot out.
    /// </summary>
    internal ItemSO? _noItemSO;
    internal RectTransform? _contentListRect;
    internal Scrollbar? _connectedSlider;
    internal Template? _slotTemplate;
    internal Image? _storeBGImage;
    internal Label? _vidNotReadyText;
    internal UI_MagicCircle? _magicCircle;
    internal Label? _rarityText;
    internal List<RarityColorData> _rarityData = new();
    internal List<UI_ItemSlot> _slots = new();
    /// <summary>The rarity tabs, in rarity order; the shown one is lit.</summary>
    internal List<Button> _rarityTabs = new();

    /// <summary>Logged when the shop is shown, and when a rarity is listed ({0} the rarity).</summary>
    public const string ShownLine = "The shop is shown";
    public const string ListedLine = "The shop lists the {0} items";

    private ItemRarity _shownRarity;
    /// <summary>
    /// Null until a magic is first shown, and kept while the shop is hidden.
    /// </summary>
    private MagicSO? _shownMagic;
    private Action? _reload;

    public IReadOnlyList<UI_ItemSlot> Slots => _slots;
    public ItemRarity ShownRarity => _shownRarity;
    public MagicSO? ShownMagic => _shownMagic;

    protected override void OnEnable()
    {
        // Made once and kept, so OnDisable removes the same delegate that was added here. It reads
        // the shown magic when the language changes, not when it subscribes.
        _reload ??= () => { if (_shownMagic is { } magic) _UpdateActiveMagicInfoUI(magic); };
        TextLocalizator.LanguageChanged += _reload;
        World.Log.Info(ShownLine);
        LoadItemsOfType(typeof(MagicSO));
        LoadItemsOfRarity(ItemRarity.Common);
        // LoadItemsOfRarity returns early when no item has the type; this call still builds the
        // list then, with its closing slot.
        _UpdateShopList();
        if (GlobalItemManager.ActualItemData.Find(p => p.Selected) is { } selected) UpdateActiveMagicInfoUI(selected);
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    // The bar shows only while the list is longer than its view (the view keeps the bar's size).
    protected override void LateUpdate()
    {
        if (_connectedSlider is not { } bar || !bar.IsAlive) return;
        bool needed = bar.Size < 0.999f;
        if (bar.GameObject.ActiveSelf != needed) bar.GameObject.SetActive(needed);
    }

    public void LoadItemsOfType(Type itemType)
    {
        if (!typeof(ItemSO).IsAssignableFrom(itemType)) return;
        // Exact type match: an item of a class derived from itemType is left out. The slots stay
        // as they are until a rarity is loaded.
        _itemsOfCurentType = GlobalItemManager.ActualItemData.FindAll(p => p.ItemSO.GetType() == itemType);
    }

    public void LoadItemsOfRarity(int rarityID) => LoadItemsOfRarity((ItemRarity)rarityID);

    public void LoadItemsOfRarity(ItemRarity rarity)
    {
        // With no items of the type, the earlier rarity, slots, glow and tabs all stay.
        if (_itemsOfCurentType.Count == 0) return;
        _shownRarity = rarity;
        _raritiedItems = _itemsOfCurentType.FindAll(p => p.ItemSO.Rarity == rarity);
        World.Log.Info(ListedLine, rarity);
        _UpdateShopList();
        // The glow is a little fainter than the rarity's colour: alpha 1 becomes 0.9. A rarity
        // without a colour entry leaves the glow as it was.
        if (_storeBGImage is not null && ColorOf(rarity) is { } color) _storeBGImage.Color = color.WithAlpha(color.A - 0.1f);
        LightTabs();
    }

    /// <summary>
    /// Refreshes price and selection on the existing slots, so the scroll position is kept.
    /// </summary>
    public void UpdateCurentList()
    {
        foreach (var slot in _slots)
        {
            slot._UpdateItemPrice();
            slot._UpdateItemSellection();
        }
    }

    /// <summary>
    /// Shows a magic whether or not it is selected; null and other kinds of item are ignored.
    /// </summary>
    public void ShowItemData(ItemSO? item)
    {
        if (item is MagicSO magic) _UpdateActiveMagicInfoUI(magic);
    }

    public void UpdateActiveMagicInfoUI(ActualItemData actualItemData)
    {
        if (actualItemData.Selected && actualItemData.ItemSO is MagicSO magic) _UpdateActiveMagicInfoUI(magic);
    }

    /// <summary>Shows the notice again from its start: off and on at once.</summary>
    public void AnounceVideoNotReady()
    {
        if (_vidNotReadyText is null) return;
        _vidNotReadyText.GameObject.SetActive(false);
        _vidNotReadyText.GameObject.SetActive(true);
    }

    private void _UpdateShopList()
    {
        // Cleared before the null check, so old slots go even when new ones can't be built.
        _ClearList();
        if (_contentListRect is null || _slotTemplate is null) return;
        foreach (var pair in _raritiedItems) AddSlot(pair);
        if (_noItemSO is not null) AddSlot(new ActualItemData(_noItemSO, new ItemData { itemID = _noItemSO.ItemID, purchased = true }));
        _MoveListToStart();
    }

    private void AddSlot(ActualItemData pair)
    {
        var obj = World.Instantiate(_slotTemplate!, _contentListRect!.Transform);
        if (obj.GetComponent<UI_ItemSlot>() is not { } slot) return;
        slot.LoadItem(pair, this);
        _slots.Add(slot);
    }

    private void _ClearList()
    {
        if (_contentListRect is not null)
        {
            // Destroyed at once, so old slots are gone before new ones join the same content;
            // inactive ones are included so none stay behind.
            foreach (var slot in _contentListRect.GetComponentsInChildren<UI_ItemSlot>(includeInactive: true)) World.DestroyImmediate(slot.GameObject);
        }
        _slots = new List<UI_ItemSlot>();
    }

    private void _MoveListToStart()
    {
        if (_connectedSlider is not null) _connectedSlider.Value = 0f;
        // The view too: the bar follows it only at the next layout.
        if (_contentListRect?.Transform.Parent?.GameObject.GetComponent<ScrollView>() is { } view) view.NormalizedPosition = System.Numerics.Vector2.Zero;
    }

    private void _UpdateActiveMagicInfoUI(MagicSO magic)
    {
        _shownMagic = magic;
        _magicCircle?.LoadItemData(magic);
        // The key ends in the enum's name, so Epic looks up "LableItemRarity_Epic".
        string label = TextLocalizator.GetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "LableItemRarity_{0}", magic.Rarity));
        string hex = (ColorOf(magic.Rarity) ?? Color.White).ToHexRGBA();
        if (_rarityText is not null) _rarityText.Text = "<color=#" + hex + ">" + label + "</color>";
    }

    /// <summary>
    /// RarityColorData is a class, so a missing entry gives null here and each caller picks its own
    /// fallback.
    /// </summary>
    private Color? ColorOf(ItemRarity rarity) => _rarityData.Find(d => d.rarity == rarity)?.color;

    private void LightTabs()
    {
        for (int i = 0; i < _rarityTabs.Count; i++)
        {
            if (_rarityTabs[i] is not { } tab || !tab.IsAlive) continue;
            // A tab's index must equal its rarity's numeric value, so the tabs have to be stored
            // in enum order.
            bool shown = i == (int)_shownRarity;
            tab.NormalColor = shown ? Color.White : new Color(0.55f, 0.55f, 0.62f);
            tab.RefreshTint();
        }
    }
}
