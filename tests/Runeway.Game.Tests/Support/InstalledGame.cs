using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Support;

/// <summary>The whole game installed into a test world, stepped until the level scene runs.</summary>
public class InstalledGame : GameTestWorld
{
    /// <summary>The content shipped with the game, as copied beside the test binaries.</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Installs the shipped content (the player holding <paramref name="magic"/>, or the default one), or the levels <paramref name="loadLevels"/> gives.</summary>
    public InstalledGame(Func<IReadOnlyList<TrackInfoSO>>? loadLevels = null, int seed = 1, int? storedLevel = null, string? magic = null) : base(seed)
    {
        if (storedLevel is int level) World.Prefs.SetInt(LevelManager._playerPrefscurentLvLDataName, level);
        if (loadLevels is null) GameSetup.Install(World, ShippedContent, magic);
        else GameSetup.Install(World, loadLevels);
        WaitForScene();
    }

    public PlayerStateManager Player => World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player in the scene");

    /// <summary>Steps until the scene (re)built and its player entered its first state.</summary>
    public void WaitForScene()
    {
        Assert.True(World.RunUntil(() => !World.Scenes.IsLoadPending && World.FindFirst<PlayerStateManager>() is not { CurentState: PlayerStateKeys.None }, 20));
        World.RunFrames(2);
    }

    /// <summary>Presses the named button, which must be on screen.</summary>
    public void Press(string buttonName)
    {
        var obj = World.FindObject(buttonName) ?? throw new InvalidOperationException($"'{buttonName}' is not on screen");
        var button = obj.GetComponent<Button>() ?? throw new InvalidOperationException($"'{buttonName}' is not a button");
        Assert.True(button.Press(), $"'{buttonName}' did not take the press");
    }

    public bool Shows(string objectName) => World.FindObject(objectName) is not null;

    public string TextOf(string labelObjectName) =>
        World.FindObject(labelObjectName)?.GetComponent<Label>()?.Text ?? throw new InvalidOperationException($"'{labelObjectName}' is not on screen");
}
