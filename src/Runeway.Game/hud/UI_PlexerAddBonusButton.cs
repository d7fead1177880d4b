using System.Globalization;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Hud;

/// <summary>
/// The win screen's claim control: it offers the multiplier the marker stands over, and for a
/// rewarded video banks the level's gems that many times and goes on to the next level. Without a
/// usable video it says so and can be pressed again.
/// </summary>
public sealed class UI_PlexerAddBonusButton : TextLoader
{
    internal Label? _mainText;
    internal Label? _countedText;
    internal Label? _videoNotLoaded;
    internal string _mainTextVal = "";
    public int plexer;

    internal Button? _button;
    /// <summary>Stopped while a video plays, so the multiplier sent stays the one shown at the press.</summary>
    internal Component? _marker;
    /// <summary>The control that goes on without the bonus; it goes with this one.</summary>
    internal Button? _loseBonusButton;
    /// <summary>While its bar fills towards a prize, neither control goes on: the offer comes first.</summary>
    internal UI_BaseWinPrizeLoader? _prizeLoader;
    private bool _heldForPrize;

    private int _amount = -1;
    private int _shownPlexer = -1;
    private int _shownAmount = -1;
    private bool _loaded;
    private bool _claiming;
    // The captions of every multiplier, made when the language is set, so the frames make no text.
    private readonly string[] _captions = new string[CurencyManager.MaxPlexer + 1];

    /// <summary>The gems the offered multiplier would bank (the multiplier times the level's gems).</summary>
    public int CountedValue => plexer * Math.Max(_amount, 0);

    /// <summary>A video is being watched for the bonus.</summary>
    public bool IsClaiming => _claiming;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_videoNotLoaded is not null) _videoNotLoaded.GameObject.SetActive(false);
    }

    protected override void _LoadText()
    {
        _mainTextVal = TextLocalizator.GetText(TextMeaningType.Claim);
        for (int i = 0; i < _captions.Length; i++) _captions[i] = string.Format(CultureInfo.InvariantCulture, "{0} {1}x", _mainTextVal, i);
        _shownPlexer = -1;
        if (!_loaded)
        {
            _loaded = true;
            SetPlexerValue(2, 1);
        }
        else SetPlexerValue(plexer, _amount);
    }

    /// <summary>Offers <paramref name="plexValue"/> on <paramref name="startAmount"/> gems; the captions change only when these do.</summary>
    public void SetPlexerValue(int plexValue, int startAmount)
    {
        if (_claiming) return;
        plexer = plexValue;
        _amount = startAmount;
        if (_mainText is not null && plexValue != _shownPlexer)
        {
            _mainText.Text = plexValue >= 0 && plexValue < _captions.Length && _captions[plexValue] is { } caption
                ? caption
                : string.Format(CultureInfo.InvariantCulture, "{0} {1}x", _mainTextVal, plexValue);
            _shownPlexer = plexValue;
        }
        if (_countedText is not null && (plexValue * startAmount != _shownAmount))
        {
            _shownAmount = plexValue * startAmount;
            _countedText.Text = _shownAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        bool held = _prizeLoader.Exists() && _prizeLoader.OfferPending;
        if (held == _heldForPrize) return;
        _heldForPrize = held;
        if (!_claiming) SetControls(!held);
    }

    /// <summary>The press: the multiplier shown now is asked for, for a rewarded video.</summary>
    public void OnButtonPressed() => _ = Claim();

    private async Task Claim()
    {
        if (_claiming || _heldForPrize) return;
        _claiming = true;
        SetControls(false);
        await CurencyManager.WannaGetPlexBonus(plexer, _OnPlexAble, _OnPlexAnable, GameObject);
    }

    internal void _OnPlexAble()
    {
        if (!IsAlive) return;
        if (_videoNotLoaded is not null) _videoNotLoaded.GameObject.SetActive(false);
        GameManager.Instance?.GoToNextLevel();
        World.Log.Info("Able");
        GameObject.SetActive(false);
        if (_loseBonusButton.Exists()) _loseBonusButton.GameObject.SetActive(false);
    }

    internal void _OnPlexAnable()
    {
        if (!IsAlive) return;
        _claiming = false;
        if (_videoNotLoaded is not null) _videoNotLoaded.GameObject.SetActive(true);
        World.Log.Info("Unable");
        SetControls(true);
    }

    private void SetControls(bool on)
    {
        if (_button.Exists()) _button.Interactable = on;
        if (_loseBonusButton.Exists()) _loseBonusButton.Interactable = on;
        // The marker swings on while the prize bar fills; it stops only for a claim.
        if (_marker.Exists()) _marker.Enabled = on || !_claiming;
    }
}
