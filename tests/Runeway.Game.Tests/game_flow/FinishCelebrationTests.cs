using System.Numerics;
using Runeway.Engine.Rendering;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class FinishCelebrationTests
{
    /// <summary>
    /// The wait before the win screen: sparks burst over the finish at a steady rhythm, the bystanders
    /// celebrate again and again (brought to a finish that has none), and the view keeps moving to the
    /// end, at every frame rate.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void The_wait_after_the_finish_is_filled_until_the_win_screen(string rateName)
    {
        // Level 1's finish is a plain one, without bystanders.
        using var game = new InstalledGame();
        var finish = game.World.FindFirst<FinishTrackPart>()!;
        Assert.Empty(finish.GetComponentsInChildren<NPCVictoryAnimationController>());
        var rate = new FrameRates(rateName);
        var celebration = game.World.FindFirst<FinishCelebration>()!;
        game.Press("StartButton");
        game.Player.SetState(Win);

        var camera = Camera.Main(game.World)!.Transform;
        // How far the view turned, at most, from where it was at the start of each half second.
        var turned = new List<float>();
        double spent = 0;
        while (spent < PlayerWinningState.CanvasDelaySeconds - 0.05)
        {
            var from = camera.Rotation;
            float most = 0f;
            spent += rate.Run(game.World, 0.5, _ => most = MathF.Max(most, 1f - MathF.Abs(Quaternion.Dot(from, camera.Rotation))));
            turned.Add(MathF.Max(most, 1f - MathF.Abs(Quaternion.Dot(from, camera.Rotation))));
        }
        Assert.True(celebration.IsCelebrating);
        // One burst every 0.45 s from 0.2 s on: 11 within the 5 s, give or take a frame at either end.
        Assert.InRange(celebration.BurstsFired, 10, 12);
        Assert.InRange(celebration.Cheers, 4, 5);
        Assert.Equal(5, finish.GetComponentsInChildren<NPCVictoryAnimationController>().Count);
        // The view is never still for half a second, also after its rise.
        for (int i = 0; i < turned.Count; i++)
        {
            // 2e-6 is a turn of about a quarter of a degree.
            Assert.True(turned[i] > 2e-6f, $"the view stood still between {i * 0.5:0.0} s and {i * 0.5 + 0.5:0.0} s");
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_finish_with_bystanders_keeps_its_own_and_they_celebrate_more_than_once()
    {
        // Level 6's finish is a cheering one.
        using var game = new InstalledGame(storedLevel: 5);
        var finish = game.World.FindFirst<FinishTrackPart>()!;
        var own = finish.GetComponentsInChildren<NPCVictoryAnimationController>();
        Assert.NotEmpty(own);
        var celebration = game.World.FindFirst<FinishCelebration>()!;
        game.Press("StartButton");
        game.Player.SetState(Win);
        game.World.RunSeconds(4.5f);
        Assert.Equal(own.Count, finish.GetComponentsInChildren<NPCVictoryAnimationController>().Count);
        Assert.True(celebration.Cheers >= 3);
    }

    [Fact]
    public void Waiting_for_the_win_screen_makes_no_garbage()
    {
        using var game = new InstalledGame();
        game.Press("StartButton");
        game.Player.SetState(Win);
        // Past the first frames, where the bursts and the bystanders are made once.
        game.World.RunSeconds(0.5f);
        var allocations = FrameAllocations.Measure(200, () => game.World.Step(1f / 60f));
        allocations.AssertNone();
    }
}
