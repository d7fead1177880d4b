using System.Collections;
using System.Globalization;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Spells;

namespace Runeway.Game.Screens;

/// <summary>
/// The screen that offers a prize for a rewarded video: a magic in its circle, or gems, with the
/// prize's name and its rarity in the rarity's colour; claimed for a video, or declined.
/// </summary>
public class UI_PrizeCollectingCanvas : Component
{
    public const float CloseDelaySeconds = 1.5f;
    public const string GemsNameColor = "F200FA";

    internal Label? _vidNotLoaded;
    internal Label? _gratzText;
    internal UI_MagicCircle? _magicCircle;
    internal List<Image> _magicIcons = new();
    internal Image? _curencyPrizeImage;
    internal Label? _prizeName;
    internal Label? _rarityText;
    internal List<RarityColorData> _rarityData = new();
    /// <summary>The claim and decline controls, held still while a video plays.</summary>
    internal List<Button> _buttons = new();

    private bool _hidGratz;
    private bool _claiming;
    private Action? _reload;

    /// <summary>The item shown; null before the first offer.</summary>
    public ItemSO? Prize { get; private set; }

    protected override void Awake() => HideGratzOnce();

    protected override void OnEnable()
    {
        _reload ??= () => { if (IsAlive && Prize is not null) LoadPrize(Prize); };
        TextLocalizator.LanguageChanged += _reload;
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    private void HideGratzOnce()
    {
        if (_hidGratz) return;
        _hidGratz = true;
        _gratzText?.GameObject.SetActive(false);
    }

    /// <summary>Fills the screen for <paramref name="item"/>: a magic or gems; any other item leaves it as it was.</summary>
    public virtual void LoadPrize(ItemSO item)
    {
        if (item is null) return;
        HideGratzOnce();
        if (item != Prize)
        {
            // A new offer starts clean: what was said about the last one does not hold for this one.
            _gratzText?.GameObject.SetActive(false);
            _vidNotLoaded?.GameObject.SetActive(false);
        }
        switch (item)
        {
            case MagicSO magic: ShowMagic(magic); break;
            case CurencyPrizeSO gems: ShowGems(gems); break;
            default: return;
        }
        Prize = item;
        SetButtons(!_claiming);
    }

    private void ShowMagic(MagicSO magic)
    {
        _magicCircle?.GameObject.SetActive(true);
        _curencyPrizeImage?.GameObject.SetActive(false);
        foreach (var icon in _magicIcons) icon?.GameObject.SetActive(true);
        _magicCircle?.LoadItemData(magic);
        if (_prizeName is not null)
        {
            _prizeName.Text = TextLocalizator.GetNamedText(magic.MagicName);
            _prizeName.Color = magic.MagicColor;
        }
        ShowRarity(magic.Rarity);
    }

    private void ShowGems(CurencyPrizeSO gems)
    {
        _magicCircle?.GameObject.SetActive(false);
        if (_curencyPrizeImage is not null)
        {
            _curencyPrizeImage.GameObject.SetActive(true);
            _curencyPrizeImage.Sprite = gems.MainItemSprite;
            _curencyPrizeImage.Color = gems.ItemImageColor;
        }
        foreach (var icon in _magicIcons) icon?.GameObject.SetActive(false);
        if (_prizeName is not null)
        {
            _prizeName.Text = GemsLine(TextLocalizator.GetText(TextMeaningType.PrizeGems), gems.Amount);
            _prizeName.Color = ScreenStyle.Text;
        }
        ShowRarity(gems.Rarity);
    }

    /// <summary>"Gems : " and the amount in the gems' colour.</summary>
    public static string GemsLine(string gemsWord, int amount) =>
        string.Format(CultureInfo.InvariantCulture, "{0} : <color=#{1}>{2}</color>", gemsWord, GemsNameColor, amount);

    /// <summary>"Rarity : " and the rarity's localised name in its colour; null when the rarity has no colour.</summary>
    public static string? RarityLine(string rarityWord, ItemRarity rarity, IReadOnlyList<RarityColorData> colours)
    {
        foreach (var entry in colours)
        {
            if (entry is not null && entry.rarity == rarity)
            {
                return rarityWord + " : <color=#" + entry.color.ToHexRGBA() + ">" + TextLocalizator.RarityCaption(rarity) + "</color>";
            }
        }
        return null;
    }

    private void ShowRarity(ItemRarity rarity)
    {
        if (_rarityText is null) return;
        string? line = RarityLine(TextLocalizator.GetText(TextMeaningType.PrizeRarity), rarity, _rarityData);
        _rarityText.GameObject.SetActive(line is not null);
        if (line is not null) _rarityText.Text = line;
    }

    /// <summary>The claim control: a rewarded video, then the prize is granted and the screen closes.</summary>
    public void CollectByVideoPressed() => _ = CollectByVideo();

    private async Task CollectByVideo()
    {
        if (_claiming) return;
        _claiming = true;
        SetButtons(false);
        _vidNotLoaded?.GameObject.SetActive(false);
        bool granted;
        try
        {
            granted = await PrizeManager.TryGetPrizeByAddWatch();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            World.Current.Log.Warning("errored: \n{0}", e.Message);
            _claiming = false;
            if (IsAlive) SetButtons(true);
            return;
        }
        _claiming = false;
        if (!IsAlive) return;
        if (granted)
        {
            _gratzText?.GameObject.SetActive(true);
            StartCoroutine(CloseLate(CloseDelaySeconds));
        }
        else
        {
            _vidNotLoaded?.GameObject.SetActive(true);
            SetButtons(true);
        }
    }

    private IEnumerator CloseLate(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SetActive(false);
    }

    /// <summary>The decline control: the screen goes at once.</summary>
    public void DisagriedToClaimByPress()
    {
        if (_claiming) return;
        GameObject.SetActive(false);
    }

    private void SetButtons(bool on)
    {
        foreach (var b in _buttons)
        {
            if (b.Exists()) b.Interactable = on;
        }
    }
}
