/*
 * Builds the hint cards from one table: Create makes a canvas and passes each entry of Hints to
 * Panel, which lays out a band, a badge with a letter, and three labels. The cards come back
 * hidden and nothing here shows them; TutorialManager switches them on and off by the learning
 * status of their kinds. It matches cards to kinds by list position alone, so the order of Hints
 * has to agree with its PanelKinds.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The tutorial's hint panels, one per spell kind, in the style of the state screens: a card at the
/// top of the screen (the spell wheel has the bottom) naming the new spell and how to cast it.
/// </summary>
internal static class TutorialHints
{
    public const string CanvasName = "TutorialHints";
    public const int SortingOrder = ScreenStyle.SortingOrder + 1;

    public static readonly Vector2 CardSize = new(660f, 236f);
    public const float TopMargin = 96f;
    public const float BadgeSize = 104f;

    public static readonly Color AttackColor = new(1f, 0.56f, 0.3f);
    public static readonly Color ShieldColor = ScreenStyle.Calm;
    public static readonly Color TransformationColor = new(0.74f, 0.58f, 1f);

    /// <summary>What each panel says: entry order is the manager's (attack, shield, transformation).</summary>
    public static readonly (SpellType Kind, string Title, string Text, Color Color)[] Hints =
    [
        (SpellType.Attack, "Attack",
            "Press the attack button, then circle your finger around the wheel to charge the spell. Lift your finger to cast it: fully charged, it hits twice.",
            AttackColor),
        (SpellType.Shield, "Shield",
            "Press the shield button and circle your finger to raise a shield in front of you. It takes the hits meant for you: raise it while the bars fill.",
            ShieldColor),
        (SpellType.Transformation, "Transformation",
            "Press the transformation button and circle your finger: the part turns with it. Line up the way through, then lift.",
            TransformationColor),
    ];

    /// <summary>The hints' canvas (drawn over the state screens, it takes no touches) and its panels in manager order.</summary>
    public static List<RectTransform> Create(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, CanvasName, SortingOrder);
        var panels = new List<RectTransform>(Hints.Length);
        // Panel i is shown for PanelKinds[i] of the manager, so reordering Hints alone would put
        // up the wrong spell's card.
        foreach (var hint in Hints) panels.Add(Panel(canvas, hint.Kind, hint.Title, hint.Text, hint.Color));
        return panels;
    }

    private static RectTransform Panel(Canvas canvas, SpellType kind, string title, string text, Color color)
    {
        var card = UiBuilder.CreateImage(canvas, $"TutorialHint_{kind}", CardSize, ScreenStyle.Card, Rounded(CardSize, ScreenStyle.CardRadius));
        // Anchored to the middle of the screen's top edge; y grows upward, so the negative margin
        // moves the card down into view.
        card.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -TopMargin), CardSize);
        // The flag belongs to each graphic, so every image and label below clears its own; one
        // left on could catch touches meant for the game.
        card.RaycastTarget = false;

        // A thin band of the kind's colour along the top edge ties the card to its spell.
        var band = UiBuilder.CreateImage(card, "Band", new Vector2(CardSize.X - 2f * ScreenStyle.CardRadius, 6f), color,
            Rounded(new Vector2(CardSize.X - 2f * ScreenStyle.CardRadius, 6f), 3f), new Vector2(0f, CardSize.Y * 0.5f - 10f));
        band.RaycastTarget = false;

        var badgeSize = new Vector2(BadgeSize);
        // Child positions count from the card's centre: -330 + 28 + 52 = -250, which leaves 28
        // units between the card's left edge and the badge.
        float left = -CardSize.X * 0.5f + 28f + BadgeSize * 0.5f;
        var badge = UiBuilder.CreateImage(card, "Badge", badgeSize, color.WithAlpha(0.22f), Rounded(badgeSize, BadgeSize * 0.5f), new Vector2(left, 18f));
        badge.RaycastTarget = false;
        // The radius factor 0.31 is half the size factor 0.62, which keeps the core round: 64.48
        // wide with radius 32.24, rounded to 64 and 32.
        var ring = UiBuilder.CreateImage(badge, "BadgeCore", badgeSize * 0.62f, color, Rounded(badgeSize * 0.62f, BadgeSize * 0.31f));
        ring.RaycastTarget = false;
        var glyph = UiBuilder.CreateLabel(badge, "Glyph", Glyph(kind), 44f, badgeSize, color: ScreenStyle.ButtonText);
        glyph.RaycastTarget = false;

        // The text column fills what the badge leaves: it starts at -250 + 52 + 22 = -176, is 330
        // + 176 - 28 = 478 wide and is centred at 63, so it ends 28 units short of the right edge.
        float textLeft = left + BadgeSize * 0.5f + 22f;
        float textWidth = CardSize.X * 0.5f - textLeft - 28f;
        float textX = textLeft + textWidth * 0.5f;
        Text(card, "Tag", "NEW SPELL", new Vector2(textX, 82f), new Vector2(textWidth, 30f), 22f, ScreenStyle.Muted, TextMeaningType.NewSpell);
        Text(card, "Title", title, new Vector2(textX, 46f), new Vector2(textWidth, 50f), 40f, color, TitleOf(kind));
        // Centred at -52 and 128 high, the lesson reaches down to -116, just inside the card's
        // bottom edge at -118; a taller box would stick out.
        Text(card, "Text", text, new Vector2(textX, -52f), new Vector2(textWidth, 128f), 25f, ScreenStyle.Text, LessonOf(kind));

        card.GameObject.SetActive(false);
        return card.RectTransform;
    }

    private static void Text(Image card, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, TextMeaningType meaning)
    {
        var label = UiBuilder.CreateLabel(card, name, text, fontSize, size, position, color: color);
        label.Alignment = TextAlignment.UpperLeft;
        label.RaycastTarget = false;
        UI_DefaultWordLoader.On(label, meaning);
    }

    /// <summary>
    /// Kinds other than attack and shield fall through to the transformation's title, as they do in
    /// LessonOf and Glyph, so a new kind needs an arm in all three.
    /// </summary>
    private static TextMeaningType TitleOf(SpellType kind) => kind switch
    {
        SpellType.Attack => TextMeaningType.SpellAttack,
        SpellType.Shield => TextMeaningType.SpellShield,
        _ => TextMeaningType.SpellTransformation,
    };

    private static TextMeaningType LessonOf(SpellType kind) => kind switch
    {
        SpellType.Attack => TextMeaningType.AttackLesson,
        SpellType.Shield => TextMeaningType.ShieldLesson,
        _ => TextMeaningType.TransformationLesson,
    };

    /// <summary>A one-letter mark of the kind on its badge.</summary>
    private static string Glyph(SpellType kind) => kind switch
    {
        SpellType.Attack => "A",
        SpellType.Shield => "S",
        _ => "T",
    };

    /// <summary>
    /// Rounds to the nearest whole number before the cast, which by itself would drop the fraction.
    /// </summary>
    private static Engine.Rendering.Sprite Rounded(Vector2 size, float radius) =>
        RoundedSprite.Get((int)MathF.Round(size.X), (int)MathF.Round(size.Y), (int)MathF.Round(radius));
}
