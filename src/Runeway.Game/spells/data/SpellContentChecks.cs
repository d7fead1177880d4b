/*
 * Refuses wrongly authored spells and magics by throwing what the binder's Fail returns for a
 * field path and a reason. SpellAssetKinds hands CheckSpell and CheckMagic to the asset table.
 * CheckSpell settles the kind and the behaviour before it looks at the object that behaviour works
 * with, while CheckMagic compares slots with the kinds the spells declare. The first failure ends
 * a check.
 */
using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>What the spells need of their authored assets beyond the field types: a behaviour of the spell's kind and the object it works with.</summary>
internal static class SpellContentChecks
{
    public static void CheckSpell(ContentBinder binder, SpellSO spell)
    {
        // Must come before the comparison of kinds: KindOf also gives None for a behaviour it does
        // not know, and the two would match.
        if (spell._spellType == SpellType.None) throw binder.Fail("_spellType", "a spell needs its kind: Attack, Shield or Transformation");
        var behaviour = spell._component?.RootComponent<SpellComponent>()
            ?? throw binder.Fail("_component", "every spell needs its behaviour template (a spell component)");
        var expected = KindOf(behaviour);
        if (expected != spell._spellType)
        {
            throw binder.Fail("_component", $"the template \"{spell._component!.Name}\" casts {expected} spells ({behaviour.GetType().Name}), but the spell is of the kind {spell._spellType}");
        }
        var main = spell._mainConnectedTemplateObject;
        // The first matching arm decides, so a laser or fire behaviour is held to its own object,
        // not just to some attack object; a transformation behaviour falls through to null and
        // needs none.
        string? needs = behaviour switch
        {
            LaserSpellComponent => Needs<Laser>(main, "a laser"),
            FireSpellComponent => Needs<Projectile>(main, "a projectile (the builder's shot)"),
            AttackSpellComponent => Needs<AttackObject>(main, "an attack object (a projectile or a laser)"),
            ShieldSpellComponent => Needs<Shield>(main, "a shield"),
            _ => null,
        };
        if (needs is not null) throw binder.Fail("_mainConnectedTemplateObject", needs);
    }

    public static void CheckMagic(ContentBinder binder, MagicSO magic)
    {
        if (magic._itemID < 0) throw binder.Fail("_itemID", $"an item number is 0 or more, found {magic._itemID}");
        var data = magic._spellData;
        CheckSlot(binder, data._attackSpell, SpellType.Attack, "_spellData._attackSpell");
        CheckSlot(binder, data._shieldSpell, SpellType.Shield, "_spellData._shieldSpell");
        CheckSlot(binder, data._transformationSpell, SpellType.Transformation, "_spellData._transformationSpell");
        // CheckSlot lets an empty slot pass, so a magic with three empty slots is caught only
        // here.
        if (magic.Spells.Count == 0) throw binder.Fail("_spellData", "a magic needs at least one spell");
    }

    private static void CheckSlot(ContentBinder binder, SpellSO? spell, SpellType slot, string path)
    {
        if (spell is not null && spell.SpellType != slot) throw binder.Fail(path, $"\"{spell.AssetName}\" is of the kind {spell.SpellType}; this slot takes {slot} spells");
    }

    public static SpellType KindOf(SpellComponent behaviour) => behaviour switch
    {
        AttackSpellComponent => SpellType.Attack,
        ShieldSpellComponent => SpellType.Shield,
        TransformationSpellComponent => SpellType.Transformation,
        _ => SpellType.None,
    };

    /// <summary>
    /// Null means the need is met; a missing template and one whose root lacks the component get
    /// different messages.
    /// </summary>
    private static string? Needs<T>(Template? template, string what) where T : class =>
        template is null ? $"this spell needs {what}"
        : template.RootComponent<T>() is null ? $"the template \"{template.Name}\" is not {what}, which this spell needs"
        : null;
}
