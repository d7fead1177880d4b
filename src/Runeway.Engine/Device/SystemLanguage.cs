/*
 * Turns culture codes into a fixed set of languages. FromCode cuts a code into subtags, looks the
 * first one up in a table and, for Chinese only, lets the later subtags pick the script;
 * EnglishName is the enum member's name for that result, so renaming a member changes the text it
 * returns. DeviceInfo runs its list of culture names through FromCode and keeps the first that is
 * not Unknown, so an unrecognised code has to give Unknown rather than throw. The tables are only
 * read after they are built.
 */
namespace Runeway.Engine.Device;

/// <summary>Languages a device can report, by English name. Values are stable: stored data may hold them.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41,
    /// <summary>
    /// Unknown is 42, not zero, so a field left at its default reads as Afrikaans; set Unknown
    /// explicitly where no language is known.
    /// </summary>
    Unknown = 42, Hindi = 43,
}

public static class SystemLanguages
{
    /// <summary>
    /// Keyed by the first subtag alone, in any letter case. Several codes may share a language
    /// ("he" and "iw", or "no", "nb" and "nn"), and a language without an entry here comes out as
    /// Unknown.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>
    /// Compared with whole subtags after the first, ignoring case.
    /// </summary>
    private static readonly HashSet<string> TraditionalChinese = new(StringComparer.OrdinalIgnoreCase) { "Hant", "TW", "HK", "MO" };

    /// <summary>
    /// The language of a code such as "ru", "ru-RU", "pt_BR" or "zh-Hant-TW"; Chinese is told
    /// apart by script or region ("zh-CN" simplified, "zh-TW" traditional). Unknown codes give <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return SystemLanguage.Unknown;
        // "zh-Hant-TW" gives "zh", "Hant", "TW". Split returns at least one element, so parts[0]
        // exists; a leading separator makes it empty, which the table does not hold.
        var parts = code.Trim().Split('-', '_');
        if (!ByCode.TryGetValue(parts[0], out var language)) return SystemLanguage.Unknown;
        // A bare "zh" says nothing of the script and stays Chinese.
        if (language == SystemLanguage.Chinese && parts.Length > 1)
        {
            // One match is enough: "zh-TW" is traditional, while "zh-CN", like any other subtag
            // not in the set, falls to simplified.
            return parts.Skip(1).Any(TraditionalChinese.Contains) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return language;
    }

    /// <summary>The English name of the language of <paramref name="code"/>, e.g. "ru" → "Russian"; "Unknown" when unknown.</summary>
    public static string EnglishName(string? code) => FromCode(code).ToString();
}
