/*
 * Builds a card with a caption, a bar, a button and a hidden notice, then drives it from one
 * component on the canvas object. Enabling resets the flags and starts the CountDown coroutine,
 * which adds up frame time and passes what is left to Show. Respawn runs beside it: it raises
 * _isPaused, awaits the game manager's answer and lowers the flag again, so the two meet only in
 * the private flags and _shownSeconds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Shown when the player has died: counts down and restarts the level, unless the player asks
/// for a respawn paid by a video. The countdown holds while the video runs, and says so.
/// </summary>
public sealed class MinimalDeathScreen : Component
{
    /// <summary>
    /// Length of the countdown in seconds; at zero or less the coroutine restarts the level on its
    /// first pass, before showing anything.
    /// </summary>
    internal float _newGameTime = 3f;
    internal Label? _countdownText;
    internal Image? _countdownBar;
    internal Button? _respawnButton;
    internal GameObject? _videoIsNotReadyGO;
    private bool _isPaused;
    private bool _isRequesting;
    /// <summary>
    /// Whole second last written to the label; -1 matches no real count, so it forces the next Show
    /// to write the text.
    /// </summary>
    private int _shownSeconds = -1;

    private static readonly Vector2 BarSize = new(440f, 14f);

    /// <summary>The countdown's line while the respawn video plays (the countdown stands still meanwhile).</summary>
    public const string WatchingVideoText = "Watching the video…";

    public Button? RespawnButton => _respawnButton;

    /// <summary>The respawn control's object name.</summary>
    public const string RespawnButtonName = "RespawnButton";
    public GameObject? VideoNotReadyNotice => _videoIsNotReadyGO;

    public static Canvas Create(World world)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, nameof(MinimalDeathScreen), new Vector2(ScreenStyle.CardWidth, 430f),
            shade: new Color(0.35f, 0.02f, 0.08f, 0.35f));
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "TitleText", "You fell", 160f, 52f, ScreenStyle.Danger), TextMeaningType.Failure);
        var count = ScreenStyle.Caption(card, "CountdownText", "", 95f, 40f, ScreenStyle.Muted);
        var track = UiBuilder.CreateImage(card, "CountdownTrack", BarSize, new Color(1f, 1f, 1f, 0.15f), RoundedSprite.Get(440, 14, 7), new Vector2(0f, 55f));
        var bar = UiBuilder.CreateImage(track, "CountdownBar", BarSize, ScreenStyle.Danger, RoundedSprite.Get(440, 14, 7));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // The click action is empty because the component that handles it does not exist yet; its
        // Respawn is attached once it has been added.
        var respawn = ScreenStyle.MainButton(card, RespawnButtonName, "Respawn (video)", -45f, ScreenStyle.Accent, () => { });
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(respawn), TextMeaningType.RespawnForVideo);
        var noticeText = ScreenStyle.Caption(card, "VideoNotReadyText", "Video not ready", -150f, 34f, ScreenStyle.Danger);
        UI_DefaultWordLoader.On(noticeText, TextMeaningType.VideoNotReady);
        var notice = noticeText.GameObject;
        var screen = canvas.GameObject.AddComponent<MinimalDeathScreen>(s =>
        {
            s._countdownText = count;
            s._countdownBar = bar;
            s._respawnButton = respawn;
            s._videoIsNotReadyGO = notice;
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
        if (_respawnButton is not null) _respawnButton.Interactable = true;
        StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        float spent = 0f;
        while (true)
        {
            // Checked before time is added, so the pass that reaches the limit still shows 0 and
            // the restart comes on the next one.
            if (spent >= _newGameTime)
            {
                GameManager.Instance?.StartNewGame();
                yield break;
            }
            if (!_isPaused) spent += World.Time.DeltaTime;
            Show(Math.Max(0f, _newGameTime - spent));
            yield return null;
        }
    }

    private void Show(float left)
    {
        // The text changes once a second; formatting it every frame would only make garbage.
        int seconds = (int)MathF.Ceiling(left);
        // While paused the time left stands still, so the second stays equal and the video message
        // is not overwritten. Rounding up makes 2.5 seconds left read as 3.
        if (_countdownText is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdownText.Text = TextLocalizator.GetText(TextMeaningType.RestartingIn, seconds.ToString(CultureInfo.InvariantCulture));
        }
        // The bar moves every frame, unlike the text: 1.5 of 3 seconds left fills it to 0.5. The
        // test avoids dividing by zero.
        if (_countdownBar is not null) _countdownBar.FillAmount = _newGameTime > 0f ? left / _newGameTime : 0f;
    }

    /// <summary>Asks for a respawn; the countdown holds until the answer.</summary>
    public async void Respawn()
    {
        var manager = GameManager.Instance;
        // A second click during a request is dropped; without a manager nothing is paused and the
        // countdown goes on.
        if (_isRequesting || manager is null) return;
        _isRequesting = true;
        _isPaused = true;
        if (_respawnButton is not null) _respawnButton.Interactable = false;
        if (_countdownText is not null) _countdownText.Text = TextLocalizator.GetText(TextMeaningType.WatchingTheVideo);
        bool respawned;
        // Nobody can await an async void method, so an exception is caught here and counts as a
        // refused respawn, which lets the countdown resume.
        try
        {
            respawned = await manager.TryRespawn();
        }
        catch (Exception e)
        {
            World.Log.Warning("errored: \n{0}", e);
            respawned = false;
        }
        // The screen may have been destroyed during the await; its controls must not be touched
        // then.
        if (!IsAlive) return;
        _isPaused = false;
        _shownSeconds = -1; // the countdown's line comes back at the next frame
        _isRequesting = false;
        if (_respawnButton is not null) _respawnButton.Interactable = true;
        // Stays visible through later attempts until the screen is next enabled.
        if (!respawned) _videoIsNotReadyGO?.SetActive(true);
    }
}
