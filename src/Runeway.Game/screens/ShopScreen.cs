using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;
using Runeway.Game.Spells;

namespace Runeway.Game.Screens;

/// <summary>
/// Builds the shop screen (hidden until the idle screen opens it): the back control, the shown magic's
/// circle with its name, rarity and spells, the rarity tabs and the grid of slots with its scroll bar.
/// Laid out for the portrait 720 x 1280 frame; the upper part hangs from the top, the list stands on the bottom.
/// </summary>
public static class ShopScreen
{
    public const string CanvasName = nameof(ShopCanvas);
    public const string BackButtonName = "ShopBackButton";
    public const string ListName = "ShopList";
    public const string ScrollbarName = "ShopScrollbar";
    public const string RarityTextName = "ShopRarityText";
    public const string MagicNameName = "ShopMagicName";
    public const string NoticeName = "ShopVideoNotReady";
    public const string SlotTemplateName = "ShopItemSlot";

    /// <summary>The rarity tabs' object names, in rarity order.</summary>
    public static string TabName(ItemRarity rarity) => "ShopTab" + rarity;

    /// <summary>Between the state screens and the gem counter, which stays in sight over the shop.</summary>
    public const int SortingOrder = ScreenStyle.SortingOrder + 1;

    /// <summary>Opaque: the 3% of the track that showed through could not be seen, and now the track behind the shop is not drawn at all.</summary>
    public static readonly Color Backdrop = new(0.06f, 0.05f, 0.12f, 1f);
    public static readonly Color SlotCard = new(0.16f, 0.13f, 0.27f, 0.95f);
    public static readonly Color PriceCard = new(0.05f, 0.04f, 0.1f, 0.85f);

    public const float CircleY = -340f, CircleSize = 330f, GlowSize = 600f;
    public const float NameY = -550f, RarityY = -598f, SpellIconY = -652f, SpellNameY = -706f;
    public static readonly Vector2 ListSize = new(500f, 370f);
    public static readonly Vector2 PanelSize = new(560f, 410f);
    public const float PanelBottom = 24f;
    public static readonly Vector2 TabSize = new(162f, 66f);
    public const float TabsBottom = PanelBottom + 410f + 16f;

    /// <summary>The grid's padding above and below the slots (the fitter sets the sides).</summary>
    public const int ListPaddingY = 16;

