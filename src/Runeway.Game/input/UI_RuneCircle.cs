using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>
/// The spell wheel's power indicator: a signed value fills the rings by its magnitude, clockwise
/// for a positive value and counter-clockwise for a negative one, and turns the rune ring with it.
/// Dressed in the colours and material of the magic in use.
/// </summary>
public class UI_RuneCircle : UI_ImageFillController
{
    internal RectTransform? _rotationTransform;
    internal Material? _defaultMaterial;
    internal MagicSO? _usingMagic;
    internal float _lastValueSign;

    public MagicSO? UsingMagic => _usingMagic;

    public void SetMagic(MagicSO? magic)
    {
        _usingMagic = magic;
        if (magic is null) return;
        var material = magic.CircleMaterial ?? _defaultMaterial;
        foreach (var image in _images)
        {
            if (image is null) continue;
            image.Color = magic.MagicColor;
            image.Material = material;
        }
    }

    public void SetSpell(SpellType spellType)
    {
        if (_usingMagic is not { } magic) return;
        var color = magic.GetSpellColor(spellType);
        foreach (var image in _images)
        {
            if (image is not null) image.Color = color;
        }
    }

    public override void SetFillValue(float signedNormalizedValue)
    {
        float v = float.IsNaN(signedNormalizedValue) ? 0f : signedNormalizedValue;
        _UpdateValues(MathF.Abs(v));
        float sign = v >= 0f ? 1f : -1f;
        if (sign != _lastValueSign)
        {
            foreach (var image in _images)
            {
                if (image is not null) image.FillClockwise = sign > 0f;
            }
        }
        if (_rotationTransform is not null) _rotationTransform.ZRotation = 360f * v;
        _lastValueSign = sign;
    }
}
