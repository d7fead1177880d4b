using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Hud;

/// <summary>Shown a moment after the finish: the level reached and the button to the next one.</summary>
public sealed class MinimalWinScreen : Component
{
    internal Label? _titleText;
    internal Button? _nextLevelButton;

    public Button? NextLevelButton => _nextLevelButton;

    /// <summary>The next-level control's object name.</summary>
    public const string NextLevelButtonName = "NextLevelButton";

    public static Canvas Create(World world)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, nameof(MinimalWinScreen), new Vector2(ScreenStyle.CardWidth, 300f),
            shade: new Color(0.04f, 0.03f, 0.1f, 0.4f));
        var title = ScreenStyle.Caption(card, "TitleText", "", 80f, 52f, ScreenStyle.Accent);
        var screen = canvas.GameObject.AddComponent<MinimalWinScreen>(s => s._titleText = title);
        screen._nextLevelButton = ScreenStyle.MainButton(card, NextLevelButtonName, "Next level", -50f, ScreenStyle.Accent, screen.GoToNextLevel);
        return canvas;
    }

    protected override void OnEnable()
    {
        if (_titleText is not null) _titleText.Text = $"Level {LevelManager.GetLevelNumber()} cleared!";
        if (_nextLevelButton is not null) _nextLevelButton.Interactable = true;
    }

    private void GoToNextLevel()
    {
        if (_nextLevelButton is not null) _nextLevelButton.Interactable = false;
        GameManager.Instance?.GoToNextLevel();
    }
}
