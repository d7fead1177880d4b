/*
 * Times a notice hidden by a disabler that is attached through UI_TimeDisabler.On while the object
 * is already active. It is first left to hide by itself, then shown, interrupted and shown again,
 * at each frame rate supplied.
 */
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class UI_TimeDisablerTests : WorldTest
{
    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_notice_hides_after_its_time_and_a_second_showing_starts_the_full_wait_again(string rate)
    {
        var frames = new FrameRates(rate);
        var notice = World.CreateObject("Notice");
        var disabler = UI_TimeDisabler.On(notice, 1.2f);
        double shown = frames.RunUntil(World, () => !notice.ActiveSelf, 5) ?? double.NaN;
        Assert.InRange(shown, 1.2 - FrameRates.LongestFrame, 1.2 + FrameRates.LongestFrame);

        notice.SetActive(true);
        frames.Run(World, 0.8);
        // Shown again before it hid: the wait starts over.
        notice.SetActive(false);
        notice.SetActive(true);
        frames.Run(World, 1.0);
        // 0.8 s and 1.0 s make 1.8 s, past the 1.2 s wait; still being up proves the second
        // showing restarted it.
        Assert.True(notice.ActiveSelf, "the notice hid before its full time after the second showing");
        double rest = frames.RunUntil(World, () => !notice.ActiveSelf, 5) ?? double.NaN;
        // 1.2 s less the 1.0 s already run leaves 0.2 s.
        Assert.InRange(rest, 0.2 - FrameRates.LongestFrame * 2, 0.2 + FrameRates.LongestFrame * 2);
        Assert.Equal(1.2f, disabler.DisableTime);
    }
}
