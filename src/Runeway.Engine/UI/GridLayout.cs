using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

/// <summary>Space kept free inside a layout's rectangle, in whole canvas units.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

public enum GridCorner { UpperLeft }

/// <summary>
/// Places the active child elements in cells, row by row from the upper-left corner. It sets the
/// children's anchors, size and position at every layout, so values set on them by hand are overwritten.
/// </summary>
public sealed class GridLayout : Component
{
    public RectOffset Padding { get; set; }
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }

    /// <summary>Number of columns; 0 fits as many as the width allows (at least one).</summary>
    public int ConstraintCount { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    /// <summary>Columns used inside a rectangle <paramref name="width"/> wide.</summary>
    public int ColumnsFor(float width)
    {
        if (ConstraintCount > 0) return ConstraintCount;
        float step = CellSize.X + Spacing.X;
        if (step <= 0) return 1;
        int fit = (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / step);
        return Math.Max(1, fit);
    }

    /// <summary>Upper-left corner of cell <paramref name="index"/>, measured from the rectangle's upper-left corner (y grows downwards).</summary>
    public Vector2 CellOffset(int index, int columns)
    {
        int col = index % columns, row = index / columns;
        return new Vector2(Padding.Left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y));
    }

    /// <summary>Width and height the grid needs for <paramref name="count"/> cells inside a rectangle <paramref name="width"/> wide.</summary>
    public Vector2 ContentSize(int count, float width)
    {
        if (count <= 0) return new Vector2(Padding.Horizontal, Padding.Vertical);
        int columns = ColumnsFor(width);
        int usedColumns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;
        return new Vector2(
            Padding.Horizontal + usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    /// <summary>Active children with a rectangle transform, in order.</summary>
    public int ActiveChildCount
    {
        get
        {
            int n = 0;
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].GameObject.ActiveSelf && children[i].GameObject.GetComponent<RectTransform>() is not null) n++;
            }
            return n;
        }
    }

    /// <summary>Writes the cell placement into the children; <paramref name="rect"/> is the grid's own rectangle.</summary>
    internal void Arrange(Rect rect)
    {
        int columns = ColumnsFor(rect.Width);
        var children = Transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            var offset = CellOffset(index++, columns);
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = new Vector2(offset.X + rt.Pivot.X * CellSize.X, -(offset.Y + (1f - rt.Pivot.Y) * CellSize.Y));
        }
    }
}
