using System.Collections;
using System.Globalization;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;
using Runeway.Game.Input;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The death screen: a circle empties over the countdown, then the level restarts. The respawn
/// control asks for a video; the countdown holds while it is offered, and a refusal shows the
/// not-ready notice while the countdown goes on.
/// </summary>
public sealed class DeathUIController : Component
{
    internal float _newGameTime = 3f;
    internal GameObject? _videoIsNotReadyGO;
    internal UI_ImageFillController? _circleIndicatorController;
    internal Label? _countdownText;
    internal Label? _secondsText;
    internal Button? _respawnButton;
    private bool _isPaused;
    private bool _isRequesting;
    private int _shownSeconds = -1;
    private float _spent;
    // "Restarting in N" for each whole second of the countdown, made when the screen shows.
    private string[] _restartTexts = [];

    public const string ScreenName = nameof(DeathUIController);

    /// <summary>The respawn control's object name (the bot presses it by this name).</summary>
    public const string RespawnButtonName = "RespawnButton";

    public const string CountdownTextName = "CountdownText";
    public const string NoticeName = "VideoNotReadyText";

    private const float CircleSize = 230f;

    public Button? RespawnButton => _respawnButton;
    public GameObject? VideoNotReadyNotice => _videoIsNotReadyGO;
    public UI_ImageFillController? Circle => _circleIndicatorController;

    /// <summary>True while a respawn request holds the countdown.</summary>
    public bool IsPaused => _isPaused;

    /// <summary>Seconds of the countdown spent so far in this showing.</summary>
    public float Spent => _spent;

    public static Canvas Create(World world)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, ScreenName, new Vector2(ScreenStyle.CardWidth, 640f),
            shade: new Color(0.35f, 0.02f, 0.08f, 0.35f));
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "TitleText", "You fell", 255f, 52f, ScreenStyle.Danger), TextMeaningType.Failure);

        // The circle: a faint full disc, the red part that empties, and a dark middle with the seconds.
        var disc = RoundedSprite.Get((int)CircleSize, (int)CircleSize, (int)(CircleSize / 2f));
        var track = UiBuilder.CreateImage(card, "CountdownCircle", new Vector2(CircleSize), new Color(1f, 1f, 1f, 0.14f), disc, new Vector2(0f, 85f));
        var fill = UiBuilder.CreateImage(track, "CountdownFill", new Vector2(CircleSize), ScreenStyle.Danger, disc);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2; // from 12 o'clock
        fill.FillClockwise = true;
        float inner = CircleSize - 36f;
        UiBuilder.CreateImage(track, "CountdownMiddle", new Vector2(inner), new Color(0.09f, 0.06f, 0.15f, 1f),
            RoundedSprite.Get((int)inner, (int)inner, (int)(inner / 2f)));
        var seconds = UiBuilder.CreateLabel(track, "CountdownSeconds", "3", 96f, new Vector2(inner, inner), color: ScreenStyle.Text);
        var circle = track.GameObject.AddComponent<UI_ImageFillController>(c => c._images = [fill]);

        var count = ScreenStyle.Caption(card, CountdownTextName, "", -72f, 36f, ScreenStyle.Muted);
        var respawn = ScreenStyle.MainButton(card, RespawnButtonName, "Respawn (video)", -178f, ScreenStyle.Accent, () => { });
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(respawn), TextMeaningType.RespawnForVideo);
        var noticeText = ScreenStyle.Caption(card, NoticeName, "Video not ready", -272f, 34f, ScreenStyle.Danger);
        UI_DefaultWordLoader.On(noticeText, TextMeaningType.VideoNotReady);
        var screen = canvas.GameObject.AddComponent<DeathUIController>(s =>
        {
            s._countdownText = count;
            s._secondsText = seconds;
            s._respawnButton = respawn;
            s._videoIsNotReadyGO = noticeText.GameObject;
            s._circleIndicatorController = circle;
        });
        respawn.OnClick.AddListener(screen.Respawn);
        return canvas;
    }

    protected override void OnEnable()
    {
        _videoIsNotReadyGO?.SetActive(false);
        _isPaused = false;
        _isRequesting = false;
        _shownSeconds = -1;
        _spent = 0f;
        if (_respawnButton is not null) _respawnButton.Interactable = true;
        TextLocalizator.LanguageChanged += OnLanguageChanged;
        MakeRestartTexts();
        StartCoroutine(CountDown());
    }

    protected override void OnDisable()
    {
        TextLocalizator.LanguageChanged -= OnLanguageChanged;
        StopAllCoroutines();
    }

    private void MakeRestartTexts()
    {
        int n = (int)MathF.Ceiling(Math.Max(0f, _newGameTime)) + 1;
        if (_restartTexts.Length != n) _restartTexts = new string[n];
        for (int i = 0; i < n; i++) _restartTexts[i] = TextLocalizator.GetText(TextMeaningType.RestartingIn, SecondsText(i));
    }

    private void OnLanguageChanged()
    {
        MakeRestartTexts();
        if (_isPaused) ShowWatching();
        else _shownSeconds = -1;
    }

    private IEnumerator CountDown()
    {
        _spent = 0f;
        Show();
        while (true)
        {
            if (_spent >= _newGameTime)
            {
                GameManager.Instance?.StartNewGame();
                yield break;
            }
            if (!_isPaused)
            {
                _spent += World.Time.DeltaTime;
                Show();
            }
            yield return null;
        }
    }

    private void Show()
    {
        float left = Math.Max(0f, _newGameTime - _spent);
        _circleIndicatorController?.SetFillValue(_newGameTime > 0f ? left / _newGameTime : 0f);
        // The texts change once a second; formatting them every frame would only make garbage.
        int seconds = (int)MathF.Ceiling(left);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (_secondsText is not null) _secondsText.Text = SecondsText(seconds);
        if (_countdownText is not null)
        {
            _countdownText.Text = seconds >= 0 && seconds < _restartTexts.Length
                ? _restartTexts[seconds]
                : TextLocalizator.GetText(TextMeaningType.RestartingIn, SecondsText(seconds));
        }
    }

    private static readonly string[] s_seconds = Enumerable.Range(0, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string SecondsText(int seconds) =>
        seconds >= 0 && seconds < s_seconds.Length ? s_seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture);

    private void ShowWatching()
    {
        if (_countdownText is not null) _countdownText.Text = TextLocalizator.GetText(TextMeaningType.WatchingTheVideo);
    }

    /// <summary>Asks for a respawn paid by a video; the countdown holds until the answer. Returns at once.</summary>
    public void Respawn() => _ = RespawnAsync();

    private async Task RespawnAsync()
    {
        var manager = GameManager.Instance;
        // A second press while the first request runs would offer a second video.
        if (_isRequesting || manager is null) return;
        _isRequesting = true;
        _isPaused = true;
        if (_respawnButton is not null) _respawnButton.Interactable = false;
        ShowWatching();
        bool respawned;
        try
        {
            respawned = await manager.TryRespawn();
        }
        catch (Exception e)
        {
            // Not expected; the player is left dead with the countdown going on, as with no video.
            World.Log.Warning("errored: \n{0}", e);
            respawned = false;
        }
        if (!IsAlive) return;
        _isPaused = false;
        _isRequesting = false;
        _shownSeconds = -1; // the countdown's line comes back at the next frame
        if (_respawnButton is not null) _respawnButton.Interactable = true;
        if (!respawned && IsActiveAndEnabled) _videoIsNotReadyGO?.SetActive(true);
    }
}
