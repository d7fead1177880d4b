using System.Globalization;
using Runeway.Engine.Core;
using Runeway.Engine.Device;

namespace Runeway.Game.Hud;

/// <summary>
/// Every text the player sees, by meaning, in the language in use: the device's (or the one the
/// player chose), English where that language has no text or an empty one, and the meaning's own
/// name where English has none either. A change of language is told to everything showing text.
/// </summary>
public class TextLocalizator : Component
{
    private static readonly WorldLocal<TextLocalizator?> _instance = new((TextLocalizator?)null);
    private static readonly WorldLocal<SystemLanguage> languageCode = new(SystemLanguage.Unknown);
    private static readonly WorldLocal<SystemLanguage?> _chosenLanguage = new((SystemLanguage?)null);

    /// <summary>The authored texts of every language.</summary>
    internal List<LanguageData> languageData = new();

    // Looked up once per language: a text is read every time a label is filled.
    private readonly Dictionary<(SystemLanguage, TextMeaningType), string> _texts = new();
    private readonly Dictionary<(SystemLanguage, string), string> _named = new();
    private readonly HashSet<SystemLanguage> _languages = new();

    /// <summary>The language in use; <see cref="SystemLanguage.Unknown"/> until a localiser has loaded.</summary>
    public static SystemLanguage LanguageCode => languageCode.Value;

    private static readonly WorldLocal<List<Action>> _languageChanged = new(() => new List<Action>());

    /// <summary>Told after the language changed, so what shows text fills itself again.</summary>
    public static event Action LanguageChanged
    {
        add => _languageChanged.Value.Add(value);
        remove => _languageChanged.Value.Remove(value);
    }

    /// <summary>The languages that have texts, English first.</summary>
    public IReadOnlyList<SystemLanguage> Languages =>
        [.. _languages.OrderBy(l => l == SystemLanguage.English ? 0 : 1).ThenBy(l => l.ToString(), StringComparer.Ordinal)];

    protected override void Awake() => LoadData();

    /// <summary>Makes this localiser the one in use and chooses the language.</summary>
    public void LoadData()
    {
        _texts.Clear();
        _named.Clear();
        _languages.Clear();
        foreach (var language in languageData)
        {
            _languages.Add(language.language);
            foreach (var text in language.textDataList)
            {
                if (!string.IsNullOrEmpty(text.textValue)) _texts.TryAdd((language.language, text.textType), text.textValue);
            }
            foreach (var text in language.namedTexts)
            {
                if (!string.IsNullOrEmpty(text.textValue)) _named.TryAdd((language.language, text.key), text.textValue);
            }
        }
        _instance.Value = this;
        _UpdateLanguage();
    }

    private void _UpdateLanguage()
    {
        var wanted = _chosenLanguage.Value ?? World.Device.SystemLanguage;
        languageCode.Value = _languages.Contains(wanted) ? wanted : SystemLanguage.English;
    }

    /// <summary>
    /// Uses <paramref name="language"/> from now on (for the rest of the run, also after scene
    /// loads) and tells everything showing text; a language without texts falls back to English.
    /// </summary>
    public static void ChooseLanguage(SystemLanguage language)
    {
        _chosenLanguage.Value = language;
        if (_instance.Value.Exists()) _instance.Value._UpdateLanguage();
        foreach (var listener in _languageChanged.Value.ToArray()) listener();
    }

    private static void _UpdateInstance()
    {
        var found = World.Current.FindFirst<TextLocalizator>(includeInactive: true);
        found?.LoadData();
    }

    /// <summary>The text of <paramref name="text"/> in the language in use.</summary>
    public static string GetText(TextMeaningType text) => _GetText(text, 3);

    /// <summary>The text of <paramref name="text"/> with its "{0}" filled in.</summary>
    public static string GetText(TextMeaningType text, object? arg0) => string.Format(CultureInfo.InvariantCulture, GetText(text), arg0);

    private static string _GetText(TextMeaningType text, int iTry)
    {
        while (languageCode.Value == SystemLanguage.Unknown || !_instance.Value.Exists())
        {
            _UpdateInstance();
            if (languageCode.Value != SystemLanguage.Unknown && _instance.Value.Exists()) break;
            if (iTry-- <= 0)
            {
                World.Current.Log.Error(">>>TextLocalizator>>> no texts are loaded; \"{0}\" shows its name", text);
                return NameOf(text);
            }
        }
        var texts = _instance.Value!._texts;
        if (texts.TryGetValue((languageCode.Value, text), out var value)) return value;
        if (texts.TryGetValue((SystemLanguage.English, text), out value)) return value;
        return NameOf(text);
    }

    /// <summary>
    /// The text of the meaning named <paramref name="name"/> (the rarity captions are looked up as
    /// "LableItemRarity_" and the rarity's name); the name itself when there is no such meaning.
    /// </summary>
    public static string GetText(string name) =>
        Enum.TryParse<TextMeaningType>(name, ignoreCase: false, out var meaning) && Enum.IsDefined(meaning) ? GetText(meaning) : name;

    /// <summary>
    /// A text of authored content (a magic's or a spell's name) by its key, which is its English
    /// wording: the language in use, else English, else <paramref name="key"/> itself.
    /// </summary>
    public static string GetNamedText(string key)
    {
        if (!_instance.Value.Exists()) _UpdateInstance();
        if (!_instance.Value.Exists()) return key;
        var named = _instance.Value._named;
        if (named.TryGetValue((languageCode.Value, key), out var value)) return value;
        return named.TryGetValue((SystemLanguage.English, key), out value) ? value : key;
    }

    /// <summary>The caption of <paramref name="rarity"/>, looked up by its meaning's name.</summary>
    public static string RarityCaption(Core.ItemRarity rarity) => GetText(RarityPrefix + rarity);

    public const string RarityPrefix = "LableItemRarity_";

    /// <summary>A meaning's name, as shown when no language has its text.</summary>
    public static string NameOf(TextMeaningType text) => text.ToString();
}
