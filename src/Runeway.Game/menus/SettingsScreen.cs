/*
 * Builds two canvases, the settings and the reset confirmation, once and hidden, and switches them
 * on and off from then on. Control handlers hand a change to GameSettings, then call Refresh,
 * which redraws the controls from the live audio, window and language state. PauseMenu calls Show
 * and Back, and listens to Closed to bring its own screen back. A confirmed reset goes on to
 * ProgressReset, which ends by reloading the scene.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;

namespace Runeway.Game.Menus;

/// <summary>
/// The settings, over the pause screen or the start screen: the language (switched at once), the
/// sound on or off and its volume, fullscreen, and resetting the progress behind a confirmation.
/// Back is the highest control, so Space and Enter leave the screen rather than change a setting.
/// </summary>
public sealed class SettingsScreen : Component
{
    internal Canvas? _canvas;
    internal Canvas? _confirmCanvas;
    internal Label? _soundValue;
    internal Label? _volumeValue;
    internal Label? _fullscreenValue;
    internal Button? _fullscreenButton;
    /// <summary>
    /// Filled by Create, one entry per language; Refresh recolours the image whose code matches the
    /// current language.
    /// </summary>
    internal readonly List<(string Code, Image Image)> _languageButtons = new();

    public const string ScreenName = "SettingsScreen";
    public const string ConfirmName = "ResetConfirmScreen";
    public const string BackButtonName = "SettingsBackButton";
    public const string SoundButtonName = "SoundToggle";
    public const string VolumeDownName = "VolumeDown";
    public const string VolumeUpName = "VolumeUp";
    public const string VolumeValueName = "VolumeValue";
    public const string FullscreenButtonName = "FullscreenToggle";
    public const string ResetButtonName = "ResetProgressButton";
    public const string ConfirmResetName = "ResetConfirmButton";
    public const string CancelResetName = "ResetCancelButton";
    /// <summary>
    /// One above the pause screen, so ScreenStyle's order + 21; the confirmation takes + 22 and the
    /// corner control sits at + 19. Keep these apart when adding a screen.
    /// </summary>
    public const int SortingOrder = PauseMenu.SortingOrder + 1;

    public static string LanguageButtonName(string code) => "Language_" + code;

    private static readonly Color Chosen = ScreenStyle.Accent;
    private static readonly Color NotChosen = new(0.55f, 0.52f, 0.72f);
    // The menus stand over other screens: what is under them must not show through.
    private static readonly Color Opaque = ScreenStyle.Card.WithAlpha(0.98f);

    /// <summary>Told when the settings close.</summary>
    public event Action? Closed;

    /// <summary>
    /// The canvas's own active flag is the only record of being open. PauseMenu reads it to hide
    /// the corner control and to send the pause key to Back.
    /// </summary>
    public bool IsShown => _canvas is not null && _canvas.GameObject.ActiveSelf;

    public bool IsConfirming => _confirmCanvas is not null && _confirmCanvas.GameObject.ActiveSelf;

    private GameSettings Settings => GameSettings.Of(World);

    /// <summary>
    /// Must run before PauseMenu.Create, which takes the finished screen. The screen is returned
    /// hidden, with its handlers already wired.
    /// </summary>
    public static SettingsScreen Create(World world)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, ScreenName, new Vector2(ScreenStyle.CardWidth, 960f), bottom: 160f,
            shade: new Color(0.02f, 0.01f, 0.06f, 0.7f));
        canvas.SortingOrder = SortingOrder;
        // The shade takes the touches, so the controls of the screen beneath can't be pressed
        // through it.
        canvas.Transform.Find("Shade")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        card.Color = Opaque;
        // Added before the controls are made, because their handlers are methods of this
        // component.
        var screen = canvas.GameObject.AddComponent<SettingsScreen>(s => s._canvas = canvas);

        // The key caption stands right of Back: the title keeps to the right.
        var back = Small(card, BackButtonName, "Back", new Vector2(-200f, 410f), new Vector2(200f, 84f), ScreenStyle.Accent, screen.Back);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(back), TextMeaningType.SettingsBack);
        UI_DefaultWordLoader.On(UiBuilder.CreateLabel(card, "SettingsTitle", "Settings", 40f, new Vector2(310f, 84f), new Vector2(140f, 410f),
            TextAlignment.MiddleRight, ScreenStyle.Text), TextMeaningType.Settings);

        RowLabel(card, "LanguageText", TextMeaningType.SettingsLanguage, 315f, centred: true);
        // Index 0 to 2 gives x -200, 0 and 200; index 3 and 4 give -100 and 100, centred beneath.
        // A sixth language would land at x 300, outside those columns.
        for (int i = 0; i < GameSettings.Languages.Length; i++)
        {
            var (code, _, name) = GameSettings.Languages[i];
            // Three on the first row, two under them.
            var at = i < 3 ? new Vector2(-200f + 200f * i, 230f) : new Vector2(-100f + 200f * (i - 3), 140f);
            // The code is declared inside the loop, so each button's handler keeps its own
            // language.
            var button = Small(card, LanguageButtonName(code), code, at, new Vector2(186f, 76f), NotChosen, () => screen.ChooseLanguage(code), 30f);
            UI_DefaultWordLoader.On(ScreenStyle.LabelOf(button), name);
            screen._languageButtons.Add((code, (Image)button.TargetGraphic!));
        }

        RowLabel(card, "SoundText", TextMeaningType.SettingsSound, 35f);
        var sound = Small(card, SoundButtonName, "On", new Vector2(185f, 35f), new Vector2(190f, 80f), ScreenStyle.Calm, screen.ToggleSound);
        // This label gets no word loader: its word depends on the state, so Refresh writes it, and
        // "On" is only a starting text.
        screen._soundValue = ScreenStyle.LabelOf(sound);

        RowLabel(card, "VolumeText", TextMeaningType.SettingsVolume, -70f);
        Small(card, VolumeDownName, "-", new Vector2(70f, -70f), new Vector2(80f, 80f), ScreenStyle.Calm, () => screen.StepVolume(-1), 44f);
        screen._volumeValue = UiBuilder.CreateLabel(card, VolumeValueName, "80%", 34f, new Vector2(120f, 80f), new Vector2(170f, -70f), color: ScreenStyle.Text);
        Small(card, VolumeUpName, "+", new Vector2(270f, -70f), new Vector2(80f, 80f), ScreenStyle.Calm, () => screen.StepVolume(1), 44f);

        RowLabel(card, "FullscreenText", TextMeaningType.SettingsFullscreen, -175f);
        var fullscreen = Small(card, FullscreenButtonName, "Off", new Vector2(185f, -175f), new Vector2(190f, 80f), ScreenStyle.Calm, screen.ToggleFullscreen);
        // The button is kept besides its label because Refresh also switches whether it can be
        // pressed.
        screen._fullscreenButton = fullscreen;
        screen._fullscreenValue = ScreenStyle.LabelOf(fullscreen);

        var reset = ScreenStyle.MainButton(card, ResetButtonName, "Reset progress", -350f, ScreenStyle.Danger, screen.AskReset, new Vector2(460f, 96f), 36f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(reset), TextMeaningType.ResetProgress);

        screen._confirmCanvas = CreateConfirm(world, screen);
        // The On and Off words are written by Refresh and not by a word loader, so a language
        // change has to call it.
        TextLocalizator.LanguageChanged += screen.Refresh;
        canvas.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The confirmation is switched apart from the settings canvas, so Show and Hide have to close
    /// it explicitly.
    /// </summary>
    private static Canvas CreateConfirm(World world, SettingsScreen screen)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, ConfirmName, new Vector2(ScreenStyle.CardWidth, 520f), bottom: 380f,
            shade: new Color(0.02f, 0.01f, 0.06f, 0.6f));
        canvas.SortingOrder = SortingOrder + 1;
        canvas.Transform.Find("Shade")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        card.Color = Opaque;
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "ResetTitle", "Reset all progress?", 180f, 44f, ScreenStyle.Danger), TextMeaningType.ResetQuestion);
        var text = UiBuilder.CreateLabel(card, "ResetWarning", "", 30f, new Vector2(560f, 130f), new Vector2(0f, 70f), color: ScreenStyle.Muted);
        UI_DefaultWordLoader.On(text, TextMeaningType.ResetWarning);
        // Cancel above: Space and Enter must never wipe the progress.
        var cancel = ScreenStyle.MainButton(card, CancelResetName, "Cancel", -65f, ScreenStyle.Calm, screen.CancelReset, new Vector2(440f, 100f));
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(cancel), TextMeaningType.Cancel);
        var confirm = ScreenStyle.MainButton(card, ConfirmResetName, "Reset", -185f, ScreenStyle.Danger, screen.ConfirmReset, new Vector2(440f, 100f));
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(confirm), TextMeaningType.ResetConfirm);
        canvas.GameObject.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// MainButton is given 0 for its height on the card; the anchored position set afterwards
    /// places the button in both directions.
    /// </summary>
    private static Button Small(Component parent, string name, string text, Vector2 at, Vector2 size, Color color, Action onClick, float fontSize = 34f)
    {
        var button = ScreenStyle.MainButton(parent, name, text, 0f, color, onClick, size, fontSize);
        button.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = at;
        return button;
    }

    /// <summary>
    /// The label starts empty and gets its words from the loader by meaning. Uncentred, it is
    /// narrower and shifted left, leaving room for the row's controls.
    /// </summary>
    private static void RowLabel(Component card, string name, TextMeaningType meaning, float y, bool centred = false)
    {
        var label = UiBuilder.CreateLabel(card, name, "", 36f, new Vector2(centred ? 560f : 300f, 70f), new Vector2(centred ? 0f : -130f, y),
            centred ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft, ScreenStyle.Muted);
        UI_DefaultWordLoader.On(label, meaning);
    }

    /// <summary>
    /// The event is static and would otherwise keep a reference to this screen after its scene is
    /// gone.
    /// </summary>
    protected override void OnDestroy() => TextLocalizator.LanguageChanged -= Refresh;

    /// <summary>
    /// Opens without the confirmation, even if that was showing, and redraws, since values may have
    /// changed while hidden.
    /// </summary>
    public void Show()
    {
        _canvas?.GameObject.SetActive(true);
        _confirmCanvas?.GameObject.SetActive(false);
        Refresh();
        World.Log.Info("Settings shown");
    }

    public void Hide()
    {
        // Read before the canvases go off: PauseMenu.Resume calls Hide whether or not the settings
        // are open, and Closed must be raised only for a real closing.
        bool wasShown = IsShown;
        _confirmCanvas?.GameObject.SetActive(false);
        _canvas?.GameObject.SetActive(false);
        if (!wasShown) return;
        World.Log.Info("Settings closed");
        // Raised last, with IsShown already false. While paused, the listener shows the pause
        // screen again; Resume therefore hides that screen after calling Hide.
        Closed?.Invoke();
    }

    /// <summary>Closes the confirmation if it shows, else the settings.</summary>
    public void Back()
    {
        // One layer per call: with the confirmation open over a paused run, the pause key closes
        // the confirmation, then the settings, then resumes.
        if (IsConfirming) CancelReset();
        else Hide();
    }

    /// <summary>Shows each setting as it is now (the window may have changed with F11 meanwhile).</summary>
    public void Refresh()
    {
        if (!IsAlive) return;
        var settings = Settings;
        // These codes must match the ones in GameSettings.Languages. A language added there
        // without a case here would leave "en" highlighted.
        string current = TextLocalizator.LanguageCode switch
        {
            Engine.Device.SystemLanguage.Russian => "ru",
            Engine.Device.SystemLanguage.German => "de",
            Engine.Device.SystemLanguage.Spanish => "es",
            Engine.Device.SystemLanguage.French => "fr",
            _ => "en",
        };
        foreach (var (code, image) in _languageButtons) image.Color = code == current ? Chosen : NotChosen;
        if (_soundValue is not null) _soundValue.Text = TextLocalizator.GetText(World.Audio.Muted ? TextMeaningType.SettingOff : TextMeaningType.SettingOn);
        // The volume is kept in percent and the helper takes a share: 80 is passed as 0.8.
        if (_volumeValue is not null) _volumeValue.Text = Input.UI_ImageFillController.Percentage(settings.VolumeNow / 100f);
        // Where the window can't change its mode, the button stays visible but can't be pressed.
        if (_fullscreenButton is not null) _fullscreenButton.Interactable = World.Window.CanChangeFullscreen;
        if (_fullscreenValue is not null) _fullscreenValue.Text = TextLocalizator.GetText(World.Window.IsFullscreen ? TextMeaningType.SettingOn : TextMeaningType.SettingOff);
    }

    public void ChooseLanguage(string code)
    {
        Settings.ChooseLanguage(code);
        Refresh();
    }

    public void ToggleSound()
    {
        Settings.SetMuted(!World.Audio.Muted);
        Refresh();
    }

    /// <summary>
    /// The sign gives the direction: -1 asks for one VolumeStep less than the present volume.
    /// Turning down leaves a muted game muted.
    /// </summary>
    public void StepVolume(int steps)
    {
        var settings = Settings;
        settings.SetVolume(settings.VolumeNow + steps * GameSettings.VolumeStep);
        // Turning up the volume of a muted game is meant to be heard.
        if (steps > 0 && World.Audio.Muted) settings.SetMuted(false);
        Refresh();
    }

    /// <summary>
    /// Refresh reads the window again, so the label shows the mode it reports and not the one asked
    /// for.
    /// </summary>
    public void ToggleFullscreen()
    {
        Settings.SetFullscreen(!World.Window.IsFullscreen);
        Refresh();
    }

    /// <summary>
    /// Only opens the question over the settings; nothing is deleted before ConfirmReset.
    /// </summary>
    public void AskReset() => _confirmCanvas?.GameObject.SetActive(true);

    public void CancelReset() => _confirmCanvas?.GameObject.SetActive(false);

    public void ConfirmReset()
    {
        // Closed first, because the reset waits for pending saves and the question would otherwise
        // stay up meanwhile.
        CancelReset();
        // Started without being awaited, so the button's handler returns while the reset carries
        // on.
        _ = ProgressReset.Run(World);
    }
}
