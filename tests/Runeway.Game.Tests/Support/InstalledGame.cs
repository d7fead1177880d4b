using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Bot;
using Runeway.Game.Input;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Support;

/// <summary>The whole game installed into a test world, stepped until the level scene runs.</summary>
public class InstalledGame : WorldTest
{
    /// <summary>The content shipped with the game, as copied beside the test binaries.</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Installs the shipped content (the player holding <paramref name="magic"/>, or the default one), or the levels <paramref name="loadLevels"/> gives.</summary>
    /// <param name="tutorialDone">Every spell kind already learned, so the wheel offers them all from the first level.</param>
    /// <param name="beforeInstall">Runs on the world before the game is installed (to store progress of its own).</param>
    /// <param name="language">The device's language code (e.g. "ru"); null for the machine's own.</param>
    public InstalledGame(Func<IReadOnlyList<TrackInfoSO>>? loadLevels = null, int seed = 1, int? storedLevel = null, bool tutorialDone = false, string? magic = null, Action<World>? beforeInstall = null, string? language = "en")
        : base(WorldOptions.ForTests(seed: seed, language: language))
    {
        StoreProgress(storedLevel, tutorialDone);
        beforeInstall?.Invoke(World);
        if (loadLevels is null) GameSetup.Install(World, ShippedContent, magic);
        else GameSetup.Install(World, loadLevels);
        WaitForScene();
    }

    /// <summary>Installs the shipped content on <paramref name="dataFolder"/>, which the test keeps (a relaunch finds it as it was left).</summary>
    public InstalledGame(string dataFolder, int seed = 1) : base(WorldOptions.ForTests(dataFolder, seed))
    {
        GameSetup.Install(World, ShippedContent);
        WaitForScene();
    }

    /// <summary>Installs the content <paramref name="loadContent"/> gives, loaded with this world's templates.</summary>
    public InstalledGame(Func<World, Runeway.Game.Assets.GameContent> loadContent, int seed = 1, int? storedLevel = null, bool tutorialDone = false, string? magic = null) : base(seed)
    {
        StoreProgress(storedLevel, tutorialDone);
        LoadError = GameSetup.Install(World, () => loadContent(World), magic);
        WaitForScene();
    }

    private void StoreProgress(int? storedLevel, bool tutorialDone)
    {
        if (storedLevel is int level) World.Prefs.SetInt(LevelManager._playerPrefscurentLvLDataName, level);
        if (tutorialDone)
        {
            foreach (var kind in SpellLearnedData.TaughtKinds) World.Prefs.SetInt(SpellLearnedData.KeyOf(kind), (int)SpellTypeLearnStatus.Learned);
        }
    }

    /// <summary>Why the content handed in could not be loaded; null when it loaded.</summary>
    public string? LoadError { get; }

    public PlayerStateManager Player => World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player in the scene");

    /// <summary>Steps until the scene (re)built, its player entered its first state and the player's items (the magic in use) are loaded.</summary>
    public void WaitForScene()
    {
        Assert.True(World.RunUntil(() => !World.Scenes.IsLoadPending && World.FindFirst<PlayerStateManager>() is not { CurentState: PlayerStateKeys.None }, 20));
        if (World.FindFirst<Runeway.Game.Economy.PlayerItemContainer>() is not null)
        {
            // The item files are read from the disk (and written at a first start). Frames of no
            // time pass meanwhile, so nothing of the level moves on however long the disk takes.
            static bool Settled() => Runeway.Game.Economy.ItemContainer.SelectedItemsLoaded && !Runeway.Game.Economy.GlobalItemManager.IsSaving;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!Settled())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the player's items were not loaded and saved within 10 s");
                World.Step(0f);
                if (!Settled()) Thread.Sleep(1);
            }
        }
        World.RunFrames(2);
    }

    /// <summary>Presses the named button, which must be on screen.</summary>
    public void Press(string buttonName)
    {
        var obj = World.FindObject(buttonName) ?? throw new InvalidOperationException($"'{buttonName}' is not on screen");
        var button = obj.GetComponent<Button>() ?? throw new InvalidOperationException($"'{buttonName}' is not a button");
        Assert.True(button.Press(), $"'{buttonName}' did not take the press");
    }

    /// <summary>A finger put down at <paramref name="at"/> (screen pixels, y up) for one frame, then lifted.</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        World.Input.Press(finger, at);
        World.Step(1f / 60f);
        World.Input.Release(finger);
        World.Step(1f / 60f);
    }

    /// <summary>The screen centre of an element that is showing.</summary>
    public Vector2 CentreOf(string objectName)
    {
        World.UI.Layout();
        var obj = World.FindObject(objectName) ?? throw new InvalidOperationException($"'{objectName}' is not on screen");
        return obj.GetComponent<RectTransform>()!.ScreenCenter;
    }

    /// <summary>On the spell wheel: taps the first spell button showing (a cast of no power), if any.</summary>
    public void CastOnce()
    {
        foreach (var (name, _, _) in SpellWheelScreen.SpellButtons)
        {
            if (!Shows(name)) continue;
            Tap(CentreOf(name));
            World.RunFrames(2);
            return;
        }
    }

    /// <summary>Lets the bot play (touches only) until <paramref name="done"/> holds; false when it never did.</summary>
    public bool PlayUntil(AutoPlayer bot, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            bot.BeforeFrame(World);
            World.Step(1f / 60f);
        }
        return done();
    }

    /// <summary>On the win screen: past the chest (when three keys call it) and on without the bonus video.</summary>
    public void GoOnFromWin()
    {
        if (Shows(Runeway.Game.Screens.ChestScreen.ScreenName))
        {
            // The skip shows once the keys are spent on the slots.
            for (int i = 0; !Shows(Runeway.Game.Screens.ChestScreen.SkipButtonName); i++) Press(Runeway.Game.Screens.ChestScreen.SlotName(i));
            // A super prize found on the way is declined.
            if (Shows(Runeway.Game.Screens.PrizeCollectingScreen.DeclineButtonName)) Press(Runeway.Game.Screens.PrizeCollectingScreen.DeclineButtonName);
            Press(Runeway.Game.Screens.ChestScreen.SkipButtonName);
        }
        // A level that fills the prize bar offers its prize first: declined.
        bool CanGoOn() => World.FindObject(Runeway.Game.Hud.WinScreen.LoseBonusButtonName)?.GetComponent<Button>() is { IsClickable: true };
        Assert.True(World.RunUntil(() => CanGoOn() || Shows(Runeway.Game.Screens.PrizeCollectingScreen.DeclineButtonName), 180), "the win screen never let the player go on");
        if (Shows(Runeway.Game.Screens.PrizeCollectingScreen.DeclineButtonName))
        {
            Press(Runeway.Game.Screens.PrizeCollectingScreen.DeclineButtonName);
            World.RunFrames(1);
        }
        Press(Runeway.Game.Hud.WinScreen.LoseBonusButtonName);
    }

    public void CastOnceAndKeepMoving()
    {
        CastOnce();
        Press(SpellWheelScreen.KeepMovingButtonName);
    }

    public bool Shows(string objectName) => World.FindObject(objectName) is not null;

    public string TextOf(string labelObjectName) =>
        World.FindObject(labelObjectName)?.GetComponent<Label>()?.Text ?? throw new InvalidOperationException($"'{labelObjectName}' is not on screen");
}
