using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.Serialization;
using Runeway.Game.Core;
using Runeway.Game.Economy;

namespace Runeway.Game.Spells;

/// <summary>
/// A magic item: up to three spells (attack, shield, transformation) with the colours, sprites and
/// material that dress every circle and button while the magic is in use.
/// </summary>
public class MagicSO : ItemSO
{
    public const string Prefix = "mx";

    [Serialized] internal string _magicName = "";
    [Serialized] internal Sprite? _GlowingCircleSprite;
    [Serialized] internal MagicSpellData _spellData = new();
    [Serialized] internal Material? _circleMaterials;
    [Serialized] internal Color _contrastPlexerColor = Color.White;

    public string MagicName => _magicName;

    public Sprite? GlowingCircleSprite => _GlowingCircleSprite;

    public MagicSpellData SpellData => _spellData;

    /// <summary>The item image colour: rune circles, the keep-moving button, tinted icons.</summary>
    public Color MagicColor => ItemImageColor;

    public Color ContrastPlexerColor => _contrastPlexerColor;

    public Material? CircleMaterial => _circleMaterials;

    public override string UniqIDPrefix => Prefix;

    /// <summary>A new list of the spells that are set, in the order attack, shield, transformation.</summary>
    public List<SpellSO> Spells
    {
        get
        {
            var list = new List<SpellSO>(3);
            if (_spellData._attackSpell is { } a) list.Add(a);
            if (_spellData._shieldSpell is { } s) list.Add(s);
            if (_spellData._transformationSpell is { } t) list.Add(t);
            return list;
        }
    }

    /// <summary>The first of <see cref="Spells"/> of <paramref name="spellType"/>, or null, without a list made for it (the wheel asks every cast).</summary>
    public SpellSO? FirstSpellOf(SpellType spellType)
    {
        if (_spellData._attackSpell is { } a && a.SpellType == spellType) return a;
        if (_spellData._shieldSpell is { } s && s.SpellType == spellType) return s;
        if (_spellData._transformationSpell is { } t && t.SpellType == spellType) return t;
        return null;
    }

    /// <summary>The circle colour of a spell kind; <see cref="SpellType.None"/> gives the magic colour.</summary>
    public Color GetSpellColor(SpellType spellType) => spellType switch
    {
        SpellType.Transformation => _spellData._transformationCircleColor,
        SpellType.Shield => _spellData._shieldCircleColor,
        SpellType.Attack => _spellData._attackCircleColor,
        _ => MagicColor,
    };
}
