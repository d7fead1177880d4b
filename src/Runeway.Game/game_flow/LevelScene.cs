using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Menus;
using Runeway.Game.Screens;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The level scene, built afresh at launch and for every level: the managers, the track of the
/// current level, the player and one screen per player state.
/// </summary>
internal static class LevelScene
{
    public const int Index = GameManager.LevelSceneIndex;

    /// <summary>Prize levels (zero-based) of the level-prize progress; later prizes follow every six levels.</summary>
    public static readonly int[] PrizeLevels = [4, 9];

    public static void Build(World world, LevelSceneContent content)
    {
        AddLight(world);
        if (content.LoadError is { } error)
        {
            BuildErrorScene(world, error);
            return;
        }
        world.CreateObject(nameof(LevelManager)).AddComponent<LevelManager>(m => m._levelsData = [.. content.Levels]);
        // Before the screens: their labels take their texts from it.
        world.CreateObject(nameof(TextLocalizator)).AddComponent<TextLocalizator>(t => t.languageData = [.. content.Texts]);
        // The stored settings (the language among them) apply before any screen fills its texts.
        GameSettings.Of(world);
        world.CreateObject(nameof(AddManager)).AddComponent<AddManager>();
        // After the level manager: the tutorial looks at which level is played.
        var tutorial = world.CreateObject(nameof(TutorialManager)).AddComponent<TutorialManager>(t => t._tutorialParts = TutorialHints.Create(world));
        var screens = new PlayerObject.Screens(
            IdleScreen.Create(world, ShopScreen.Create(world)),
            SpellWheelScreen.Create(world),
            DeathUIController.Create(world),
            WinScreen.Create(world));
        IntroductionCard.Create(screens.Idle);
        // Before the player: the player's items wait for the catalogue's records.
        CreateCatalogue(world, content);
        var player = PlayerObject.Create(world, screens, new Vector3(0f, 0f, -TrackObjects.LeadIn), content.PlayerMagic);
        player.GameObject.AddComponent<PlayerItemContainer>(c =>
        {
            c._spellLoader = player.GetComponent<SpellLoader>();
            c._magicOverride = content.TriedOutMagic;
        });
        ConnectWheel(screens.Casting, tutorial, player);
        PlayerHealthHud.Create(world, player);
        PauseMenu.Create(world, player, SettingsScreen.Create(world));
        FinishCelebration.Create(world, player);
        GemKeyHud.Create(world);
        // After the HUD, which the gem and key stores find at their creation.
        world.CreateObject(nameof(CurencyManager)).AddComponent<CurencyManager>();
        world.CreateObject(nameof(KeyManager)).AddComponent<KeyManager>(k => k._ui_keyController = world.FindFirst<UI_KeyController>(includeInactive: true));
        var prizeScreen = Screens.PrizeCollectingScreen.Create(world);
        world.CreateObject(nameof(PrizeManager)).AddComponent<PrizeManager>(p =>
        {
            p._bundles = [.. content.Bundles];
            p._prizeCollectingCanvas = prizeScreen;
        });
        world.CreateObject(nameof(GameManager)).AddComponent<GameManager>(g =>
        {
            g._playerStateManager = player;
            g._levelPrizeData = [.. PrizeLevels.Select(l => new LevelPrizeData(l))];
        });
        TrackObjects.Create(world);
        NightSky.Create(world, player.Transform);
    }

    private static void CreateCatalogue(World world, LevelSceneContent content)
    {
        world.CreateObject(nameof(GlobalItemController)).AddComponent<GlobalItemController>(c =>
        {
            c._itemsAvailableByDefault = content.DefaultMagic is { } magic ? [magic] : [];
            c._magicItems = [.. content.ShopMagics];
            c._curencyPrizeItems = [.. content.GemPrizes];
        });
    }

    /// <summary>The player's wheel offers what the tutorial allows and moves the player's hands.</summary>
    private static void ConnectWheel(Canvas casting, TutorialManager tutorial, PlayerStateManager player)
    {
        if (casting.GetComponent<WheelController>() is not { } wheel) return;
        wheel._tutorialManager = tutorial;
        wheel._handAnimationController = player.GetComponentInChildren<HandAnimationController>(includeInactive: true);
        wheel._isNPC = false;
    }

    private static void BuildErrorScene(World world, string error)
    {
        world.Log.Error("The level cannot be built: {0}", error);
        ContentErrorScreen.Create(world, error);
        var cam = world.CreateObject("ErrorCamera");
        cam.AddComponent<Camera>();
    }

    private static void AddLight(World world)
    {
        var light = world.CreateObject("Sun");
        light.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        light.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.9f);
            l.Intensity = 1.1f;
            // A generous violet ambient: the shaded sides of the tunnels must stay readable on a phone.
            l.Ambient = new Color(0.4f, 0.37f, 0.52f);
        });
    }
}
