using Runeway.Game.Assets;

namespace Runeway.Game.Economy;

/// <summary>The economy's rows of the asset table: gem prizes and prize bundles.</summary>
public static class EconomyAssetKinds
{
    public static readonly IReadOnlyList<AssetKind> All =
    [
        AssetKind.Of<CurencyPrizeSO>("gems", "gem prize", EconomyContentChecks.CheckGemPrize),
        AssetKind.Of<PrizeBundleSO>("bundles", "prize bundle", EconomyContentChecks.CheckBundle),
    ];
}
