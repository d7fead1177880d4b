using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Engine.UI;

/// <summary>
/// Shortcuts for building screens in code. The parent is any component on the parent element
/// (its canvas, rectangle transform, image...). Elements are centred in the parent unless said otherwise.
/// Labels made here do not take touches, so they never hide a button below them.
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen canvas with a scaler for <paramref name="referenceResolution"/> (default 720 x 1280).</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0,
        Vector2? referenceResolution = null, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = referenceResolution ?? new Vector2(720f, 1280f);
            s.MatchWidthOrHeight = matchWidthOrHeight;
        });
        return obj.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    /// <summary>An empty element of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform CreateElement(Component parent, string name, Vector2? size = null, Vector2? position = null)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        return obj.AddComponent<RectTransform>(rt =>
        {
            rt.SizeDelta = size ?? rt.SizeDelta;
            rt.AnchoredPosition = position ?? Vector2.Zero;
        });
    }

    /// <summary>An image filling the whole parent (a background).</summary>
    public static Image CreatePanel(Component parent, string name, Color? color = null, Sprite? sprite = null)
    {
        var rt = CreateElement(parent, name);
        rt.SetAnchorsStretch();
        return rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color ?? Color.White;
            i.Sprite = sprite;
        });
    }

    public static Image CreateImage(Component parent, string name, Vector2 size, Color? color = null, Sprite? sprite = null, Vector2? position = null)
    {
        var rt = CreateElement(parent, name, size, position);
        return rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color ?? Color.White;
            i.Sprite = sprite;
        });
    }

    /// <summary>A label; without a size it fills the parent.</summary>
    public static Label CreateLabel(Component parent, string name, string text, float fontSize = 32f, Vector2? size = null,
        Vector2? position = null, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var rt = CreateElement(parent, name, size, position);
        if (size is null) rt.SetAnchorsStretch();
        return rt.GameObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Alignment = alignment;
            l.Color = color ?? Color.White;
            l.RaycastTarget = false;
        });
    }

    /// <summary>A button with an image and, when <paramref name="text"/> is given, a child label "Text" over it.</summary>
    public static Button CreateButton(Component parent, string name, Vector2 size, string? text = null, Vector2? position = null,
        Color? color = null, Action? onClick = null, float fontSize = 32f)
    {
        var image = CreateImage(parent, name, size, color, position: position);
        var button = image.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (text is not null) CreateLabel(image, "Text", text, fontSize, color: Color.Black);
        return button;
    }

    /// <summary>An element that fills the parent and arranges its children in a grid.</summary>
    public static GridLayout CreateGrid(Component parent, string name, Vector2 cellSize, Vector2 spacing = default, int columns = 0)
    {
        var rt = CreateElement(parent, name);
        rt.SetAnchorsStretch();
        return rt.GameObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = cellSize;
            g.Spacing = spacing;
            g.ConstraintCount = columns;
        });
    }

    /// <summary>A bar with a background image and a "Handle" image child that slides along it.</summary>
    public static Scrollbar CreateScrollbar(Component parent, string name, Vector2 size, ScrollbarDirection direction = ScrollbarDirection.BottomToTop,
        Vector2? position = null, Color? barColor = null, Color? handleColor = null)
    {
        var bar = CreateImage(parent, name, size, barColor ?? new Color(0.2f, 0.2f, 0.2f, 0.6f), position: position);
        var handle = CreateImage(bar, "Handle", Vector2.Zero, handleColor ?? Color.White);
        return bar.GameObject.AddComponent<Scrollbar>(s =>
        {
            s.Direction = direction;
            s.HandleRect = handle.RectTransform;
        });
    }

    /// <summary>
    /// A clipped viewport of <paramref name="size"/> with a "Content" child that scrolls vertically
    /// (horizontally when <paramref name="horizontal"/>); the viewport's see-through image lets a
    /// touch on an empty spot drag too. Put the items (or a grid) under <see cref="ScrollView.Content"/>.
    /// </summary>
    public static ScrollView CreateScrollView(Component parent, string name, Vector2 size, Vector2? position = null, bool horizontal = false,
        Scrollbar? scrollbar = null)
    {
        var viewport = CreateImage(parent, name, size, Color.Clear, position: position);
        viewport.GameObject.AddComponent<RectMask>();
        var content = CreateElement(viewport, "Content", size);
        return viewport.GameObject.AddComponent<ScrollView>(v =>
        {
            v.Content = content;
            v.Horizontal = horizontal;
            v.Vertical = !horizontal;
            if (horizontal) v.HorizontalScrollbar = scrollbar;
            else v.VerticalScrollbar = scrollbar;
        });
    }
}