    /// <summary>Builds the hidden shop canvas; <paramref name="onBack"/> runs when the player leaves it.</summary>
    public static ShopCanvas Create(World world, Action? onBack = null)
    {
        var canvas = UiBuilder.CreateCanvas(world, CanvasName, SortingOrder);
        var shopObject = canvas.GameObject;
        // The backdrop takes the touches, so nothing under the shop is pressed through it.
        UiBuilder.CreatePanel(canvas, "Backdrop", Backdrop);
        var top = UiBuilder.CreateElement(canvas, "Top");
        top.SetAnchorsStretch();

        var glow = UiBuilder.CreateImage(top, "RarityGlow", new Vector2(GlowSize), Color.White, SpellSprites.Get(SpellSprites.SoftGlow));
        glow.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, CircleY + GlowSize * 0.5f), new Vector2(GlowSize));
        glow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        glow.RectTransform.AnchoredPosition = new Vector2(0f, CircleY);
        glow.RaycastTarget = false;

        var circle = MagicCircle(top);
        var name = TopLabel(top, MagicNameName, NameY, 42f, new Vector2(660f, 60f), ScreenStyle.Text);
        circle._magicNameText = name;
        var rarity = TopLabel(top, RarityTextName, RarityY, 32f, new Vector2(440f, 46f), ScreenStyle.Text);
        SpellColumn(top, circle, SpellType.Attack, -220f);
        SpellColumn(top, circle, SpellType.Shield, 0f);
        SpellColumn(top, circle, SpellType.Transformation, 220f);

        // Back stays the highest control: Space and Enter leave the shop.
        var back = ScreenStyle.MainButton(top, BackButtonName, "Back", 0f, ScreenStyle.Calm, () =>
        {
            shopObject.SetActive(false);
            onBack?.Invoke();
        }, new Vector2(180f, 72f), 32f);
        back.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(180f, 72f));
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(back), TextMeaningType.Back);
        var title = UiBuilder.CreateLabel(top, "ShopTitle", "Shop", 40f, color: ScreenStyle.Accent);
        title.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(190f, 72f));
        UI_DefaultWordLoader.On(title, TextMeaningType.Shop);

        var (list, bar, panel) = List(canvas);
        var notice = Notice(panel);
        var tabs = Tabs(canvas);

        // Hidden before the shop's component wakes: it builds its list each time it is shown, and only then.
        shopObject.SetActive(false);
        var shop = shopObject.AddComponent<ShopCanvas>(s =>
        {
            s._noItemSO = new NoItemSO { _mainItemSprite = ShopSprites.More, _itemImageColor = new Color(0.7f, 0.68f, 0.85f, 0.55f) };
            s._contentListRect = list.Content;
            s._connectedSlider = bar;
            s._slotTemplate = SlotTemplate(world);
            s._storeBGImage = glow;
            s._vidNotReadyText = notice;
            s._magicCircle = circle;
            s._rarityText = rarity;
            s._rarityData = RarityColorData.Defaults();
            s._rarityTabs = tabs;
        });
        foreach (var rarityTab in Enum.GetValues<ItemRarity>())
        {
            tabs[(int)rarityTab].OnClick.AddListener(() => shop.LoadItemsOfRarity((int)rarityTab));
        }
        return shop;
    }

    private static Label TopLabel(Component parent, string name, float y, float fontSize, Vector2 size, Color color)
    {
        var label = UiBuilder.CreateLabel(parent, name, "", fontSize, color: color);
        label.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, y + size.Y * 0.5f), size);
        return label;
    }

    /// <summary>The shown magic: its disc, glowing ring and pattern ring, tinted by the magic.</summary>
    private static UI_MagicCircle MagicCircle(RectTransform top)
    {
        var holder = UiBuilder.CreateElement(top, "MagicCircle");
        holder.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, CircleY + CircleSize * 0.5f), new Vector2(CircleSize));
        var disc = Picture(holder, "Disc", CircleSize * 0.8f, SpellSprites.Get(SpellSprites.MainCircle));
        var ring = Picture(holder, "Glow", CircleSize, SpellSprites.Get(SpellSprites.GlowingCircle));
        var pattern = Picture(holder, "Pattern", CircleSize * 0.78f, null);
        return holder.GameObject.AddComponent<UI_MagicCircle>(m =>
        {
            m._bgImage = disc;
            m._circleGlowingImage = ring;
            m._circlePatternImage = pattern;
            // Spells not known yet show as unknown, their icons hidden.
            m._unknownSpellIndicators = [null, null, null];
        });
    }

    private static void SpellColumn(RectTransform top, UI_MagicCircle circle, SpellType type, float x)
    {
        var icon = Picture(top, "SpellIcon" + type, 54f, null);
        icon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(x, SpellIconY + 27f), new Vector2(54f));
        var name = UiBuilder.CreateLabel(top, "SpellName" + type, "", 22f, color: ScreenStyle.Muted);
        name.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(x, SpellNameY + 29f), new Vector2(210f, 58f));
        switch (type)
        {
            case SpellType.Attack: circle._attackSpellIcon = icon; circle._attackSpellName = name; break;
            case SpellType.Shield: circle._shieldSpellIcon = icon; circle._shieldSpellName = name; break;
            default: circle._transformationSpellIcon = icon; circle._transformationSpellName = name; break;
        }
        circle._colorChangingElements.Add(icon);
    }

    private static Image Picture(RectTransform parent, string name, float size, Engine.Rendering.Sprite? sprite)
    {
        var image = UiBuilder.CreateImage(parent, name, new Vector2(size), Color.White, sprite);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The card at the bottom with the scrolling grid and its bar; the grid fits the screen's aspect.</summary>
    private static (ScrollView List, Scrollbar Bar, Image Panel) List(Canvas canvas)
    {
        var panel = UiBuilder.CreateImage(canvas, "ShopListPanel", PanelSize, ScreenStyle.Card,
            RoundedSprite.Get((int)PanelSize.X, (int)PanelSize.Y, 32));
        panel.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, PanelBottom), PanelSize);
        var bar = UiBuilder.CreateScrollbar(panel, ScrollbarName, new Vector2(12f, ListSize.Y), ScrollbarDirection.TopToBottom,
            new Vector2(PanelSize.X * 0.5f - 22f, 0f), new Color(1f, 1f, 1f, 0.08f), new Color(1f, 1f, 1f, 0.45f));
        var list = UiBuilder.CreateScrollView(panel, ListName, ListSize, new Vector2(-10f, 0f), scrollbar: bar);
        var grid = list.Content!.GameObject.AddComponent<GridLayout>(g => g.Padding = new RectOffset(0, 0, ListPaddingY, ListPaddingY));
        list.Content.GameObject.AddComponent<UI_GridFitter>(f =>
        {
            f._calculatingCanvas = canvas;
            f._gridLayoutGroup = grid;
        });
        return (list, bar, panel);
    }

    /// <summary>"Video is not ready" over the list for a moment: a dark pill and its text on one object, which the shop shows.</summary>
    private static Label Notice(Image panel)
    {
        var size = new Vector2(440f, 64f);
        var pill = UiBuilder.CreateImage(panel, NoticeName, size, new Color(0.04f, 0.03f, 0.08f, 0.94f), RoundedSprite.Get((int)size.X, (int)size.Y, 32));
        pill.RaycastTarget = false;
        var text = pill.GameObject.AddComponent<Label>(l =>
        {
            l.Text = "Video is not ready";
            l.FontSize = 30f;
            l.Color = ScreenStyle.Danger;
            l.RaycastTarget = false;
        });
        UI_DefaultWordLoader.On(text, TextMeaningType.VideoNotReady);
        pill.GameObject.AddComponent<UI_TimeDisabler>();
        pill.GameObject.SetActive(false);
        return text;
    }

    private static List<Button> Tabs(Canvas canvas)
    {
        var row = UiBuilder.CreateElement(canvas, "ShopTabs");
        float width = 4 * TabSize.X + 3 * 10f;
        row.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, TabsBottom), new Vector2(width, TabSize.Y));
        var tabs = new List<Button>();
        foreach (var rarity in Enum.GetValues<ItemRarity>())
        {
            float x = -width * 0.5f + TabSize.X * 0.5f + (int)rarity * (TabSize.X + 10f);
            var color = RarityColorData.Defaults().First(d => d.rarity == rarity).color;
            var tab = ScreenStyle.MainButton(row, TabName(rarity), rarity.ToString(), 0f, color, () => { }, TabSize, 24f);
            tab.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, 0f);
            UI_DefaultWordLoader.On(ScreenStyle.LabelOf(tab), Enum.Parse<TextMeaningType>(TextLocalizator.RarityPrefix + rarity));
            tabs.Add(tab);
        }
        return tabs;
    }

    private static Engine.Core.Template SlotTemplate(World world) =>
        world.Templates.TryGet(SlotTemplateName, out var known) ? known : world.Templates.Register(SlotTemplateName, BuildSlot);

    private static Sprite SlotCardSprite => RoundedSprite.Get(197, 197, 30);
    private static Sprite BadgeSprite => RoundedSprite.Get(64, 64, 32);
    private static Sprite PriceSprite => RoundedSprite.Get(160, 44, 22);

    /// <summary>The slots' rounded shapes: slots are made from their template when the list first shows, so these are prepared at load.</summary>
    internal static IEnumerable<Sprite> SlotSprites => [SlotCardSprite, BadgeSprite, PriceSprite];

    /// <summary>A slot: a card with the item's glow and pattern, the selection tick, the price pill.</summary>
    private static void BuildSlot(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(197f));
        var card = root.AddComponent<Image>(i =>
        {
            i.Color = SlotCard;
            i.Sprite = SlotCardSprite;
        });
        var button = root.AddComponent<Button>(b => b.TargetGraphic = card);
        var glow = Fill(rect, "ItemImage", new Vector2(0.06f, 0.14f), new Vector2(0.94f, 1.02f));
        var pattern = Fill(rect, "ItemPattern", new Vector2(0.25f, 0.33f), new Vector2(0.75f, 0.83f));
        var badge = Fill(rect, "Selected", new Vector2(0.68f, 0.68f), new Vector2(0.96f, 0.96f));
        badge.Sprite = BadgeSprite;
        badge.Color = ScreenStyle.Accent;
        var tick = Fill(badge.RectTransform, "Tick", new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.88f));
        tick.Sprite = ShopSprites.Check;
        tick.Color = ScreenStyle.ButtonText;
        var price = Fill(rect, "Price", new Vector2(0.08f, 0.04f), new Vector2(0.92f, 0.26f));
        price.Sprite = PriceSprite;
        price.Color = PriceCard;
        var icon = Fill(price.RectTransform, "PriceIcon", new Vector2(0.04f, 0.08f), new Vector2(0.3f, 0.92f));
        var text = UiBuilder.CreateLabel(price, "PriceText", "", 28f, color: ScreenStyle.Text);
        text.RectTransform.AnchorMin = new Vector2(0.28f, 0f);
        text.RectTransform.AnchorMax = new Vector2(0.98f, 1f);
        text.RectTransform.SizeDelta = Vector2.Zero;
        text.WordWrap = false;
        var slot = root.AddComponent<UI_ItemSlot>(s =>
        {
            s._itemImage = glow;
            s._patternImage = pattern;
            s._priceObject = price.GameObject;
            s._itemPriceText = text;
            s._priceIcon = icon;
            s._selectionIcon = badge;
            s._curencyIcon = HudSprites.GemIcon;
            s._videoIcon = ShopSprites.Video;
        });
        button.OnClick.AddListener(slot.SelectItem);
    }

    /// <summary>An image spanning the parent from <paramref name="min"/> to <paramref name="max"/> (fractions), taking no touches.</summary>
    private static Image Fill(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var rt = UiBuilder.CreateElement(parent, name);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        var image = rt.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        image.PreserveAspect = true;
        return image;
    }
}
