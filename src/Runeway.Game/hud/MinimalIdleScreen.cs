/*
 * Builds the card shown before a run and keeps its level caption current. Create lays out the
 * caption, the start button and the magic picker, then gives the caption and the button to the
 * component it adds to the canvas. From then on the component rewrites the caption whenever it is
 * enabled, and at each language change while it stays enabled.
 */
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Hud;

/// <summary>Shown while the player waits at the start: the level number and a start button.</summary>
public sealed class MinimalIdleScreen : Component
{
    internal Label? _levelText;
    internal Button? _startButton;
    private Action? _reload;

    public Button? StartButton => _startButton;

    /// <summary>The start control's object name.</summary>
    public const string StartButtonName = "StartButton";

    public static Canvas Create(World world)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, nameof(MinimalIdleScreen), 560f);
        var level = ScreenStyle.Caption(card, "LevelText", "", 210f, 52f, ScreenStyle.Accent);
        // Start stays the highest button: Space and Enter press it.
        var start = ScreenStyle.MainButton(card, StartButtonName, "Start", 95f, ScreenStyle.Accent, () => GameManager.Instance?.StartGame());
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(start), TextMeaningType.Play);
        MinimalMagicPicker.Create(card, -100f);
        canvas.GameObject.AddComponent<MinimalIdleScreen>(s => { s._levelText = level; s._startButton = start; });
        return canvas;
    }

    protected override void OnEnable()
    {
        _reload ??= ShowLevel;
        TextLocalizator.LanguageChanged += _reload;
        ShowLevel();
    }

    protected override void OnDisable()
    {
        // LanguageChanged is static and would keep calling a disabled screen, so the delegate
        // added in OnEnable is taken off here; it is null only if OnEnable has not run.
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    private void ShowLevel()
    {
        if (_levelText is not null) _levelText.Text = $"{TextLocalizator.GetText(TextMeaningType.Level)} {LevelManager.GetLevelNumber()}";
    }
}
