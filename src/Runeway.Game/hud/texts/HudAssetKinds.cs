/*
 * Describes language files to the asset table and checks their contents. The table row carries
 * CheckLanguage as a delegate, which throws the binder's failure at the first bad entry, naming
 * its field.
 */
using Runeway.Game.Assets;

namespace Runeway.Game.Hud;

/// <summary>The HUD's rows of the asset table: the texts of every language.</summary>
public static class HudAssetKinds
{
    public const string TextsFolder = "texts";

    public static readonly IReadOnlyList<AssetKind> All =
    [
        AssetKind.Of<LanguageData>(TextsFolder, "texts", TextContentChecks.CheckLanguage),
    ];
}

internal static class TextContentChecks
{
    public static void CheckLanguage(ContentBinder binder, LanguageData language)
    {
        if (language.language == Engine.Device.SystemLanguage.Unknown) throw binder.Fail("language", "the texts need the language they are in, e.g. \"English\"");
        // Filled anew for each call, so a meaning repeated in another file of the same language
        // passes here; TextLocalizator.LoadData then keeps the first non-empty text.
        var seen = new HashSet<TextMeaningType>();
        for (int i = 0; i < language.textDataList.Count; i++)
        {
            if (!seen.Add(language.textDataList[i].textType)) throw binder.Fail($"textDataList[{i}].textType", $"{language.textDataList[i].textType} has a text already in this file");
        }
        // Ordinal comparison matches the localiser's key lookup: "Fire" and "fire" are two keys.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < language.namedTexts.Count; i++)
        {
            if (string.IsNullOrEmpty(language.namedTexts[i].key)) throw binder.Fail($"namedTexts[{i}].key", "a named text needs its key");
            if (!keys.Add(language.namedTexts[i].key)) throw binder.Fail($"namedTexts[{i}].key", $"\"{ContentException.Show(language.namedTexts[i].key)}\" has a text already in this file");
        }
    }
}
