using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.Hud;

/// <summary>
/// The gems and keys at the top of the screen, beside the hearts: a gem with the count, the three
/// key slots under it, and the pop-ups of what was taken. Shown on the idle
/// screen and in play alike; it takes no touches.
/// </summary>
public static class GemKeyHud
{
    public const string CanvasName = "GemKeyHud";
    public const string GemCountName = "GemCount";
    public const string GemPopupTemplate = "GemGotPopup";
    public const string KeyPopupTemplate = "KeyGotPopup";
    public const int KeySlots = 3;

    /// <summary>Over the state screens' cards and shades, under nothing that takes touches.</summary>
    public const int SortingOrder = ScreenStyle.SortingOrder + 2;

    /// <summary>
    /// The card fits the top band at every screen shape: right of the hearts, left of the frame
    /// statistics, and above the tutorial's cards (which start 96 units down).
    /// </summary>
    public static readonly Vector2 CardSize = new(176f, 84f);
    public const float CardRadius = 24f;
    public const float TopMargin = 8f;
    public const float CounterHeight = 46f;
    public const float CountFontSize = 38f;
    public const float IconSize = 38f;
    public const float SlotsHeight = 30f;
    public const float SlotIconSize = 30f;
    public const float SlotSpacing = 42f;
    public static readonly Color Count = new(0.96f, 0.98f, 1f);
    public static readonly Color Gain = new(0.55f, 0.96f, 1f);

    /// <summary>Builds the HUD canvas with its gem display and key controller; the key controller is returned with it.</summary>
    public static (UI_GeneralCanvasController Gems, UI_KeyController Keys) Create(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, CanvasName, SortingOrder);
        var gemPopup = TemplateOf(world, GemPopupTemplate, BuildGemPopup);
        var keyPopup = TemplateOf(world, KeyPopupTemplate, BuildKeyPopup);

        // One card at the top centre, between the hearts and the corner the frame statistics use,
        // above the tutorial's cards: the gem count on top, the key slots under it.
        var card = UiBuilder.CreateImage(canvas, "GemKeyCard", CardSize, ScreenStyle.Card,
            RoundedSprite.Get((int)CardSize.X, (int)CardSize.Y, (int)CardRadius));
        card.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -TopMargin), CardSize);
        card.RaycastTarget = false;

        var counter = UiBuilder.CreateElement(card, "GemCounter", new Vector2(CardSize.X, CounterHeight));
        counter.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(CardSize.X, CounterHeight));
        Icon(counter, "GemIcon", HudSprites.GemIcon, IconSize, new Vector2(-CardSize.X * 0.5f + 14f + IconSize * 0.5f, 0f));
        float textLeft = -CardSize.X * 0.5f + 14f + IconSize + 8f;
        float textWidth = CardSize.X * 0.5f - 10f - textLeft;
        var count = UiBuilder.CreateLabel(counter, GemCountName, "0", CountFontSize, new Vector2(textWidth, CounterHeight),
            new Vector2(textLeft + textWidth * 0.5f, 0f), TextAlignment.MiddleLeft, Count);
        count.WordWrap = false;

        var slotsRow = UiBuilder.CreateElement(card, "KeySlots", new Vector2(CardSize.X, SlotsHeight));
        slotsRow.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(CardSize.X, SlotsHeight));
        var slots = new List<Image>(KeySlots);
        for (int i = 0; i < KeySlots; i++)
        {
            float x = (i - (KeySlots - 1) * 0.5f) * SlotSpacing;
            slots.Add(Icon(slotsRow, $"KeySlot{i}", HudSprites.KeyIcon, SlotIconSize, new Vector2(x, 0f)));
        }
        var storage = slotsRow.GameObject.AddComponent<UI_KeyStorageIndicator>(s => s._keyIndicatorImages = slots);

        var gems = canvas.GameObject.AddComponent<UI_GeneralCanvasController>(c =>
        {
            c._connectedCanvas = canvas;
            c._curencyCounter = count;
            c._curencyGotTemplate = gemPopup;
        });
        var keys = canvas.GameObject.AddComponent<UI_KeyController>(k =>
        {
            k._connectedCanvas = canvas;
            k._keyGotTemplate = keyPopup;
            k._keysStorage = storage;
        });
        return (gems, keys);
    }

    private static Template TemplateOf(World world, string name, Action<GameObject> build) =>
        world.Templates.TryGet(name, out var known) ? known : world.Templates.Register(name, build);

    private static Image Icon(Component parent, string name, Engine.Rendering.Sprite sprite, float size, Vector2 at)
    {
        var icon = UiBuilder.CreateImage(parent, name, new Vector2(size), Color.White, sprite, at);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        return icon;
    }

    /// <summary>"+N" beside a small gem on a faint dark pill, so it reads over a bright tunnel.</summary>
    private static void BuildGemPopup(GameObject root) => BuildPopup(root, HudSprites.GemIcon, "+1", Gain);

    /// <summary>A key with "+1": the key pop-up keeps this text.</summary>
    private static void BuildKeyPopup(GameObject root) => BuildPopup(root, HudSprites.KeyIcon, "+1", ScreenStyle.Accent);

    private static readonly Vector2 PopupSize = new(150f, 62f);

    /// <summary>The pop-ups' pill, made from their template at the first gem or key taken: prepared at load.</summary>
    internal static Engine.Rendering.Sprite PopupSprite => RoundedSprite.Get((int)PopupSize.X, (int)PopupSize.Y, (int)(PopupSize.Y * 0.5f));

    private static void BuildPopup(GameObject root, Engine.Rendering.Sprite icon, string text, Color color)
    {
        var size = PopupSize;
        root.AddComponent<RectTransform>(r => r.SizeDelta = size);
        root.AddComponent<Image>(i =>
        {
            i.Color = ScreenStyle.Card.WithAlpha(0.55f);
            i.Sprite = PopupSprite;
            i.RaycastTarget = false;
        });
        var rect = root.GetComponent<RectTransform>()!;
        Icon(rect, "Icon", icon, 46f, new Vector2(-size.X * 0.5f + 12f + 23f, 0f));
        var label = UiBuilder.CreateLabel(rect, "Amount", text, 40f, new Vector2(80f, size.Y), new Vector2(28f, 0f), TextAlignment.MiddleLeft, color);
        label.WordWrap = false;
        root.AddComponent<UI_TakenCurency>(t => t._amountText = label);
    }
}
