/*
 * Lays out the bonus chest screen and hands its pieces to a UI_ChestPanel, which runs it. Create
 * works down the card from its top edge, using Slot for each chest and Keys for the key row, then
 * fills in the panel's fields and hides the controls that must not show at first. The skip button
 * has no effect until WireSkip is called on the returned screen. Heights are computed from one
 * another, so moving one row shifts those below it.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;

namespace Runeway.Game.Screens;

/// <summary>
/// Builds the bonus chest screen: its title, the super prize above a grid of closed chests, the
/// keys held, the control for keys back for a video, its notice and the skip.
/// </summary>
public static class ChestScreen
{
    public const string ScreenName = "BonusChestScreen";
    public const string SlotNamePrefix = "ChestSlot";
    public const string SkipButtonName = "ChestSkipButton";
    public const string KeysButtonName = "ChestKeysButton";
    public const string VideoNotReadyName = "ChestVideoNotReady";
    public const string BestPrizeName = "ChestBestPrize";
    /// <summary>
    /// Makes two rows of three. Create fixes the columns at three and places the controls under a
    /// second row, so a larger count would run into them unless that layout changes too.
    /// </summary>
    public const int SlotCount = 6;

    /// <summary>The gems an ordinary chest holds; the super prize, when no chest prize is left, is three times the largest.</summary>
    public static readonly int[] GemPrizes = [25, 50, 100];

    private static readonly Vector2 CardSize = new(660f, 1100f);
    private const float Cell = 170f, Gap = 24f;

    /// <summary>
    /// Counts from zero: the first chest is ChestSlot0 and the last ChestSlot5.
    /// </summary>
    public static string SlotName(int i) => SlotNamePrefix + i;

    /// <summary>The screen as a hidden element filling <paramref name="canvas"/>.</summary>
    public static RectTransform Create(Canvas canvas)
    {
        var screen = UiBuilder.CreateElement(canvas, ScreenName);
        screen.SetAnchorsStretch();
        screen.GameObject.SetActive(false);
        var card = WinScreen.Card(screen, CardSize, new Vector2(0f, -40f));
        // Positions on the card count from its centre, so its top edge is at 550 and the title
        // sits at 490.
        float top = CardSize.Y / 2f;
        // Captions are created empty and given a text meaning instead, so the wording is not kept
        // in this layout.
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "ChestTitle", "", top - 60f, 50f, ScreenStyle.Accent), TextMeaningType.BonusChest);
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "ChestBestPrizeText", "", top - 125f, 30f, ScreenStyle.Muted), TextMeaningType.BestPrize);
        // Shares its centre with the prize picture and is 80 wider, which leaves a 40 rim of glow
        // on each side.
        var halo = UiBuilder.CreateImage(card, "BestPrizeHalo", new Vector2(230f, 230f), GamePalette.Gold.WithAlpha(0.4f), ChestSprites.Halo, new Vector2(0f, top - 235f));
        halo.RaycastTarget = false;
        var best = UiBuilder.CreateImage(card, BestPrizeName, new Vector2(150f, 150f), Color.White, position: new Vector2(0f, top - 235f));
        best.PreserveAspect = true;
        best.RaycastTarget = false;
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "ChestHint", "", top - 350f, 28f, ScreenStyle.Text, 600f), TextMeaningType.OpenChestWithKey);

        // Added before the controls because the keys button needs panel.TryGetMoreKeys as its
        // handler; the panel's own fields can only be filled once those controls exist.
        var panel = card.GameObject.AddComponent<UI_ChestPanel>();
        // The centre of the first row, not its upper edge: 550 - 400 - 85 = 65.
        float gridTop = top - 400f - Cell / 2f;
        var slots = new List<UI_ChestPanelSlot>();
        for (int i = 0; i < SlotCount; i++)
        {
            // Slot 4, for example, gets row 1 and column 1, which puts it at x 0 and y 65 - 194 =
            // -129.
            int row = i / 3, column = i % 3;
            slots.Add(Slot(card, i, new Vector2((column - 1) * (Cell + Gap), gridTop - row * (Cell + Gap))));
        }
        // Steps from the first row's centre to 20 under the second row's lower edge: 65 - 170 - 24
        // - 85 - 20 = -234. The skip button ends up centred at -492 with its lower edge at -534,
        // just inside the card's -550.
        float below = gridTop - Cell - Gap - Cell / 2f - 20f;
        var keys = Keys(card, new Vector2(0f, below - 30f));
        var keysButton = ScreenStyle.MainButton(card, KeysButtonName, "", below - 120f, ScreenStyle.Calm, panel.TryGetMoreKeys, new Vector2(480f, 96f), 32f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(keysButton), TextMeaningType.KeysBackForVideo);
        var notReady = ScreenStyle.Caption(card, VideoNotReadyName, "", below - 192f, 28f, ScreenStyle.Danger);
        UI_DefaultWordLoader.On(notReady, TextMeaningType.VideoNotReady);
        UI_TimeDisabler.On(notReady.GameObject, 2.5f);
        // The handler given here does nothing; WireSkip later finds this button by its name and
        // adds the real action.
        var skip = ScreenStyle.MainButton(card, SkipButtonName, "", below - 258f, ScreenStyle.Muted, () => { }, new Vector2(320f, 84f), 32f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(skip), TextMeaningType.Skip);

        panel._chestSprite = ChestSprites.Chest;
        panel._bestPrizeIcon = best;
        panel._defaultBestPrizeSprite = HudSprites.GemIcon;
        panel._slots = slots;
        panel._bonusKeysButton = keysButton.GameObject;
        panel._videoIsNotReady = notReady.GameObject;
        panel._skipButton = skip.GameObject;
        panel._keyIndicator = keys;
        // Each amount becomes a currency prize without an item. They share the gem icon and differ
        // only in amount.
        panel._defaultGemPrizes = [.. GemPrizes.Select(a => new ChestPrizeData(HudSprites.GemIcon, a))];
        // These three start hidden; the panel holds their game objects, so it can switch them on.
        keysButton.GameObject.SetActive(false);
        notReady.GameObject.SetActive(false);
        skip.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>What the skip does: set by the win canvas, which shows its usual screen then.</summary>
    public static void WireSkip(RectTransform screen, Action skip)
    {
        // Inactive objects must be included, since the screen and this button both start hidden;
        // without that, First would find no match and throw. Each call adds another listener, so
        // wiring the same screen twice runs both actions on one press.
        var button = screen.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == SkipButtonName);
        button.OnClick.AddListener(skip);
    }

    private static UI_ChestPanelSlot Slot(Image card, int index, Vector2 at)
    {
        // Declared ahead of the button because the two need each other: the component sits on the
        // button's object, while the tap handler calls the component. The lambda reads this
        // variable at the tap, when it has long been assigned.
        UI_ChestPanelSlot? slot = null;
        var button = UiBuilder.CreateButton(card, SlotName(index), new Vector2(Cell, Cell), position: at, color: new Color(0.2f, 0.16f, 0.34f), onClick: () => slot?.Open());
        ((Image)button.TargetGraphic!).Sprite = RoundedSprite.Get((int)Cell, (int)Cell, 26);
        var picture = UiBuilder.CreateImage(button, "Picture", new Vector2(124f, 124f), Color.White, ChestSprites.Chest, new Vector2(0f, 12f));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var value = UiBuilder.CreateLabel(button, "Value", "", 34f, new Vector2(Cell, 44f), new Vector2(0f, -56f), color: GamePalette.Gold);
        // Hidden from the start, so a closed chest does not show an amount.
        value.GameObject.SetActive(false);
        slot = button.GameObject.AddComponent<UI_ChestPanelSlot>(s =>
        {
            s._image = picture;
            s._valueText = value;
            s._button = button;
        });
        return slot;
    }

    private static UI_KeyStorageIndicator Keys(Image card, Vector2 at)
    {
        var row = UiBuilder.CreateElement(card, "ChestKeys", new Vector2(260f, 70f), at);
        var images = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -80, 0 and 80, leaving 16 between the 64 wide icons. The list runs
            // left to right, and the indicator receives it in that order.
            var key = UiBuilder.CreateImage(row, "Key" + i, new Vector2(64f, 64f), Color.White, HudSprites.KeyIcon, new Vector2((i - 1) * 80f, 0f));
            key.RaycastTarget = false;
            images.Add(key);
        }
        return row.GameObject.AddComponent<UI_KeyStorageIndicator>(k => k._keyIndicatorImages = images);
    }
}
