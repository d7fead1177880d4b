using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Screens;

namespace Runeway.Game.Hud;

/// <summary>Builds the idle screen: a card low on the screen with the level caption, Start and, below it, the shop.</summary>
public static class IdleScreen
{
    public const float CardHeight = 340f;

    /// <summary>The hidden idle canvas; its shop control opens <paramref name="shop"/>.</summary>
    public static Canvas Create(World world, ShopCanvas? shop)
    {
        var (canvas, card) = ScreenStyle.CreateScreen(world, nameof(UI_IdleCanvas), CardHeight);
        var level = ScreenStyle.Caption(card, "LevelText", "", 112f, 52f, ScreenStyle.Accent);
        // Start stays the highest button: Space and Enter press it.
        var start = ScreenStyle.MainButton(card, UI_IdleCanvas.StartButtonName, "Start", 10f, ScreenStyle.Accent, () => GameManager.Instance?.StartGame());
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(start), TextMeaningType.Play);
        var shopButton = ScreenStyle.MainButton(card, UI_IdleCanvas.ShopButtonName, "Shop", -108f, ScreenStyle.Calm,
            () => shop?.GameObject.SetActive(true), new Vector2(340f, 80f), 36f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(shopButton), TextMeaningType.Shop);
        canvas.GameObject.AddComponent<UI_IdleCanvas>(s =>
        {
            s._levelText = level;
            s._startGameButton = start;
            s._shopButton = shopButton;
        });
        return canvas;
    }
}
