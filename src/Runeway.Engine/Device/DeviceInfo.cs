using System.Globalization;

namespace Runeway.Engine.Device;

/// <summary>
/// Facts about the device: its languages, most preferred first. They come from the user-interface
/// culture and its parents ("ru-RU" gives ["ru-RU", "ru"]), or from an override list such as "ru"
/// or "pt-BR,en" (each entry followed by its shorter forms). English ("en") when nothing is known.
/// </summary>
public sealed class DeviceInfo
{
    public DeviceInfo(string? languageOverride) : this(languageOverride, CultureInfo.CurrentUICulture) { }

    internal DeviceInfo(string? languageOverride, CultureInfo uiCulture)
    {
        var languages = new List<string>();
        if (!string.IsNullOrWhiteSpace(languageOverride))
        {
            LanguageIsOverridden = true;
            foreach (var entry in languageOverride.Split(',', ';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                for (string name = entry.Replace('_', '-'); name.Length > 0; name = Shorter(name)) AddOnce(languages, name);
            }
        }
        else
        {
            for (var c = uiCulture; !string.IsNullOrEmpty(c.Name); c = c.Parent) AddOnce(languages, c.Name);
        }
        if (languages.Count == 0) languages.Add("en");
        Languages = languages;
        SystemLanguage = languages.Select(SystemLanguages.FromCode).FirstOrDefault(l => l != SystemLanguage.Unknown, SystemLanguage.Unknown);
    }

    /// <summary>True when the languages were given (a command line's choice) rather than read from the system.</summary>
    public bool LanguageIsOverridden { get; }

    /// <summary>Culture names, most preferred first; never empty.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>The most preferred culture name, e.g. "ru-RU".</summary>
    public string Language => Languages[0];

    /// <summary>The first of <see cref="Languages"/> that is a known language; <see cref="SystemLanguage.Unknown"/> when none is.</summary>
    public SystemLanguage SystemLanguage { get; }

    private static string Shorter(string name)
    {
        int dash = name.LastIndexOf('-');
        return dash <= 0 ? "" : name[..dash];
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name, StringComparer.OrdinalIgnoreCase)) list.Add(name);
    }
}
