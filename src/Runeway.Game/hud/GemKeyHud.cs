using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.Hud;

/// <summary>
/// The gems and keys in the upper-right corner, across from the hearts: a pill with a gem and the
/// count, the three key slots under it, and the pop-ups of what was taken. Shown on the idle
/// screen and in play alike; it takes no touches.
/// </summary>
public static class GemKeyHud
{
    public const string CanvasName = "GemKeyHud";
    public const string GemPopupTemplate = "GemGotPopup";
    public const string KeyPopupTemplate = "KeyGotPopup";
    public const int KeySlots = 3;

    /// <summary>Over the state screens' cards and shades, under nothing that takes touches.</summary>
    public const int SortingOrder = ScreenStyle.SortingOrder + 2;

    public static readonly Vector2 CounterSize = new(208f, 78f);
    public static readonly Vector2 SlotsSize = new(208f, 64f);
    public const float Margin = 22f;
    public const float IconSize = 58f;
    public const float SlotIconSize = 48f;
    public static readonly Color Count = new(0.96f, 0.98f, 1f);
    public static readonly Color Gain = new(0.55f, 0.96f, 1f);

    /// <summary>Builds the HUD canvas with its gem display and key controller; the key controller is returned with it.</summary>
    public static (UI_GeneralCanvasController Gems, UI_KeyController Keys) Create(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, CanvasName, SortingOrder);
        var gemPopup = TemplateOf(world, GemPopupTemplate, BuildGemPopup);
        var keyPopup = TemplateOf(world, KeyPopupTemplate, BuildKeyPopup);

        var counterCard = Pill(canvas, "GemCounter", CounterSize, new Vector2(-Margin, -Margin));
        Icon(counterCard, "GemIcon", HudSprites.GemIcon, IconSize, new Vector2(-CounterSize.X * 0.5f + 16f + IconSize * 0.5f, 0f));
        float textLeft = -CounterSize.X * 0.5f + 16f + IconSize + 10f;
        float textWidth = CounterSize.X * 0.5f - 18f - textLeft;
        var count = UiBuilder.CreateLabel(counterCard, "GemCount", "0", 46f, new Vector2(textWidth, CounterSize.Y - 8f),
            new Vector2(textLeft + textWidth * 0.5f, 0f), TextAlignment.MiddleLeft, Count);
        count.WordWrap = false;

        var slotsCard = Pill(canvas, "KeySlots", SlotsSize, new Vector2(-Margin, -Margin - CounterSize.Y - 10f));
        var slots = new List<Image>(KeySlots);
        float spacing = (SlotsSize.X - 24f) / KeySlots;
        for (int i = 0; i < KeySlots; i++)
        {
            float x = -SlotsSize.X * 0.5f + 12f + spacing * (i + 0.5f);
            slots.Add(Icon(slotsCard, $"KeySlot{i}", HudSprites.KeyIcon, SlotIconSize, new Vector2(x, 0f)));
        }
        var storage = slotsCard.GameObject.AddComponent<UI_KeyStorageIndicator>(s => s._keyIndicatorImages = slots);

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

    /// <summary>A rounded dark card anchored at the upper-right corner.</summary>
    private static Image Pill(Component parent, string name, Vector2 size, Vector2 fromCorner)
    {
        var card = UiBuilder.CreateImage(parent, name, size, ScreenStyle.Card, RoundedSprite.Get((int)size.X, (int)size.Y, (int)(size.Y * 0.5f)));
        card.RectTransform.SetAnchor(new Vector2(1f, 1f), fromCorner, size);
        card.RaycastTarget = false;
        return card;
    }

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

    private static void BuildPopup(GameObject root, Engine.Rendering.Sprite icon, string text, Color color)
    {
        var size = new Vector2(150f, 62f);
        root.AddComponent<RectTransform>(r => r.SizeDelta = size);
        root.AddComponent<Image>(i =>
        {
            i.Color = ScreenStyle.Card.WithAlpha(0.55f);
            i.Sprite = RoundedSprite.Get((int)size.X, (int)size.Y, (int)(size.Y * 0.5f));
            i.RaycastTarget = false;
        });
        var rect = root.GetComponent<RectTransform>()!;
        Icon(rect, "Icon", icon, 46f, new Vector2(-size.X * 0.5f + 12f + 23f, 0f));
        var label = UiBuilder.CreateLabel(rect, "Amount", text, 40f, new Vector2(80f, size.Y), new Vector2(28f, 0f), TextAlignment.MiddleLeft, color);
        label.WordWrap = false;
        root.AddComponent<UI_TakenCurency>(t => t._amountText = label);
    }
}
