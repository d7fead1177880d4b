using Runeway.Desktop.Window;

namespace Runeway.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]     // exact fit, no bars
    [InlineData(360, 640, 0, 0, 360, 640)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape monitor: bars left and right
    [InlineData(720, 1600, 0, 160, 720, 1280)]   // taller than 9:16: bars above and below
    [InlineData(1000, 1280, 140, 0, 720, 1280)]
    [InlineData(721, 1280, 0, 0, 720, 1280)]     // one spare column: no bar on a side
    [InlineData(0, 0, 0, 0, 1, 1)]               // minimised window: still a usable area
    public void GameAreaKeepsTheAspectAndIsCentred(int w, int h, int x, int y, int aw, int ah)
    {
        var r = Letterbox.Fit(w, h);
        Assert.Equal(new PixelRect(x, y, aw, ah), r);
    }

    [Theory]
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(2560, 1600, 720, 1280)]  // never larger than the reference size
    [InlineData(1280, 1400, 708, 1260)]
    [InlineData(0, 0, 360, 640)]         // unknown monitor
    public void InitialWindowFitsTheMonitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.InitialWindowSize(mw, mh));
    }
}
