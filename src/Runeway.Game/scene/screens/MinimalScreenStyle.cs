using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;

namespace Runeway.Game.Scene;

/// <summary>The shared look of the minimal state screens: a card at the bottom with a caption and one big button.</summary>
internal static class MinimalScreenStyle
{
    public const int SortingOrder = 10;

    public static readonly Color Card = new(0.07f, 0.06f, 0.14f, 0.78f);
    public static readonly Color Accent = new(0.98f, 0.76f, 0.26f);
    public static readonly Color Calm = new(0.45f, 0.82f, 0.98f);
    public static readonly Color Danger = new(0.95f, 0.36f, 0.38f);
    public static readonly Color Text = new(0.96f, 0.95f, 1f);
    public static readonly Color Muted = new(0.72f, 0.7f, 0.82f);

    public static readonly Vector2 ButtonSize = new(440f, 120f);

    /// <summary>A full-screen canvas (hidden until its state shows it) with a card of <paramref name="cardHeight"/> at the bottom.</summary>
    public static (Canvas Canvas, Image Card) CreateScreen(World world, string name, float cardHeight)
    {
        var canvas = UiBuilder.CreateCanvas(world, name, SortingOrder);
        var card = UiBuilder.CreateImage(canvas, "Card", new Vector2(640f, cardHeight), Card);
        card.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, cardHeight));
        return (canvas, card);
    }

    public static Label Caption(Component parent, string name, string text, float y, float fontSize = 44f, Color? color = null) =>
        UiBuilder.CreateLabel(parent, name, text, fontSize, new Vector2(600f, fontSize * 1.6f), new Vector2(0f, y), color: color ?? Text);

    public static Button MainButton(Component parent, string name, string text, float y, Color color, Action onClick) =>
        UiBuilder.CreateButton(parent, name, ButtonSize, text, new Vector2(0f, y), color, onClick, 44f);
}
