using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Track;

namespace Runeway.Game.Tests.Support;

/// <summary>The whole game installed into a test world, stepped until the level scene runs.</summary>
public class InstalledGame : GameTestWorld
{
    public InstalledGame(Func<IReadOnlyList<TrackInfoSO>>? loadLevels = null, int seed = 1, string? contentFolder = null) : base(seed)
    {
        if (contentFolder is not null) GameSetup.Install(World, contentFolder);
        else GameSetup.Install(World, loadLevels ?? (() => Enumerable.Range(0, 8).Select(_ => new TrackInfoSO()).ToList()));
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
