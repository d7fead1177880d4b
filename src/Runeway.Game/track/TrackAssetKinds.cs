/*
 * Declares the track's asset kinds, with their folders, accepted settings types and, for parts and
 * levels, the content check to run.
 */
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>The track's rows of the asset table: panels, parts and levels (the levels in play order).</summary>
public static class TrackAssetKinds
{
    public const string LevelsFolder = "levels";

    /// <summary>
    /// Levels are marked ordered because TrackContent reads them with InOrder; panels name no
    /// check, so only parts and levels reach TrackContentChecks.
    /// </summary>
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
        AssetKind.Of<TrackInfoSO>(LevelsFolder, "level", TrackContentChecks.CheckLevel, ordered: true),
    ];
}
