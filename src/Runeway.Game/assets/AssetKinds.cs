using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.Assets;

/// <summary>
/// Every kind of authored asset the game reads, in one table: a new kind is one row here plus its
/// record class. Assets refer to each other by name across kinds, in any order.
/// </summary>
public static class AssetKinds
{
    public static readonly IReadOnlyList<AssetKind> All =
    [
        AssetKind.Of<PanelSettingsSO>("panels", "panel settings", types: [typeof(PanelGenericSettingsSO), typeof(PanelLongSettingsSO)]),
        AssetKind.Of<PartSettingsSO>("parts", "part settings", TrackContentChecks.CheckPartSettings, types:
        [
            typeof(OuterTunelPartSettingsSO),
            typeof(RotatingTunelDuoPartSettingsSO),
            typeof(RotatingTunelTrioPartSettingsSO),
            typeof(RotatingDoubleBladePartSettingsSO),
            typeof(OrbitalTrioPartSettingsSO),
            typeof(FinishPartSettingsSO),
        ]),
        AssetKind.Of<TrackInfoSO>("levels", "level", TrackContentChecks.CheckLevel, except: GameContent.OrderFile),
        AssetKind.Of<SpellSO>("spells", "spell", SpellContentChecks.CheckSpell),
        AssetKind.Of<MagicSO>("magics", "magic", SpellContentChecks.CheckMagic),
    ];

    /// <summary>The kind whose assets a field of <paramref name="type"/> refers to; null when it is not an asset reference.</summary>
    public static AssetKind? ForReference(Type type, IReadOnlyList<AssetKind> kinds) =>
        kinds.FirstOrDefault(k => k.BaseType.IsAssignableFrom(type));
}
