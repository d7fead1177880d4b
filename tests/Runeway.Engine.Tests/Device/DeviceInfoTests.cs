/*
 * Checks how a device's language list is built from an override text or, when that is null or
 * blank, from the culture, and how language codes map to SystemLanguage values and English names.
 */
using System.Globalization;
using Runeway.Engine.Device;

namespace Runeway.Engine.Tests.Device;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// Each code is followed by its parent: "pt_BR, en" is split at the comma, trimmed and given a
    /// hyphen, which makes pt-BR, pt, en.
    /// </summary>
    [Theory]
    [InlineData(null, "ru-RU", new[] { "ru-RU", "ru" }, SystemLanguage.Russian)]
    [InlineData(null, "en-US", new[] { "en-US", "en" }, SystemLanguage.English)]
    [InlineData(null, "", new[] { "en" }, SystemLanguage.English)]
    [InlineData("ru", "de-DE", new[] { "ru" }, SystemLanguage.Russian)]
    [InlineData("pt_BR, en", "de-DE", new[] { "pt-BR", "pt", "en" }, SystemLanguage.Portuguese)]
    [InlineData("xx-YY,fr", "de-DE", new[] { "xx-YY", "xx", "fr" }, SystemLanguage.French)]
    [InlineData("  ", "uk-UA", new[] { "uk-UA", "uk" }, SystemLanguage.Ukrainian)]
    public void Languages_come_from_the_override_or_the_culture_and_its_parents(string? languageOverride, string culture, string[] languages, SystemLanguage language)
    {
        var device = new DeviceInfo(languageOverride, CultureInfo.GetCultureInfo(culture));
        Assert.Equal(languages, device.Languages);
        Assert.Equal(languages[0], device.Language);
        // Unknown codes are passed over here but stay in the list: xx-YY and xx match nothing, so
        // fr decides and gives French.
        Assert.Equal(language, device.SystemLanguage);
    }

    [Theory]
    [InlineData("ru", "Russian")]
    [InlineData("RU-ru", "Russian")]
    [InlineData("zh", "Chinese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("iw", "Hebrew")]
    [InlineData("qq", "Unknown")]
    [InlineData("", "Unknown")]
    public void Codes_map_to_english_language_names(string code, string name) => Assert.Equal(name, SystemLanguages.EnglishName(code));
}
