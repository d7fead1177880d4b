using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in canvas units.
///
/// The anchors mark a region of the parent rectangle (0..1 on each axis); <see cref="SizeDelta"/>
/// is added to that region's size, and the <see cref="Pivot"/> (0..1 inside the element) sits at
/// the anchor region's point of the same fractions, moved by <see cref="AnchoredPosition"/>.
/// The element then turns by <see cref="ZRotation"/> and scales by the transform's local scale
/// about its pivot. The computed values below are written by <see cref="UiSystem.Layout"/>.
/// </summary>
public sealed class RectTransform : Component
{
    private float _zRotation;
    private Quaternion _zRotationWritten = Quaternion.Identity;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Turn about the screen's normal in degrees, counter-clockwise positive; kept in the transform's local rotation.</summary>
    public float ZRotation
    {
        get
        {
            var q = Transform.LocalRotation;
            if (q == _zRotationWritten) return _zRotation;
            // Someone turned the transform directly: read the turn back from where the x axis points.
            var x = Vector3.Transform(Vector3.UnitX, q);
            return MathF.Atan2(x.Y, x.X) * Rotations.Rad2Deg;
        }
        set
        {
            _zRotation = value;
            Transform.LocalRotation = Rotations.AngleAxis(value, Vector3.UnitZ);
            _zRotationWritten = Transform.LocalRotation;
        }
    }

    /// <summary>Scale about the pivot: the transform's local scale, x and y.</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    // ---- computed by the layout ------------------------------------------------------------

    /// <summary>The element's rectangle in its parent's space (canvas units, before its own turn and scale).</summary>
    public Rect Rect { get; private set; }

    /// <summary>The element's rectangle in its own space: the pivot is the origin.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>Maps the element's own space (<see cref="LocalRect"/>) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen { get; private set; } = Matrix3x2.Identity;

    public Quad ScreenCorners { get; private set; }

    /// <summary>The box around <see cref="ScreenCorners"/>, in pixels.</summary>
    public Rect ScreenRect { get; private set; }

    public Vector2 ScreenCenter { get; private set; }

    /// <summary>Sum of the z turns of this element and every element above it, in degrees.</summary>
    public float ScreenRotation { get; private set; }

    /// <summary>The screen rectangle this element is clipped to by a <see cref="RectMask"/> above it; null when unclipped.</summary>
    public Rect? ClipRect { get; internal set; }

    /// <summary>Size in canvas units (the rectangle's width and height).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The canvas the element was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Number of the last layout pass that reached this element (see <see cref="UiSystem.LayoutPass"/>); an older one means its values are stale.</summary>
    public int LayoutPass { get; private set; } = -1;

    /// <summary>Fills the parent: anchors at the corners, no size change, no offset.</summary>
    public void SetAnchorsStretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Puts both anchors and the pivot at the same point of the parent (e.g. (0, 1) for the upper-left corner).</summary>
    public void SetAnchor(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Whether the point lies on the element's (possibly turned) rectangle; clipping is not considered.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        TryScreenToLocalPoint(screenPoint, out var local) && LocalRect.Contains(local);

    /// <summary>A screen point in the element's own space (pivot at the origin); false when the element is scaled to nothing.</summary>
    public bool TryScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>A point of the element's own space in screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Lays this element out inside a parent whose own-space rectangle is <paramref name="parentRect"/>.</summary>
    internal void ApplyLayout(Rect parentRect, Matrix3x2 parentToScreen, float parentRotation, Canvas canvas, int pass)
    {
        var anchorMinPoint = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMaxPoint = parentRect.Min + AnchorMax * parentRect.Size;
        var size = anchorMaxPoint - anchorMinPoint + SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot) + AnchoredPosition;
        Rect = new Rect(pivotPoint.X - Pivot.X * size.X, pivotPoint.Y - Pivot.Y * size.Y, size.X, size.Y);
        LocalRect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

        float turn = ZRotation;
        var scale = LocalScale;
        var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(turn * Rotations.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPoint);
        SetScreenPlacement(local * parentToScreen, parentRotation + turn, canvas, pass);
    }

    /// <summary>Places the root of a canvas: its own space has the origin at the screen's centre, in canvas units.</summary>
    internal void ApplyCanvasRoot(Vector2 canvasSize, Vector2 screenSize, float scaleFactor, Canvas canvas, int pass)
    {
        Rect = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        LocalRect = new Rect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        SetScreenPlacement(Matrix3x2.CreateScale(scaleFactor) * Matrix3x2.CreateTranslation(screenSize * 0.5f), 0f, canvas, pass);
    }

    private void SetScreenPlacement(Matrix3x2 toScreen, float rotation, Canvas canvas, int pass)
    {
        LocalToScreen = toScreen;
        var r = LocalRect;
        ScreenCorners = new Quad(
            Vector2.Transform(new Vector2(r.X, r.Y), toScreen),
            Vector2.Transform(new Vector2(r.X, r.YMax), toScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen),
            Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen));
        ScreenRect = ScreenCorners.Bounds;
        ScreenCenter = Vector2.Transform(r.Center, toScreen);
        ScreenRotation = rotation;
        Canvas = canvas;
        LayoutPass = pass;
    }
}
