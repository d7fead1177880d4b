using System.Numerics;
using Runeway.Engine.Rendering;

namespace Runeway.Engine.UI;

/// <summary>A sprite (or a plain colour without one) stretched over the element, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; see <see cref="ImageFill"/> for the values per method.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw the sprite at its own aspect ratio, as large as fits and centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the point (0..1 across the image rectangle) shows; always true unless the type is Filled.</summary>
    public bool IsFilledAt(Vector2 normalizedPoint) =>
        Type != ImageType.Filled || ImageFill.IsFilled(FillMethod, FillOrigin, FillAmount, FillClockwise, normalizedPoint);

    /// <summary>The part of the element's own rectangle the sprite covers (smaller than it only with <see cref="PreserveAspect"/>).</summary>
    public Rect DrawLocalRect
    {
        get
        {
            var r = RectTransform.LocalRect;
            if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } s || r.Width <= 0 || r.Height <= 0) return r;
            float spriteAspect = (float)s.Width / s.Height;
            if (r.Width / r.Height > spriteAspect)
            {
                float w = r.Height * spriteAspect;
                return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }
}
