using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;

namespace Runeway.Desktop.Tests.Screens;

/// <summary>
/// The screens after a win in a real window: the win screen with its multiplier, the bonus chest
/// with slots opened, and the prize screen, in English and Russian, at the portrait size and a
/// small one. The pictures are kept in runeway-win-looks/ under the temporary folder (or the
/// folder RUNEWAY_LOOKS_DIR names).
/// </summary>
[Collection(DisplayCollection.Name)]
public class WinLooksTests
{
    [SkippableTheory]
    [InlineData(720, 1280, "en")]
    [InlineData(720, 1280, "ru")]
    [InlineData(360, 640, "de")]
    public void Stage_the_win_screen_the_chest_and_the_prize(int width, int height, string language)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        string name = $"{width}x{height}_{language}";
        // Level 5 fills the way to the first level prize.
        using (var stage = new ObstacleStage(4, width, height, "runeway-win-looks", language: language))
        {
            stage.Frames(5);
            stage.Player.SetState(PlayerStateKeys.Moving);
            stage.Player.SetState(PlayerStateKeys.Win);
            Assert.True(stage.FramesUntil(() => stage.World.FindObject(WinScreen.ClaimButtonName) is not null, 60 * 6));
            stage.Frames(40);
            stage.Shot($"{name}_01_win");
            Assert.True(stage.FramesUntil(() => stage.World.FindObject(PrizeCollectingScreen.CanvasName) is not null, 60 * 3));
            stage.Frames(10);
            stage.Shot($"{name}_02_prize_magic");
        }
        using (var stage = new ObstacleStage(1, width, height, "runeway-win-looks", keys: 3, language: language))
        {
            stage.Frames(5);
            stage.Player.SetState(PlayerStateKeys.Moving);
            stage.Player.SetState(PlayerStateKeys.Win);
            Assert.True(stage.FramesUntil(() => stage.World.FindObject(ChestScreen.ScreenName) is not null, 60 * 6));
            stage.Frames(5);
            stage.Shot($"{name}_03_chest");
            var panel = stage.World.FindFirst<UI_ChestPanel>()!;
            // Open slots until the keys run out; the super prize may turn up on the way.
            for (int i = 0; i < 3; i++)
            {
                panel.Slots[i].Open();
                stage.Frames(3);
                if (stage.World.FindObject(PrizeCollectingScreen.CanvasName) is not null)
                {
                    stage.Shot($"{name}_04_prize_from_chest");
                    stage.World.FindFirst<UI_PrizeCollectingCanvas>()!.DisagriedToClaimByPress();
                }
            }
            stage.Frames(20);
            Assert.Equal(0, KeyManager.KeysLeft);
            stage.Shot($"{name}_05_chest_keys_spent");
        }
    }
}
