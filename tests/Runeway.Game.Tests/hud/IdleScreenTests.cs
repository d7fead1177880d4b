/*
 * Runs the installed game and checks its idle screen: the level caption, the start and shop
 * buttons, and the press that starts the run. Most checks read the screen as it stands after
 * installing. The loading test instead clears the class-wide loaded flag, switches the screen off
 * and on, and sets the flag again to see both buttons react.
 */
using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class IdleScreenTests
{
    /// <summary>Sets the class-wide flag the item containers set, as a container of the test's own.</summary>
    private sealed class LoadedFlag : ItemContainer
    {
        /// <summary>
        /// The flag is set from a subclass because the test class itself is no item container; the
        /// two overrides below only satisfy the base class.
        /// </summary>
        public static void Set(bool loaded) => SelectedItemsLoaded = loaded;
        protected override bool _TrySelect(ActualItemData itemData) => false;
        protected override void _OnSelected() { }
    }

    /// <summary>
    /// A name that is not found gives false, just like an object that is inactive or has an
    /// inactive parent.
    /// </summary>
    private static bool Showing(InstalledGame game, string name) => game.World.FindObject(name) is { ActiveInHierarchy: true };

    // Levels are stored from 0; the screens count from 1, and the shop shows from level 3 on.
    [Theory]
    [InlineData(0, "Level 1", false)]
    [InlineData(1, "Level 2", false)]
    [InlineData(2, "Level 3", true)]
    [InlineData(7, "Level 8", true)]
    public void The_caption_counts_from_one_and_the_shop_shows_from_its_level_on(int storedLevel, string caption, bool shop)
    {
        using var game = new InstalledGame(storedLevel: storedLevel, tutorialDone: true);

        Assert.Equal(caption, game.TextOf("LevelText"));
        Assert.True(Showing(game, UI_IdleCanvas.StartButtonName));
        Assert.Equal(shop, Showing(game, UI_IdleCanvas.ShopButtonName));
    }

    [Fact]
    public void The_caption_speaks_the_language_in_use()
    {
        using var game = new InstalledGame(language: "ru");
        Assert.Equal("Уровень 1", game.TextOf("LevelText"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Neither_control_shows_until_the_items_are_loaded_then_both_in_the_same_frame(int storedLevel)
    {
        using var game = new InstalledGame(storedLevel: storedLevel, tutorialDone: true);
        var idle = game.World.FindFirst<UI_IdleCanvas>()!;
        // The stored level counts from 0, so 0 is compared as level 1 and 4 as level 5.
        bool shopAllowed = storedLevel + 1 >= UI_IdleCanvas.ShopLoadingLevel;
        LoadedFlag.Set(false);
        // The flag is cleared before this switch off and on, so the screen comes up afresh with
        // the items not loaded.
        idle.GameObject.SetActive(false);
        idle.GameObject.SetActive(true);
        for (int i = 0; i < 20; i++)
        {
            game.World.Step(1f / 60f);
            Assert.False(Showing(game, UI_IdleCanvas.StartButtonName));
            Assert.False(Showing(game, UI_IdleCanvas.ShopButtonName));
        }

        LoadedFlag.Set(true);
        // A single step is allowed, so a button that came a frame later than the other would fail.
        game.World.Step(1f / 60f);

        Assert.True(Showing(game, UI_IdleCanvas.StartButtonName));
        Assert.Equal(shopAllowed, Showing(game, UI_IdleCanvas.ShopButtonName));
    }

    [Fact]
    public void Start_on_the_idle_screen_sets_the_runner_off()
    {
        using var game = new InstalledGame();
        game.Press(UI_IdleCanvas.StartButtonName);
        game.World.RunFrames(2);
        Assert.Equal(Core.PlayerStateKeys.Moving, game.Player.CurentState);
    }
}
