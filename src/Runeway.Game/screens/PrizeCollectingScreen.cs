/*
 * Builds the hidden canvas that offers a prize and returns the UI_PrizeCollectingCanvas that
 * drives it. Create stacks the parts down one opaque card, with MagicCircle making the round
 * picture and SpellRow the three spells below it. A magic and a gem prize use the same place on
 * the card, so the driving component has to choose which one is seen. That component is added
 * last, because its setup takes references to the finished parts.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;
using Runeway.Game.Input;

namespace Runeway.Game.Screens;

/// <summary>
/// Builds the prize screen, over every other screen: a title, the magic's circle with its spells
/// (or the gems), the prize's name and rarity, the claim for a video and the decline.
/// </summary>
public static class PrizeCollectingScreen
{
    public const string CanvasName = "PrizeCollectingScreen";
    public const string ClaimButtonName = "PrizeClaimButton";
    public const string DeclineButtonName = "PrizeDeclineButton";
    public const string PrizeNameName = "PrizeNameText";
    public const string RarityTextName = "PrizeRarityText";
    public const string GratzTextName = "PrizeGratzText";
    public const string VideoNotLoadedName = "PrizeVideoNotLoaded";

    /// <summary>Above the win screen and the chest, which open it.</summary>
    public const int SortingOrder = ScreenStyle.SortingOrder + 5;

    private static readonly Vector2 CardSize = new(640f, 1000f);
    private const float CircleSize = 330f;

    public static UI_PrizeCollectingCanvas Create(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, CanvasName, SortingOrder);
        // Switched off before anything is put on it, so the half-built screen is not shown; it
        // stays hidden until something activates the canvas.
        canvas.GameObject.SetActive(false);
        // The shade takes the touches meant for the screens below while the prize is offered.
        UiBuilder.CreatePanel(canvas, "Shade", new Color(0.02f, 0.01f, 0.06f, 0.7f));
        // Opaque: the win screen or the chest below must not show through the offer.
        var card = WinScreen.Card(canvas, CardSize, new Vector2(0f, -20f), ScreenStyle.Card.WithAlpha(1f));
        // Heights count down from the card's top edge at 500. The last control, the decline, is
        // centred at -445 and ends at -485, so only 15 remain below it for further rows.
        float top = CardSize.Y / 2f;
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "PrizeTitle", "", top - 65f, 50f, ScreenStyle.Accent), TextMeaningType.PrizeForYou);

        // One centre for halo, circle and gems, 200 above the card's middle. Moving it keeps the
        // three together, but the spell row has its own height.
        var circleAt = new Vector2(0f, top - 300f);
        var halo = UiBuilder.CreateImage(card, "PrizeHalo", new Vector2(CircleSize * 1.35f, CircleSize * 1.35f), GamePalette.Gold.WithAlpha(0.3f), ChestSprites.Halo, circleAt);
        halo.RaycastTarget = false;
        var circle = MagicCircle(card, circleAt);
        var gems = UiBuilder.CreateImage(card, "PrizeGemsImage", new Vector2(200f, 200f), Color.White, HudSprites.GemIcon, circleAt);
        gems.PreserveAspect = true;
        gems.RaycastTarget = false;
        // The gems start hidden because they lie on the same spot as the circle, which starts
        // visible.
        gems.GameObject.SetActive(false);
        // Besides returning the pads, this call fills the spell fields of the circle, so the
        // circle has to be made first.
        var icons = SpellRow(card, circle, new Vector2(0f, top - 525f));

        var name = ScreenStyle.Caption(card, PrizeNameName, "", top - 625f, 42f, ScreenStyle.Text);
        var rarity = ScreenStyle.Caption(card, RarityTextName, "", top - 680f, 32f, ScreenStyle.Muted);
        var gratz = ScreenStyle.Caption(card, GratzTextName, "", top - 735f, 36f, GamePalette.Gold);
        UI_DefaultWordLoader.On(gratz, TextMeaningType.PrizeIsYours);
        // Takes the same line as the congratulation, 735 below the top, so the two would overlap
        // if shown together. This one starts hidden.
        var notLoaded = ScreenStyle.Caption(card, VideoNotLoadedName, "", top - 735f, 30f, ScreenStyle.Danger);
        UI_DefaultWordLoader.On(notLoaded, TextMeaningType.VideoNotReady);
        UI_TimeDisabler.On(notLoaded.GameObject, 2.5f);
        notLoaded.GameObject.SetActive(false);

        // Both button handlers need the component, and its setup needs both buttons. The lambdas
        // capture this variable and read it when pressed, after the assignment below; a press
        // while it is null would do nothing.
        UI_PrizeCollectingCanvas? screen = null;
        var claim = ScreenStyle.MainButton(card, ClaimButtonName, "", top - 830f, ScreenStyle.Accent, () => screen?.CollectByVideoPressed(), new Vector2(480f, 110f), 38f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(claim), TextMeaningType.ClaimForVideo);
        var decline = ScreenStyle.MainButton(card, DeclineButtonName, "", top - 945f, ScreenStyle.Muted, () => screen?.DisagriedToClaimByPress(), new Vector2(320f, 80f), 30f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(decline), TextMeaningType.LoseBonus);

        screen = canvas.GameObject.AddComponent<UI_PrizeCollectingCanvas>(s =>
        {
            s._vidNotLoaded = notLoaded;
            s._gratzText = gratz;
            s._magicCircle = circle;
            // These are the pads, not the small icons. Each pad is the parent of its icon and
            // name, so hiding a pad hides the whole spell.
            s._magicIcons = icons;
            s._curencyPrizeImage = gems;
            s._prizeName = name;
            s._rarityText = rarity;
            // The table comes from RarityColorData's defaults, so rarity colours are not set in
            // this layout.
            s._rarityData = RarityColorData.Defaults();
            s._buttons = [claim, decline];
        });
        return screen;
    }

    /// <summary>
    /// Stacks three pictures on one centre and gives them to the component. Its spell icons and
    /// names are still unset on return; SpellRow supplies them.
    /// </summary>
    private static UI_MagicCircle MagicCircle(Image card, Vector2 at)
    {
        var area = UiBuilder.CreateElement(card, "PrizeMagicCircle", new Vector2(CircleSize, CircleSize), at);
        var disc = Picture(area, "Disc", CircleSize, WheelSprites.Disc);
        // About 383 across against the disc's 330, so some 26 of glow shows beyond the rim on each
        // side.
        var glow = Picture(area, "Glow", CircleSize * 1.16f, WheelSprites.Glow);
        var runes = Picture(area, "Runes", CircleSize, WheelSprites.RuneRing);
        return area.GameObject.AddComponent<UI_MagicCircle>(m =>
        {
            // The circle's own pictures, in the magic's colours.
            m._ignorSpiteLoading = true;
            m._bgImage = disc;
            m._circleGlowingImage = glow;
            m._circlePatternImage = runes;
        });
    }

    /// <summary>The magic's three spells under its circle: icon and name each; shown only for a magic.</summary>
    private static List<Image> SpellRow(Image card, UI_MagicCircle circle, Vector2 at)
    {
        var pads = new List<Image>();
        var icons = new Image[3];
        var names = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres lie 200 apart and pads are 190 wide, leaving gaps of 10. The outer edges
            // reach 295, inside the card's half width of 320.
            var pad = UiBuilder.CreateImage(card, "PrizeSpell" + i, new Vector2(190f, 120f), Color.White.WithAlpha(0.08f), RoundedSprite.Get(190, 120, 20), at + new Vector2((i - 1) * 200f, 0f));
            pad.RaycastTarget = false;
            // The icon covers heights -8 to 52 on the pad and the name -56 to -12, so they keep 4
            // apart and stay within the pad's 60 either way.
            icons[i] = UiBuilder.CreateImage(pad, "Icon", new Vector2(60f, 60f), Color.White, position: new Vector2(0f, 22f));
            icons[i].RaycastTarget = false;
            names[i] = UiBuilder.CreateLabel(pad, "Name", "", 22f, new Vector2(180f, 44f), new Vector2(0f, -34f), color: ScreenStyle.Text);
            pads.Add(pad);
        }
        // The slot constants decide which pad shows which spell. They must be three different
        // values from 0 to 2: a repeated one would leave a pad unused, and one outside that range
        // would throw here.
        circle._attackSpellIcon = icons[UI_MagicCircle.AttackSlot];
        circle._attackSpellName = names[UI_MagicCircle.AttackSlot];
        circle._shieldSpellIcon = icons[UI_MagicCircle.ShieldSlot];
        circle._shieldSpellName = names[UI_MagicCircle.ShieldSlot];
        circle._transformationSpellIcon = icons[UI_MagicCircle.TransformationSlot];
        circle._transformationSpellName = names[UI_MagicCircle.TransformationSlot];
        return pads;
    }

    /// <summary>
    /// Makes a square picture with a white tint, leaving the colouring to the sprite. It ignores
    /// touches, so decoration cannot take a press.
    /// </summary>
    private static Image Picture(RectTransform parent, string name, float size, Engine.Rendering.Sprite sprite)
    {
        var image = UiBuilder.CreateImage(parent, name, new Vector2(size, size), Color.White, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
