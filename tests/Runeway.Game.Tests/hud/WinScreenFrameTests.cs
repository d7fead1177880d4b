using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

public sealed class WinScreenFrameTests
{
    [Fact]
    public void The_swinging_marker_and_the_claim_s_captions_make_no_garbage()
    {
        // Level 2: a prize bar that fills part way and ends (the fill's first frames are not the point).
        using var game = WinScreenTests.Won(40, [true], storedLevel: 1);
        game.World.RunSeconds(2f);
        game.Log.EnsureCapacity(5000);
        var marker = game.World.FindObject(WinScreen.MarkerName)!.GetComponent<Runeway.Engine.UI.RectTransform>()!;
        var bands = new bool[CurencyManager.MaxPlexer + 1];
        // Three seconds: the marker crosses every band several times.
        var allocations = FrameAllocations.Measure(180, () =>
        {
            game.World.Step(1f / 60f);
            bands[UI_BonusIndicator.PlexerAt(marker.AnchoredPosition.X)] = true;
        });

        Assert.Equal([2, 3, 5], Enumerable.Range(0, bands.Length).Where(b => bands[b]));
        allocations.AssertNone();
    }
}
