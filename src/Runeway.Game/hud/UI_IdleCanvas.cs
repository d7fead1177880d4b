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

    private Task? _itemsLoaded;
    private Action? _reload;

    public Button? StartButton => _startGameButton;
    public Button? ShopButton => _shopButton;

    protected override void OnEnable()
    {
        // One wait for both controls, so they appear in the same frame; none when the items are already loaded.
        _itemsLoaded = ItemContainer.SelectedItemsLoaded ? Task.CompletedTask : World.Async.WaitUntilAsync(() => ItemContainer.SelectedItemsLoaded);
        _ = _LoadStartGameButton();
        _ = _LoadShopButton();
        _LoadLevelInfo();
        _reload ??= () => { if (IsAlive) _LoadLevelInfo(); };
        TextLocalizator.LanguageChanged += _reload;
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    private async Task _LoadStartGameButton()
    {
        _startGameButton?.GameObject.SetActive(false);
        World.Log.Info(">>>{0}>>>waiting for the item Container load selected items !! ", this);
        await _itemsLoaded!;
        if (!IsAlive) return;
        World.Log.Info(">>>{0}>>>waiting for the item Container load selected items Complited", this);
        _startGameButton?.GameObject.SetActive(true);
    }

    private async Task _LoadShopButton()
    {
        _shopButton?.GameObject.SetActive(false);
        if (LevelManager.GetLevelNumber() < _shopLoadingLevel) return;
        await _itemsLoaded!;
        if (!IsAlive) return;
        _shopButton?.GameObject.SetActive(true);
    }

    private void _LoadLevelInfo()
    {
        if (_levelText is not null) _levelText.Text = $"{TextLocalizator.GetText(TextMeaningType.Level)} {LevelManager.GetLevelNumber()}";
    }
}
