using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Game.Hud;

/// <summary>Anything that fills itself with localised text: once when it starts, and again whenever the language changes.</summary>
public abstract class TextLoader : Component
{
    private Action? _reload;

    protected override void Start() => _LoadText();

    protected override void OnEnable()
    {
        _reload ??= () => { if (IsAlive) _LoadText(); };
        TextLocalizator.LanguageChanged += _reload;
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    protected abstract void _LoadText();
}

/// <summary>A label that shows one fixed meaning.</summary>
public class UI_DefaultWordLoader : TextLoader
{
    internal Label? _text;
    internal Label? _simpText;
    internal TextMeaningType _textType;

    protected override void _LoadText()
    {
        string text = TextLocalizator.GetText(_textType);
        if (_text is not null) _text.Text = text;
        if (_simpText is not null) _simpText.Text = text;
    }

    /// <summary>Makes <paramref name="label"/> show <paramref name="meaning"/> in the language in use.</summary>
    public static UI_DefaultWordLoader On(Label label, TextMeaningType meaning) =>
        label.GameObject.AddComponent<UI_DefaultWordLoader>(l =>
        {
            l._text = label;
            l._textType = meaning;
        });
}
