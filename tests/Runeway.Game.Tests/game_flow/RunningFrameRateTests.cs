using Runeway.Game.Input;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>The runner covers the same ground in the same time, and stops at the same place, at every frame rate.</summary>
public sealed class RunningFrameRateTests
{
    /// <summary>From Start to the first part's entry, then on to the second: seconds and where the runner stood at each stop.</summary>
    private static List<(double Seconds, float Z)> Stops(string name)
    {
        using var game = new InstalledGame(storedLevel: 4, tutorialDone: true);
        var rate = new FrameRates(name);
        var player = game.Player;
        var stops = new List<(double, float)>();
        game.Press("StartButton");
        for (int stop = 0; stop < 2; stop++)
        {
            double? ran = rate.RunUntil(game.World, () => player.CurentState == Casting, 60);
            Assert.NotNull(ran);
            stops.Add((ran!.Value, player.Transform.Position.Z));
            game.CastOnce();
            game.Press(SpellWheelScreen.KeepMovingButtonName);
            Assert.Equal(Moving, player.CurentState);
        }
        return stops;
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void The_runner_reaches_each_part_in_the_same_time_and_stops_at_its_entry(string rate)
    {
        var stops = Stops(rate);
        var expected = Stops("60 Hz");
        float speed = 4f;
        Assert.True(expected[1].Z > expected[0].Z + 1f, "the second stop is further on");
        for (int i = 0; i < expected.Count; i++)
        {
            // The stop comes with the first frame that finds the runner in the entry: up to a frame of running later.
            Assert.InRange(stops[i].Seconds - expected[i].Seconds, -FrameRates.LongestFrame - 1e-3, FrameRates.LongestFrame + 1e-3);
            Assert.InRange(stops[i].Z - expected[i].Z, -speed * FrameRates.LongestFrame - 1e-3f, speed * FrameRates.LongestFrame + 1e-3f);
        }
    }

    [Fact]
    public void Frames_as_long_as_the_host_allows_still_stop_the_runner_at_every_entry()
    {
        var stops = Stops("stalling");
        var expected = Stops("60 Hz");
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.InRange(stops[i].Seconds - expected[i].Seconds, -FrameRates.HostLongestFrame - 1e-3, FrameRates.HostLongestFrame + 1e-3);
            Assert.InRange(stops[i].Z - expected[i].Z, -4f * FrameRates.HostLongestFrame - 1e-3f, 4f * FrameRates.HostLongestFrame + 1e-3f);
        }
    }
}
