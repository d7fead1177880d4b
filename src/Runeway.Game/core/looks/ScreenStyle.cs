using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;

namespace Runeway.Game.Core;

/// <summary>
/// The shared look of the minimal state screens: a rounded card low on the screen, so the track
/// stays in view above it, with a caption and one big rounded button.
/// </summary>
internal static class ScreenStyle
{
    public const int SortingOrder = 10;

    public static readonly Color Card = new(0.07f, 0.06f, 0.14f, 0.82f);
    public static readonly Color Accent = new(0.98f, 0.76f, 0.26f);
    public static readonly Color Calm = new(0.45f, 0.82f, 0.98f);
    public static readonly Color Danger = new(0.95f, 0.36f, 0.38f);
    public static readonly Color Text = new(0.96f, 0.95f, 1f);
    public static readonly Color Muted = new(0.78f, 0.76f, 0.88f);
    public static readonly Color ButtonText = new(0.1f, 0.07f, 0.16f);

    public static readonly Vector2 ButtonSize = new(440f, 120f);
    public const float CardWidth = 640f;
    public const float CardRadius = 36f;

    /// <summary>
    /// A full-screen canvas (hidden until its state shows it) with a card of <paramref name="cardSize"/>
    /// standing <paramref name="bottom"/> reference pixels above the bottom edge; <paramref name="shade"/>
    /// tints the whole picture behind the card (it takes no touches).
    /// </summary>
    public static (Canvas Canvas, Image Card) CreateScreen(World world, string name, Vector2 cardSize, float bottom = 40f, Color? shade = null)
    {
        var canvas = UiBuilder.CreateCanvas(world, name, SortingOrder);
        if (shade is { } tint) UiBuilder.CreatePanel(canvas, "Shade", tint).RaycastTarget = false;
        var card = UiBuilder.CreateImage(canvas, "Card", cardSize, Card, Rounded(cardSize, CardRadius));
        card.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, bottom), cardSize);
        return (canvas, card);
    }

    public static (Canvas Canvas, Image Card) CreateScreen(World world, string name, float cardHeight) =>
        CreateScreen(world, name, new Vector2(CardWidth, cardHeight));

    public static Label Caption(Component parent, string name, string text, float y, float fontSize = 44f, Color? color = null, float width = 600f) =>
        UiBuilder.CreateLabel(parent, name, text, fontSize, new Vector2(width, fontSize * 1.6f), new Vector2(0f, y), color: color ?? Text);

    public static Button MainButton(Component parent, string name, string text, float y, Color color, Action onClick, Vector2? size = null, float fontSize = 44f)
    {
        var s = size ?? ButtonSize;
        var button = UiBuilder.CreateButton(parent, name, s, text, new Vector2(0f, y), color, onClick, fontSize);
        var image = (Image)button.TargetGraphic!;
        image.Sprite = Rounded(s, s.Y * 0.5f);
        if (image.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } label) label.Color = ButtonText;
        return button;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Label LabelOf(Button button) =>
        button.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>() ?? throw new InvalidOperationException($"{button} has no caption");

    private static Engine.Rendering.Sprite Rounded(Vector2 size, float radius) =>
        RoundedSprite.Get((int)MathF.Round(size.X), (int)MathF.Round(size.Y), (int)MathF.Round(radius));
}
