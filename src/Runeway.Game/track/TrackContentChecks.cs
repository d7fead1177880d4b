/*
 * Validates part settings and levels, throwing the binder's failure at the first fault with the
 * path of the field concerned. It catches early what would otherwise surface in TrackBuilder,
 * which skips entries without a track part, or in Initialize, which throws on a record of the
 * wrong type.
 */
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>What the track needs of its authored assets beyond their field types.</summary>
internal static class TrackContentChecks
{
    public static void CheckPartSettings(ContentBinder binder, PartSettingsSO settings)
    {
        if (settings is FinishPartSettingsSO finish && finish.TrackPartMajorData.FinishPartTemplate is null)
        {
            throw binder.Fail("_partData._finishTrackPartTemplate", "the finish needs its part template");
        }
    }

    public static void CheckLevel(ContentBinder binder, TrackInfoSO level)
    {
        if (level._finishPartSettings is null) throw binder.Fail("_finishPartSettings", "every level needs finish settings (a FinishPartSettingsSO in parts/)");
        var entries = level._trackPartInitializerList;
        for (int i = 0; i < entries.Count; i++)
        {
            string at = $"_trackPartInitializerList[{i}]";
            var entry = entries[i];
            // A missing template and one whose root has no TrackPart fail alike; for the third
            // entry the path is _trackPartInitializerList[2].partTemplate.
            var part = entry.partTemplate?.RootComponent<TrackPart>() ?? throw binder.Fail($"{at}.partTemplate", "every part entry needs a part template");
            if (entry.partSettingsSO is null) throw binder.Fail($"{at}.partSettingsSO", "every part entry needs part settings");
            // Finish settings are refused outright, since the builder appends the finish itself
            // after the entries. A duo record passes for a trio part, which inherits the duo's
            // record type.
            if (entry.partSettingsSO is FinishPartSettingsSO || !part.AcceptsData(entry.partSettingsSO.TrackPartData))
            {
                throw binder.Fail($"{at}.partSettingsSO",
                    $"\"{entry.partSettingsSO.AssetName}\" holds a {entry.partSettingsSO.TrackPartData.GetType().Name}, which {part.GetType().Name} does not take (it takes {part.GetSettingsType.Name})");
            }
        }
    }
}
