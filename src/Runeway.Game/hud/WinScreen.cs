/*
 * Assembles the win canvas in code and leaves it inactive, so that activating it later is what
 * sets its components going. Create lays out the card and hands the parts one helper returns to
 * the next, because the marker, the claim control, the prize bar and the way on without the bonus
 * refer to each other. Once shown, UI_WinCanvasController chooses between the card and the chest,
 * and the indicator passes the multiplier under the marker to the claim control every frame. Both
 * ways on are held back by the same state: a claim under way, or a prize offer still pending.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Screens;

namespace Runeway.Game.Hud;

/// <summary>
/// Builds the win canvas: the usual win screen (a banner with a praise, the level, the way to the
/// next prize, the multiplier bar with its swinging marker, the claim control and the way on
/// without the bonus) and the bonus chest in its place when three keys are held.
/// </summary>
public static class WinScreen
{
    public const string CanvasName = "WinScreen";
    public const string BaseScreenName = "BaseWinScreen";
    public const string ClaimButtonName = "ClaimBonusButton";
    public const string LoseBonusButtonName = "LoseBonusButton";
    public const string MarkerName = "BonusMarker";
    public const string CountedTextName = "BonusCountedText";
    public const string VideoNotLoadedName = "BonusVideoNotLoaded";
    public const string LevelTextName = "WinLevelText";
    public const string BannerTextName = "BannerText";

    /// <summary>The banners a win may show, by their template names.</summary>
    public static readonly string[] BannerTemplates = ["WinBannerRibbon", "WinBannerStars", "WinBannerGlow"];

    /// <summary>The multiplier bar's half width; the marker swings over all of it.</summary>
    public const float BarHalfWidth = 230f;

    /// <summary>
    /// Half the height also places the banner, so that one follows a change here; the other offsets
    /// in the card are plain numbers and have to be moved by hand.
    /// </summary>
    private static readonly Vector2 CardSize = new(660f, 1000f);

    /// <summary>
    /// The order of the steps follows the references: the claim control needs the indicator and the
    /// swing, the lose control's press needs the claim control, and the chest's skip needs the
    /// controller. The links that point backwards are set once both ends exist.
    /// </summary>
    public static Canvas Create(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, CanvasName, ScreenStyle.SortingOrder);
        // Hidden until the win shows it: nothing of it wakes before.
        canvas.GameObject.SetActive(false);
        UiBuilder.CreatePanel(canvas, "Shade", new Color(0.03f, 0.02f, 0.08f, 0.55f));

        var baseScreen = UiBuilder.CreateElement(canvas, BaseScreenName);
        baseScreen.SetAnchorsStretch();
        var card = Card(baseScreen, CardSize, new Vector2(0f, -70f));
        // With a card 1000 high this puts the banner's centre at 490, 10 below the card's top edge
        // at 500; being 130 high, the banner reaches from 425 to 555 and so straddles the edge.
        var bannerParent = UiBuilder.CreateElement(card, "BannerPlace", new Vector2(580f, 130f), new Vector2(0f, CardSize.Y / 2f - 10f));
        var level = ScreenStyle.Caption(card, LevelTextName, "", 340f, 40f, ScreenStyle.Accent);
        level.GameObject.AddComponent<WinLevelCaption>(c => c._label = level);
        var prizeLoader = PrizeProgress(card, new Vector2(0f, 195f));
        var (indicator, swing) = MultiplierBar(card, new Vector2(0f, 25f));
        var claim = ClaimButton(card, indicator, swing);
        var lose = ScreenStyle.MainButton(card, LoseBonusButtonName, "No, thanks", -390f, ScreenStyle.Muted, () => LoseBonus(claim),
            new Vector2(340f, 84f), 32f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(lose), TextMeaningType.LoseBonus);
        // Claim needs both links: it disables the lose control during a video and hides it after a
        // successful claim, and it watches the prize loader to hold both controls until the offer
        // is made.
        claim._loseBonusButton = lose;
        claim._prizeLoader = prizeLoader;

        var bonusScreen = ChestScreen.Create(canvas);
        // The controller gets its screens, banner parent and templates in the initializer, since
        // its OnEnable uses them at once to choose a screen and draw a banner.
        var controller = canvas.GameObject.AddComponent<UI_WinCanvasController>(c =>
        {
            c._baseWinScreen = baseScreen.GameObject;
            c._bonusScreen = bonusScreen.GameObject;
            c._parentRectTransform = bannerParent;
            c._gratzTemplates = [.. BannerTemplates.Select(n => Banner(world, n))];
        });
        ChestScreen.WireSkip(bonusScreen, controller.LeaveBonusScreen);
        return canvas;
    }

    internal static Image Card(Component parent, Vector2 size, Vector2 position, Color? colour = null) =>
        UiBuilder.CreateImage(parent, "Card", size, colour ?? ScreenStyle.Card, RoundedSprite.Get((int)size.X, (int)size.Y, (int)ScreenStyle.CardRadius), position);

    /// <summary>Goes on without the bonus: the gems are banked once.</summary>
    private static void LoseBonus(UI_PlexerAddBonusButton claim)
    {
        // Leaving during a video would advance the level under a claim that advances it too, and
        // leaving while the prize bar fills would skip the offer. A missing prize loader holds
        // nothing back.
        if (claim.IsClaiming || !claim.IsAlive || claim._prizeLoader is { OfferPending: true }) return;
        claim.GameObject.SetActive(false);
        // A second press would call GoToNextLevel again.
        if (claim._loseBonusButton.Exists()) claim._loseBonusButton.Interactable = false;
        GameManager.Instance?.GoToNextLevel();
    }

    private static UI_BaseWinPrizeLoader PrizeProgress(Image card, Vector2 at)
    {
        var block = UiBuilder.CreateElement(card, "PrizeProgress", new Vector2(560f, 170f), at);
        var halo = UiBuilder.CreateImage(block, "PrizeHalo", new Vector2(190f, 190f), GamePalette.Gold.WithAlpha(0.35f), ChestSprites.Halo, new Vector2(-190f, 0f));
        halo.RaycastTarget = false;
        // Made without a sprite: the prize differs from showing to showing, so the loader sets the
        // sprite each time and hides the image when there is no prize. Keeping the aspect lets any
        // sprite shape fit the square.
        var prize = UiBuilder.CreateImage(block, "PrizeImage", new Vector2(140f, 140f), UI_BaseWinPrizeLoader.Silhouette, position: new Vector2(-190f, 0f));
        prize.PreserveAspect = true;
        var caption = UiBuilder.CreateLabel(block, "NextPrizeText", "", 30f, new Vector2(340f, 46f), new Vector2(80f, 38f), color: ScreenStyle.Text);
        UI_DefaultWordLoader.On(caption, TextMeaningType.NextPrize);
        var track = UiBuilder.CreateImage(block, "PrizeBarTrack", new Vector2(340f, 34f), Color.White.WithAlpha(0.14f), RoundedSprite.Get(340, 34, 17), new Vector2(80f, -18f));
        var fill = UiBuilder.CreateImage(track, "PrizeBarFill", new Vector2(340f, 34f), GamePalette.Gold, RoundedSprite.Get(340, 34, 17));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        var percent = UiBuilder.CreateLabel(track, "PrizePercentText", "", 24f, new Vector2(340f, 34f), color: ScreenStyle.ButtonText);
        var filler = block.GameObject.AddComponent<UI_ImageFillController>(f =>
        {
            f._images = [fill];
            f._percentageCounter = percent;
        });
        // The loader's OnEnable starts the fill through this controller, and the fill's end calls
        // back to reveal the prize.
        return block.GameObject.AddComponent<UI_BaseWinPrizeLoader>(l =>
        {
            l._imageFillController = filler;
            l._image = prize;
        });
    }

    /// <summary>Five bands (2x, 3x, 5x, 3x, 2x) and the marker swinging over them.</summary>
    private static (UI_BonusIndicator Indicator, UI_MarkerSwing Swing) MultiplierBar(Image card, Vector2 at)
    {
        var bar = UiBuilder.CreateElement(card, "MultiplierBar", new Vector2(BarHalfWidth * 2f, 130f), at);
        // The inner edges are the constants PlexerAt compares with, so the painted bands and the
        // multiplier paid cannot drift apart. The edges come to -230, -115, -37, 37, 115 and 230.
        float[] edges = [-BarHalfWidth, -UI_BonusIndicator.MiddleBandHalf, -UI_BonusIndicator.InnerBandHalf, UI_BonusIndicator.InnerBandHalf, UI_BonusIndicator.MiddleBandHalf, BarHalfWidth];
        Color[] colours = [new(0.42f, 0.5f, 0.9f), new(0.3f, 0.78f, 0.95f), GamePalette.Gold, new(0.3f, 0.78f, 0.95f), new(0.42f, 0.5f, 0.9f)];
        for (int i = 0; i < 5; i++)
        {
            // Taking 4 off leaves a gap of 4 between neighbours: the widths are 111, 74, 70, 74
            // and 111. The gaps are only painted; the marker over one still counts by the true
            // edges.
            float width = edges[i + 1] - edges[i] - 4f;
            float middle = (edges[i] + edges[i + 1]) / 2f;
            var band = UiBuilder.CreateImage(bar, "Band" + i, new Vector2(width, 70f), colours[i], RoundedSprite.Get((int)width, 70, 14), new Vector2(middle, -20f));
            band.RaycastTarget = false;
            // The label is asked of the same function the marker uses, at the band's middle:
            // -172.5, -76, 0, 76 and 172.5 give 2, 3, 5, 3 and 2.
            int plexer = UI_BonusIndicator.PlexerAt(middle);
            UiBuilder.CreateLabel(band, "BandText", plexer + "x", plexer == 5 ? 36f : 30f, new Vector2(width, 60f), color: ScreenStyle.ButtonText);
        }
        var marker = UiBuilder.CreateElement(bar, MarkerName, new Vector2(26f, 120f), new Vector2(-BarHalfWidth, 0f));
        var needle = UiBuilder.CreateImage(marker, "Needle", new Vector2(10f, 104f), Color.White, RoundedSprite.Get(10, 104, 5), new Vector2(0f, -6f));
        needle.RaycastTarget = false;
        var head = UiBuilder.CreateImage(marker, "Head", new Vector2(34f, 34f), Color.White, RoundedSprite.Get(34, 34, 17), new Vector2(0f, 48f));
        head.RaycastTarget = false;
        var swing = marker.GameObject.AddComponent<UI_MarkerSwing>(s =>
        {
            s._marker = marker;
            // Stopping 8 short of each end keeps the needle, 10 wide, inside the bar: at 222 it
            // spans 217 to 227 of 230. The speed being steady, 5x is under the marker for 74 of
            // the 444 units of a crossing, a sixth of the time.
            s._halfWidth = BarHalfWidth - 8f;
        });
        var indicator = marker.GameObject.AddComponent<UI_BonusIndicator>(b => b._rectTransform = marker);
        return (indicator, swing);
    }

    private static UI_PlexerAddBonusButton ClaimButton(Image card, UI_BonusIndicator indicator, UI_MarkerSwing swing)
    {
        // The gems the press would bank, above the control.
        var gemIcon = UiBuilder.CreateImage(card, "BonusGemIcon", new Vector2(64f, 64f), Color.White, HudSprites.GemIcon, new Vector2(-62f, -110f));
        gemIcon.RaycastTarget = false;
        var counted = UiBuilder.CreateLabel(card, CountedTextName, "", 56f, new Vector2(220f, 80f), new Vector2(96f, -110f), TextAlignment.MiddleLeft, GamePalette.Gold);
        // Declared before the button because the press handler captures the variable, while the
        // component can only be added to the button once that exists. The handler reads it at the
        // press, by when it is set.
        UI_PlexerAddBonusButton? claim = null;
        var button = ScreenStyle.MainButton(card, ClaimButtonName, "", -225f, ScreenStyle.Accent, () => claim?.OnButtonPressed(), new Vector2(480f, 120f), 46f);
        var notice = UiBuilder.CreateLabel(card, VideoNotLoadedName, "", 30f, new Vector2(600f, 46f), new Vector2(0f, -312f), color: ScreenStyle.Danger);
        UI_DefaultWordLoader.On(notice, TextMeaningType.VideoNotReady);
        // The wait begins each time a failed claim activates the notice, not here, as the canvas
        // is still inactive.
        UI_TimeDisabler.On(notice.GameObject, 2.5f);
        notice.GameObject.SetActive(false);
        claim = button.GameObject.AddComponent<UI_PlexerAddBonusButton>(b =>
        {
            b._mainText = ScreenStyle.LabelOf(button);
            b._countedText = counted;
            b._videoNotLoaded = notice;
            b._button = button;
            b._marker = swing;
        });
        // Closes the loop: without this link the indicator's Update returns early and the offer
        // never follows the marker.
        indicator._bonusButton = claim;
        return claim;
    }

    /// <summary>A banner template: registered once per world, built as a ribbon with the praise's label.</summary>
    private static Template Banner(World world, string name)
    {
        // Looked up first, so building the canvas again in the same world reuses the registered
        // template.
        if (world.Templates.TryGet(name, out var template)) return template;
        return world.Templates.Register(name, root => BuildBanner(root, name));
    }

    /// <summary>
    /// A radius of 55 is half the height of 110 and rounds the ends fully; the other looks share
    /// 22. That is why BannerSprites lists only looks 0 and 2, and a look with a new radius has to
    /// be added there.
    /// </summary>
    private static Engine.Rendering.Sprite RibbonSprite(int look) => RoundedSprite.Get(560, 110, look == 2 ? 55 : 22);

    /// <summary>The banners' ribbons: a banner is made from its template at the win, so these are prepared at load.</summary>
    internal static IEnumerable<Engine.Rendering.Sprite> BannerSprites => [RibbonSprite(0), RibbonSprite(2)];

    private static void BuildBanner(GameObject root, string name)
    {
        var rt = root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(580f, 130f));
        // The place in BannerTemplates decides the look, so reordering the names changes colours,
        // corners and stars. A name not in the list gives -1: the last colour, with corners of 22
        // and no stars.
        int look = Array.IndexOf(BannerTemplates, name);
        Color colour = look switch { 0 => GamePalette.Magenta, 1 => new Color(0.3f, 0.55f, 1f), _ => new Color(0.2f, 0.75f, 0.6f) };
        var ribbon = UiBuilder.CreateImage(rt, "Ribbon", new Vector2(560f, 110f), colour, RibbonSprite(look));
        ribbon.RaycastTarget = false;
        if (look == 1)
        {
            // Centred at 245 and 70 wide, each star ends at 280, flush with the end of the 560
            // wide ribbon.
            foreach (float x in new[] { -245f, 245f })
            {
                var star = UiBuilder.CreateImage(rt, "Star", new Vector2(70f, 70f), GamePalette.Gold, ChestSprites.Halo, new Vector2(x, 30f));
                star.RaycastTarget = false;
            }
        }
        // Left empty for UI_WinCanvasController, which searches the banner's children for a Label
        // and writes the drawn praise there; without one the banner shows no praise.
        UiBuilder.CreateLabel(ribbon, BannerTextName, "", 50f, new Vector2(520f, 100f), color: Color.White);
    }
}

/// <summary>The level just won, as the win screen names it, in the language in use.</summary>
internal sealed class WinLevelCaption : TextLoader
{
    internal Label? _label;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The canvas is built before the level is won, so the number is read again at each
        // enabling, even when the language has not changed.
        _LoadText();
    }

    protected override void _LoadText()
    {
        if (_label is not null) _label.Text = TextLocalizator.GetText(TextMeaningType.LevelCleared, LevelManager.GetLevelNumber());
    }
}
