/*
 * Runs the card shown after a finished level, from its texts to the step to the next one. Each
 * time it is enabled it clears the last video's notice, writes the texts and switches the buttons
 * on. The player leaves through GoToNextLevel, either directly or by way of ClaimBonus, which
 * hands it to the currency manager as a callback. The buttons go off as soon as either is pressed,
 * and come back if the bonus falls through.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Hud;

/// <summary>
/// Shown a moment after the finish: the level reached, the gems it brought, the button to the
/// next one, and one that multiplies the level's gems for a rewarded video before going on.
/// </summary>
public sealed class MinimalWinScreen : Component
{
    /// <summary>The multiplier the video button offers.</summary>
    public const int BonusPlexer = 3;

    internal Label? _titleText;
    internal Label? _gemsText;
    internal Label? _noticeText;
    internal Button? _nextLevelButton;
    internal Button? _bonusButton;
    internal Label? _bonusText;
    private Action? _reload;
    /// <summary>
    /// Set when the bonus call reports failure; ShowTexts then asks the player to try again.
    /// Cleared at the next OnEnable.
    /// </summary>
    private bool _noVideo;

    public Button? NextLevelButton => _nextLevelButton;

    /// <summary>The next-level control's object name.</summary>
    public const string NextLevelButtonName = "NextLevelButton";

    /// <summary>The multiplier control's object name.</summary>
    public const string BonusButtonName = "BonusButton";

    public static Canvas Create(World world)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, nameof(MinimalWinScreen), new Vector2(ScreenStyle.CardWidth, 470f),
            shade: new Color(0.04f, 0.03f, 0.1f, 0.4f));
        var title = ScreenStyle.Caption(card, "TitleText", "", 165f, 52f, ScreenStyle.Accent);
        var gems = ScreenStyle.Caption(card, "GemsText", "", 95f, 36f);
        var notice = ScreenStyle.Caption(card, "NoticeText", "", 40f, 30f, GamePalette.Gold);
        // The component is added before the buttons because their handlers are its own methods.
        // Until the lines below have run, the button fields are null, which SetButtons and
        // ShowTexts allow for.
        var screen = canvas.GameObject.AddComponent<MinimalWinScreen>(s =>
        {
            s._titleText = title;
            s._gemsText = gems;
            s._noticeText = notice;
        });
        // Next level stays the highest button: Space and Enter press it.
        screen._nextLevelButton = ScreenStyle.MainButton(card, NextLevelButtonName, "Next level", -40f, ScreenStyle.Accent, screen.GoToNextLevel);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(screen._nextLevelButton), TextMeaningType.NextLevel);
        screen._bonusButton = ScreenStyle.MainButton(card, BonusButtonName, $"Gems x{BonusPlexer} for a video", -165f, GamePalette.Gold, screen.ClaimBonus, new Vector2(440f, 100f), 38f);
        // Kept because this caption has the multiplier formatted into it and is rewritten by
        // ShowTexts; the next-level caption is left to the word loader.
        screen._bonusText = ScreenStyle.LabelOf(screen._bonusButton);
        return canvas;
    }

    protected override void OnEnable()
    {
        _noVideo = false;
        _reload ??= ShowTexts;
        TextLocalizator.LanguageChanged += _reload;
        ShowTexts();
        SetButtons(true);
        // The chest's own screen is still to come; the call is made and said.
        if (KeyManager.ShouldOpenBonusScreen) World.Log.Info(">>>{0}>>> {1} keys held: the bonus chest is called", this, KeyManager.KeysLeft);
    }

    protected override void OnDisable()
    {
        if (_reload is not null) TextLocalizator.LanguageChanged -= _reload;
    }

    private void ShowTexts()
    {
        if (_titleText is not null) _titleText.Text = TextLocalizator.GetText(TextMeaningType.LevelCleared, LevelManager.GetLevelNumber());
        if (_gemsText is not null) _gemsText.Text = TextLocalizator.GetText(TextMeaningType.GemsThisLevel, CurencyManager.OnLevelCurency);
        if (_bonusText is not null) _bonusText.Text = TextLocalizator.GetText(TextMeaningType.GemsTimesForVideo, BonusPlexer);
        if (_noticeText is not null)
        {
            // One label serves two notices: a failed video comes before the call of the chest, and
            // with neither the label is emptied.
            _noticeText.Text = _noVideo ? TextLocalizator.GetText(TextMeaningType.TryAgain)
                : KeyManager.ShouldOpenBonusScreen ? TextLocalizator.GetText(TextMeaningType.KeysCallTheChest, KeyManager.KeysLeft)
                : "";
        }
    }

    private void SetButtons(bool interactable)
    {
        if (_nextLevelButton is not null) _nextLevelButton.Interactable = interactable;
        // A level that brought no gems has nothing to multiply, 3 times 0 being 0, so the bonus
        // button stays off even when the other is on.
        if (_bonusButton is not null) _bonusButton.Interactable = interactable && CurencyManager.OnLevelCurency > 0;
    }

    /// <summary>
    /// Both buttons go off first, so the player can neither ask twice nor leave while the bonus is
    /// pending. Of the two callbacks, the first goes on to the next level; the second shows the
    /// notice and gives the buttons back for another try.
    /// </summary>
    private void ClaimBonus()
    {
        SetButtons(false);
        _ = CurencyManager.WannaGetPlexBonus(BonusPlexer, GoToNextLevel, () =>
        {
            // The callback can come after the screen has been destroyed, so it checks before
            // touching the labels and buttons.
            if (!IsAlive) return;
            _noVideo = true;
            ShowTexts();
            SetButtons(true);
        }, _bonusButton?.GameObject);
    }

    private void GoToNextLevel()
    {
        // Reached from the button and from the bonus callback alike; the latter may arrive when
        // the screen is already gone, and must not advance the level then.
        if (!IsAlive) return;
        SetButtons(false);
        GameManager.Instance?.GoToNextLevel();
    }
}
