using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Hud;

/// <summary>
/// The idle screen, shown while the player stands at the start of a level: the level caption, the
/// start control and, from <see cref="_shopLoadingLevel"/> on, the shop control. Both controls stay
/// hidden until the player's selected items are loaded, so no level starts, and no shop opens,
/// before the magic in use is known.
/// </summary>
public class UI_IdleCanvas : Component
{
    /// <summary>The start control's object name.</summary>
    public const string StartButtonName = "StartButton";

    /// <summary>The shop control's object name.</summary>
    public const string ShopButtonName = "ShopButton";

    /// <summary>The first level, counted from 1, whose idle screen offers the shop.</summary>
    public const int ShopLoadingLevel = 3;

    internal int _shopLoadingLevel = ShopLoadingLevel;
    internal Button? _shopButton;
    internal Button? _startGameButton;
    internal Label? _levelText;

    private bool _waitingForStart;
    private bool _waitingForShop;
    private Action? _reload;

    public Button? StartButton => _startGameButton;
    public Button? ShopButton => _shopButton;

    protected override void OnEnable()
    {
        _LoadStartGameButton();
        _LoadShopButton();
        _LoadLevelInfo();
        _reload ??= () => { if (IsAlive) _LoadLevelInfo(); };
        TextLocalizator.LanguageChanged += _reload;
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    private void _LoadStartGameButton()
    {
        _startGameButton?.GameObject.SetActive(false);
        World.Log.Info(">>>{0}>>>waiting for the item Container load selected items !! ", this);
        _waitingForStart = true;
        ShowWhenLoaded();
    }

    private void _LoadShopButton()
    {
        _shopButton?.GameObject.SetActive(false);
        _waitingForShop = LevelManager.GetLevelNumber() >= _shopLoadingLevel;
        ShowWhenLoaded();
    }

    // The wait is a look at the flag every frame: it holds nothing up, and both controls appear in
    // the first frame that finds the items loaded (at once when they already are).
    protected override void Update() => ShowWhenLoaded();

    private void ShowWhenLoaded()
    {
        if (!ItemContainer.SelectedItemsLoaded) return;
        if (_waitingForStart)
        {
            _waitingForStart = false;
            World.Log.Info(">>>{0}>>>waiting for the item Container load selected items Complited", this);
            _startGameButton?.GameObject.SetActive(true);
        }
        if (_waitingForShop)
        {
            _waitingForShop = false;
            _shopButton?.GameObject.SetActive(true);
        }
    }

    private void _LoadLevelInfo()
    {
        if (_levelText is not null) _levelText.Text = $"{TextLocalizator.GetText(TextMeaningType.Level)} {LevelManager.GetLevelNumber()}";
    }
}
