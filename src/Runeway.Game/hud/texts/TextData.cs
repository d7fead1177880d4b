using Runeway.Engine.Device;
using Runeway.Game.Assets;

namespace Runeway.Game.Hud;

/// <summary>One text of a language: what it means and how it reads.</summary>
public sealed class TextData
{
    public TextMeaningType textType;
    public string textValue = "";

    public TextData() { }

    public TextData(TextMeaningType type)
    {
        textType = type;
        textValue = "";
    }
}

/// <summary>A text of authored content (a magic's or a spell's name) in one language, by its content key.</summary>
public sealed class NamedTextData
{
    public string key = "";
    public string textValue = "";
}

/// <summary>
/// Texts of one language, as a content file holds them. A language may be spread over several
/// files (one per area of the game); they are read together.
/// </summary>
public sealed class LanguageData : ContentAsset
{
    public SystemLanguage language = SystemLanguage.Unknown;
    public List<TextData> textDataList = new(Enum.GetValues<TextMeaningType>().Length);
    public List<NamedTextData> namedTexts = new();
}
