using Runeway.Game.Assets;

namespace Runeway.Game.Spells;

/// <summary>The spells' rows of the asset table: spells and the magic items that carry them.</summary>
public static class SpellAssetKinds
{
    public static readonly IReadOnlyList<AssetKind> All =
    [
        AssetKind.Of<SpellSO>("spells", "spell", SpellContentChecks.CheckSpell),
        AssetKind.Of<MagicSO>("magics", "magic", SpellContentChecks.CheckMagic),
    ];
}
