using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Economy;
using Runeway.Game.Spells;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The spell circle held in front of the right palm while a spell is chosen: rings and runes in
/// the spell's circle colour. The outer ring turns with the spell wheel, the inner one against it.
/// </summary>
public class HandMagicCircle : Component
{
    internal Transform? _outerRing;
    internal Transform? _innerRing;
    internal List<MeshRenderer> _tinted = new();
    internal List<MeshRenderer> _glow = new();
    internal float _innerTurnFactor = -1.6f;

    private MagicSO? _shownMagic;
    private Color _color = Color.White;

    public MagicSO? ShownMagic => _shownMagic;

    public Color CircleColor => _color;

    /// <summary>Shows a magic in its own colour; any other item, or none, leaves the circle as it is.</summary>
    public void LoadItemData(ItemSO? itemData)
    {
        if (itemData is MagicSO magic) LoadItemDataAndColor(magic, magic.MagicColor);
    }

    /// <summary>Shows a magic in <paramref name="color"/> (the hands pass the chosen spell's circle colour).</summary>
    public void LoadItemDataAndColor(ItemSO? itemData, Color color)
    {
        if (itemData is not MagicSO magic) return;
        _shownMagic = magic;
        _color = color;
        foreach (var r in _tinted) Tint(r, color, 1f);
        foreach (var r in _glow) Tint(r, color, 0.55f);
    }

    /// <summary>Turns the rings to the spell wheel's angle, in degrees.</summary>
    public void SetAngle(float angle)
    {
        if (_outerRing is not null) _outerRing.LocalRotation = Rotations.AngleAxis(angle, Vector3.UnitZ);
        if (_innerRing is not null) _innerRing.LocalRotation = Rotations.AngleAxis(angle * _innerTurnFactor, Vector3.UnitZ);
    }

    private static void Tint(MeshRenderer renderer, Color color, float alpha)
    {
        if (renderer.Material is not { } m) return;
        m.Color = color.WithAlpha(alpha);
        m.Emission = new Color(color.R * 0.2f, color.G * 0.2f, color.B * 0.2f);
    }
}
