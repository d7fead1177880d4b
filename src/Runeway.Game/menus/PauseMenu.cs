using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Device;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;

namespace Runeway.Game.Menus;

/// <summary>
/// The pause: a control in the top right corner while the run goes on (the settings gear on the
/// start screen instead), and the pause screen with Resume and Settings. Paused, game time stands
/// still and the held sounds are silent. The host's pause key and its window losing the focus or
/// being minimised come here too.
/// </summary>
public sealed class PauseMenu : Component
{
    internal PlayerStateManager? _player;
    internal Canvas? _cornerCanvas;
    internal Button? _cornerButton;
    internal Image? _cornerIcon;
    internal Canvas? _pauseCanvas;
    internal SettingsScreen? _settings;

    // The screens that stand over the start screen with controls of their own in its corners.
    private readonly List<GameObject> _covering = new(2);
    private bool _coveringFound;
    private float _timeScaleBefore = 1f;
    private bool _paused;
    private bool _cornerIsGear;

    public const string CornerCanvasName = "CornerControl";
    public const string CornerButtonName = "PauseButton";
    public const string ScreenName = "PauseScreen";
    public const string ResumeButtonName = "ResumeButton";
    public const string SettingsButtonName = "PauseSettingsButton";
    public const int SortingOrder = ScreenStyle.SortingOrder + 20;

    private static readonly Vector2 CornerSize = new(92f, 92f);

    /// <summary>From the top edge, reference pixels: below the corner where the host's statistics show.</summary>
    private const float CornerTop = 112f;

    public bool IsPaused => _paused;

    /// <summary>The corner control shows the gear (settings) rather than the pause bars.</summary>
    public bool CornerIsGear => _cornerIsGear;

    public static PauseMenu Create(World world, PlayerStateManager player, SettingsScreen settings)
    {
        var corner = UiBuilder.CreateCanvas(world, CornerCanvasName, SortingOrder - 1);
        var button = UiBuilder.CreateButton(corner, CornerButtonName, CornerSize, color: ScreenStyle.Card);
        // Space and Enter press the screen's own main control, never the corner.
        button.TakesConfirmKey = false;
        ((Image)button.TargetGraphic!).Sprite = RoundedSprite.Get((int)CornerSize.X, (int)CornerSize.Y, (int)(CornerSize.X / 2f));
        button.GameObject.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 1f), new Vector2(-22f, -CornerTop), CornerSize);
        var icon = UiBuilder.CreateImage(button, "Icon", new Vector2(56f, 56f), ScreenStyle.Text, MenuIcons.Pause);
        icon.RaycastTarget = false;

        var (canvas, card) = ScreenStyle.CreateScreen(world, ScreenName, new Vector2(ScreenStyle.CardWidth, 470f), bottom: 420f,
            shade: new Color(0.02f, 0.01f, 0.06f, 0.6f));
        canvas.SortingOrder = SortingOrder;
        // The shade takes the touches: nothing under the pause screen may be pressed.
        canvas.Transform.Find("Shade")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "PausedText", "Paused", 150f, 56f, ScreenStyle.Accent), TextMeaningType.Paused);
        var resume = ScreenStyle.MainButton(card, ResumeButtonName, "Resume", 15f, ScreenStyle.Accent, () => { });
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(resume), TextMeaningType.Resume);
        var openSettings = ScreenStyle.MainButton(card, SettingsButtonName, "Settings", -140f, ScreenStyle.Calm, () => { });
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(openSettings), TextMeaningType.Settings);

        var menu = world.CreateObject(nameof(PauseMenu)).AddComponent<PauseMenu>(m =>
        {
            m._player = player;
            m._cornerCanvas = corner;
            m._cornerButton = button;
            m._cornerIcon = icon;
            m._pauseCanvas = canvas;
            m._settings = settings;
        });
        button.OnClick.AddListener(menu.PressCorner);
        resume.OnClick.AddListener(menu.Resume);
        openSettings.OnClick.AddListener(menu.OpenSettings);
        settings.Closed += menu.OnSettingsClosed;
        canvas.GameObject.SetActive(false);
        return menu;
    }

    protected override void OnEnable() => World.Window.PauseHandler = OnPauseRequest;

    protected override void OnDisable()
    {
        if (World.Window.PauseHandler == OnPauseRequest) World.Window.PauseHandler = null;
    }

    protected override void OnDestroy()
    {
        // The scene goes (a restart, a reset): the next one starts unpaused.
        if (_paused) Unfreeze();
    }

    private static bool InPlay(PlayerStateKeys state) => state is PlayerStateKeys.Moving or PlayerStateKeys.Casting or PlayerStateKeys.FinalFight;

    protected override void Update()
    {
        var state = _player.Exists() ? _player.CurentState : PlayerStateKeys.None;
        bool gear = state == PlayerStateKeys.Idle;
        bool show = !_paused && (gear || InPlay(state)) && !(_settings?.IsShown ?? false) && !Covered();
        if (_cornerCanvas is not null && _cornerCanvas.GameObject.ActiveSelf != show) _cornerCanvas.GameObject.SetActive(show);
        if (gear != _cornerIsGear && _cornerIcon is not null)
        {
            _cornerIsGear = gear;
            _cornerIcon.Sprite = gear ? MenuIcons.Gear : MenuIcons.Pause;
        }
    }

    private bool Covered()
    {
        if (!_coveringFound)
        {
            _coveringFound = true;
            if (World.FindFirst<Screens.ShopCanvas>(includeInactive: true) is { } shop) _covering.Add(shop.GameObject);
            if (World.FindFirst<Screens.UI_PrizeCollectingCanvas>(includeInactive: true) is { } prize) _covering.Add(prize.GameObject);
        }
        foreach (var screen in _covering)
        {
            if (screen.IsAlive && screen.ActiveInHierarchy) return true;
        }
        return false;
    }

    /// <summary>The corner control: the pause in play, the settings on the start screen.</summary>
    public void PressCorner()
    {
        // By the state now: the icon follows it only at the next update.
        if (_player.Exists() && _player.CurentState == PlayerStateKeys.Idle) _settings?.Show();
        else Pause();
    }

    /// <summary>The settings over the pause: the pause screen makes way and comes back when they close.</summary>
    public void OpenSettings()
    {
        _pauseCanvas?.GameObject.SetActive(false);
        _settings?.Show();
    }

    private void OnSettingsClosed()
    {
        if (_paused && IsAlive) _pauseCanvas?.GameObject.SetActive(true);
    }

    private bool OnPauseRequest(PauseRequest request)
    {
        if (request == PauseRequest.WindowLeft)
        {
            // On the start screen nothing runs that could be missed.
            if (_player.Exists() && _player.CurentState != PlayerStateKeys.Idle) Pause();
            return true;
        }
        if (_settings is { IsShown: true } settings) settings.Back();
        else if (_paused) Resume();
        else Pause();
        return true;
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _timeScaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        World.Audio.Paused = true;
        _pauseCanvas?.GameObject.SetActive(true);
        _cornerCanvas?.GameObject.SetActive(false);
        World.Log.Info("Paused");
    }

    public void Resume()
    {
        if (!_paused) return;
        _settings?.Hide();
        _pauseCanvas?.GameObject.SetActive(false);
        Unfreeze();
        World.Log.Info("Resumed");
    }

    private void Unfreeze()
    {
        _paused = false;
        // A scale the game set meanwhile (none does today) would have been overwritten by the pause's 0.
        World.Time.TimeScale = _timeScaleBefore;
        World.Audio.Paused = false;
    }
}
