using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;

namespace Runeway.Desktop.Tests;

/// <summary>
/// The gem counter, the key slots and the pop-ups of a pickup in a real window, at the portrait
/// size and at a small one. The pictures are kept in runeway-hud-looks/ under the temporary folder
/// (or the folder RUNEWAY_LOOKS_DIR names).
/// </summary>
[Collection(DisplayCollection.Name)]
public class HudLooksTests
{
    [SkippableTheory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void Stage_gems_and_the_key_taken_on_the_first_level(int width, int height)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new ObstacleStage(0, width, height, "runeway-hud-looks");
        string size = $"{width}x{height}";
        stage.Frames(20);
        Assert.True(File.Exists(stage.Shot($"{size}_00_idle")));

        stage.RunToNextPart();
        var key = stage.World.FindAll<KeyObject>().Single(k => k.GameObject.ActiveInHierarchy);
        var placed = stage.World.FindAll<Curency_Gem>();
        int gems = placed.Count, each = placed[0].Value;
        stage.Player.SetState(PlayerStateKeys.Moving);
        Assert.True(stage.FramesUntil(() => KeyManager.KeyCollected, 300), "the key was never taken");
        stage.Frames(8);
        stage.Shot($"{size}_01_key_taken");
        Assert.True(stage.FramesUntil(() => CurencyManager.OnLevelCurency >= 2 * each, 300), "the gems were never taken");
        stage.Frames(6);
        var shown = stage.World.FindAll<UI_TakenCurency>().Where(p => p.GameObject.InPlay()).ToList();
        Assert.NotEmpty(shown);
        Assert.Contains(shown, p => p.ShownText == "+" + each);
        stage.Shot($"{size}_02_gems_taken");
        Assert.True(stage.FramesUntil(() => CurencyManager.OnLevelCurency == gems * each, 300));
        stage.Frames(75);
        Assert.DoesNotContain(stage.World.FindAll<UI_TakenCurency>(), p => p.GameObject.InPlay());
        var counter = stage.World.FindFirst<UI_GeneralCanvasController>()!;
        Assert.Equal(CurencyManager.PotencialCurency, counter.ShownCurency);
        stage.Shot($"{size}_03_counted");
    }
}
