/*
 * Covers how texts are looked up by meaning and language, and whether the shipped texts are
 * complete. The first tests feed a small English and German set to a localiser in a bare world and
 * follow the fallback from the device's language to English to the meaning's own name. The next
 * group loads the shipped texts and compares each language with English. The last tests install
 * the whole game and read its screens, both at the start and after a change of language in play.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Device;
using Runeway.Engine.UI;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class TextLocalizatorTests
{
    private static LanguageData Language(SystemLanguage language, params (TextMeaningType Meaning, string Text)[] texts) => new()
    {
        language = language,
        textDataList = [.. texts.Select(t => new TextData(t.Meaning) { textValue = t.Text })],
    };

    private static WorldTest WorldIn(string? deviceLanguage) => new(WorldOptions.ForTests(language: deviceLanguage));

    /// <summary>
    /// Both sets are shared by the tests and leave gaps on purpose: German has an empty Play and
    /// neither has YouAwesome, so each step of the fallback has a case.
    /// </summary>
    private static readonly LanguageData English = Language(SystemLanguage.English, (TextMeaningType.Continue, "Continue"), (TextMeaningType.Play, "Start"));
    private static readonly LanguageData German = Language(SystemLanguage.German, (TextMeaningType.Continue, "Weiter"), (TextMeaningType.Play, ""));

    /// <summary>
    /// German Play is blank, so English "Start" shows; YouAwesome is in neither set, so its name
    /// shows; "ja" and "xx" have no set here and go to English.
    /// </summary>
    [Theory]
    [InlineData("de", TextMeaningType.Continue, "Weiter")]
    [InlineData("de", TextMeaningType.Play, "Start")]
    [InlineData("de", TextMeaningType.YouAwesome, "YouAwesome")]
    [InlineData("ja", TextMeaningType.Continue, "Continue")]
    [InlineData("xx", TextMeaningType.Continue, "Continue")]
    [InlineData("en", TextMeaningType.Continue, "Continue")]
    public void A_text_falls_back_to_english_then_to_the_meanings_name(string device, TextMeaningType meaning, string shown)
    {
        using var t = WorldIn(device);
        t.World.CreateObject("Texts").AddComponent<TextLocalizator>(l => l.languageData = [English, German]);

        Assert.Equal(shown, TextLocalizator.GetText(meaning));
    }

    [Fact]
    public void A_text_asked_for_before_the_localiser_loaded_finds_it_first()
    {
        using var t = WorldIn("de");
        var texts = t.World.CreateObject("Texts");
        // The object is switched off before the localiser is added, so the lookup has to find it
        // on an inactive object.
        texts.SetActive(false);
        texts.AddComponent<TextLocalizator>(l => l.languageData = [English, German]);

        Assert.Equal("Weiter", TextLocalizator.GetText(TextMeaningType.Continue));
        // Read after GetText on purpose: that first lookup is what makes the localiser load and
        // settle on the device's language.
        Assert.Equal(SystemLanguage.German, TextLocalizator.LanguageCode);
    }

    [Fact]
    public void Without_any_texts_the_meanings_name_shows_and_the_log_says_why()
    {
        using var t = WorldIn("en");

        Assert.Equal("LevelComplited", TextLocalizator.GetText(TextMeaningType.LevelComplited));
        Assert.Contains(t.Errors, e => e.Contains("no texts are loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_label_with_both_fields_shows_the_text_in_both_and_follows_a_change_of_language()
    {
        using var t = WorldIn("en");
        t.World.CreateObject("Texts").AddComponent<TextLocalizator>(l => l.languageData = [English, German]);
        var rich = UiBuilder.CreateLabel(UiBuilder.CreateCanvas(t.World, "Canvas", 0), "Rich", "");
        // The second label is put on the canvas found above the first, so both live on the same
        // one.
        var plain = UiBuilder.CreateLabel(rich.GameObject.GetComponentInParent<Canvas>()!, "Plain", "");
        rich.GameObject.AddComponent<UI_DefaultWordLoader>(l => { l._text = rich; l._simpText = plain; l._textType = TextMeaningType.Continue; });
        t.World.RunFrames(1);
        Assert.Equal(("Continue", "Continue"), (rich.Text, plain.Text));

        TextLocalizator.ChooseLanguage(SystemLanguage.German);

        // No frame runs after the change, so the labels must be rewritten within the call to
        // ChooseLanguage.
        Assert.Equal(("Weiter", "Weiter"), (rich.Text, plain.Text));
    }

    [Fact]
    public void Every_language_shipped_has_every_text_english_has_and_english_has_every_meaning()
    {
        using var t = WorldIn("en");
        // A language may be spread over several files, so they are grouped and judged together.
        var languages = ShippedTexts.Load(t.World).GroupBy(l => l.language).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Russian, SystemLanguage.Spanish }.ToHashSet(), languages.Keys.ToHashSet());

        // Blank texts are left out, so an empty entry counts as missing rather than slipping
        // through on the fallback to English.
        HashSet<string> Meanings(List<LanguageData> files) => [.. files.SelectMany(f => f.textDataList).Where(d => d.textValue.Length > 0).Select(d => d.textType.ToString())];
        HashSet<string> Named(List<LanguageData> files) => [.. files.SelectMany(f => f.namedTexts).Where(d => d.textValue.Length > 0).Select(d => d.key)];
        var english = Meanings(languages[SystemLanguage.English]);
        // Starting from the enum's names catches a new meaning that was given no English text.
        Assert.Empty(Enum.GetNames<TextMeaningType>().Except(english));
        foreach (var (language, files) in languages)
        {
            // The sets must match both ways: a text that English lacks fails too, though the
            // message lists only what English has and the language does not.
            Assert.True(english.SetEquals(Meanings(files)), $"{language} lacks {string.Join(", ", english.Except(Meanings(files)))}");
            Assert.True(Named(languages[SystemLanguage.English]).SetEquals(Named(files)), $"{language} lacks names {string.Join(", ", Named(languages[SystemLanguage.English]).Except(Named(files)))}");
        }
    }

    [Fact]
    public void Every_shipped_text_with_a_blank_to_fill_has_it_in_every_language()
    {
        using var t = WorldIn("en");
        var all = ShippedTexts.Load(t.World);
        // ToDictionary throws on a repeated key, so the English files together may hold each
        // meaning only once.
        var english = all.Where(l => l.language == SystemLanguage.English).SelectMany(l => l.textDataList).ToDictionary(d => d.textType, d => d.textValue);
        foreach (var language in all)
        {
            foreach (var text in language.textDataList)
            {
                for (int blank = 0; blank < 4; blank++)
                {
                    string mark = "{" + blank + "}";
                    // The marks {0} to {3} must be in both texts or in neither. A meaning absent
                    // from English throws at the lookup.
                    Assert.True(english[text.textType].Contains(mark) == text.textValue.Contains(mark), $"{language.language} {text.textType}: \"{text.textValue}\" and English differ in {mark}");
                }
            }
        }
    }

    /// <summary>
    /// Portuguese is not among the shipped languages, so "pt" shows the English texts.
    /// </summary>
    [Theory]
    [InlineData("ru", "Уровень 1", "Старт")]
    [InlineData("de", "Level 1", "Start")]
    [InlineData("fr", "Niveau 1", "Jouer")]
    [InlineData("es", "Nivel 1", "Empezar")]
    [InlineData("en", "Level 1", "Start")]
    [InlineData("pt", "Level 1", "Start")]
    public void The_game_speaks_the_devices_language(string device, string level, string start)
    {
        using var game = new InstalledGame(language: device);

        Assert.Equal(level, game.TextOf("LevelText"));
        Assert.Equal(start, game.World.FindObject("StartButton")!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_language_chosen_in_play_changes_the_screens_at_once()
    {
        // Stored level 2 is shown as level 3, the first at which the idle screen offers the shop
        // button pressed next.
        using var game = new InstalledGame(language: "en", storedLevel: 2);
        game.Press(Runeway.Game.Hud.UI_IdleCanvas.ShopButtonName);
        game.World.RunFrames(1);

        TextLocalizator.ChooseLanguage(SystemLanguage.Russian);

        // Read without running a frame, so both the idle caption and the open shop must have
        // changed during the call.
        Assert.Equal("Уровень 3", game.TextOf("LevelText"));
        Assert.Equal("Тайны ученика", game.TextOf(Runeway.Game.Screens.ShopScreen.MagicNameName));
    }
}
