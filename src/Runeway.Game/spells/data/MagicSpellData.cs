/*
 * Plain data in which a spell slot may stay null while its colour still starts as white, so a
 * colour can be read for a slot without a spell.
 */
using Runeway.Engine.Mathematics;
using Runeway.Engine.Serialization;

namespace Runeway.Game.Spells;

/// <summary>A magic's three spells (each optional) and the circle colour of each.</summary>
public class MagicSpellData
{
    /// <summary>
    /// The slot's type does not fix the spell's kind; SpellContentChecks.CheckMagic compares them
    /// and names these fields as text.
    /// </summary>
    [Serialized] internal SpellSO? _attackSpell;
    [Serialized] internal Color _attackCircleColor = Color.White;
    [Serialized] internal SpellSO? _shieldSpell;
    [Serialized] internal Color _shieldCircleColor = Color.White;
    [Serialized] internal SpellSO? _transformationSpell;
    [Serialized] internal Color _transformationCircleColor = Color.White;

    public SpellSO? AttackSpell => _attackSpell;
    public SpellSO? ShieldSpell => _shieldSpell;
    public SpellSO? TransformationSpell => _transformationSpell;
    public Color AttackColor => _attackCircleColor;
    public Color ShieldColor => _shieldCircleColor;
    public Color TransformationColor => _transformationCircleColor;
}
