/*
 * Starts hosts with earlyWindow on and checks that nothing is lost by it. Run plays a number of
 * frames in a fresh data folder and returns the last picture with the world's frame count, so that
 * both ways of opening can be compared exactly. The other tests look at what has to wait for the
 * window: the fullscreen setting and the textures of sprites the first frame doesn't show. Tests
 * are skipped without a display or where WindowOpening.Possible is false.
 */
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Window;

namespace Runeway.Desktop.Tests.Window;

/// <summary>
/// The program's start opens the window on a thread of its own while the world is built and its first frame
/// stepped, then draws from the main thread. It must show what a window opened first shows, step each frame
/// once, and lose nothing the game asked of the window before it was there.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowOpeningTests
{
    private static HostOptions Options(TempFolder data, int width, int height) =>
        new() { Size = (width, height), VSync = false, Frames = int.MaxValue, DataDir = data.Path, Language = "en", Record = false };

    /// <summary>The picture of frame <paramref name="frames"/> and the frames the world stepped until then.</summary>
    private static (PngImage Picture, long Stepped) Run(int width, int height, bool early, int frames)
    {
        using var data = new TempFolder();
        // Written before the host is created, so that both runs start from the same saved
        // progress.
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{\"curentLVL\": 2, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2}");
        string shot = Path.Combine(data.Path, "shot.png");
        // The inner block disposes the host before the folder it uses is removed; the picture is
        // loaded before either happens.
        using (var host = HostLoop.Create(Options(data, width, height), earlyWindow: early))
        {
            // Only the last frame is captured: with 30 frames, the first 29 pass null and the
            // thirtieth passes the path.
            for (int i = 0; i < frames; i++) Assert.Null(host.RunFrame(i == frames - 1 ? shot : null));
            return (PngImage.Load(shot), host.World.Time.FrameCount);
        }
    }

    [SkippableTheory]
    [InlineData(720, 1280, 1)]  // the game area is the window: drawn straight in
    [InlineData(360, 640, 30)]
    [InlineData(800, 600, 1)]   // letterboxed into a texture
    public void A_window_opened_beside_the_world_shows_what_a_window_opened_first_shows(int width, int height, int frames)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(WindowOpening.Possible, "the window's context cannot change threads here");
        var (first, firstSteps) = Run(width, height, early: false, frames);
        var (beside, besideSteps) = Run(width, height, early: true, frames);
        // Compared with the requested number and not just with each other, so a first frame
        // stepped twice or skipped would show.
        Assert.Equal(frames, firstSteps);
        Assert.Equal(frames, besideSteps);
        Assert.Equal((first.Width, first.Height), (beside.Width, beside.Height));
        // No tolerance here: a single pixel that differs fails the test.
        int differing = 0;
        for (int y = 0; y < first.Height; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                if (first[x, y] != beside[x, y]) differing++;
            }
        }
        Assert.Equal(0, differing);
    }

    [SkippableFact]
    public void Fullscreen_kept_in_the_settings_is_asked_of_the_window_once_it_is_open()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(WindowOpening.Possible, "the window's context cannot change threads here");
        using var data = new TempFolder();
        // The doubled braces are literal ones, so the file holds one JSON object with the
        // fullscreen key set to 1.
        File.WriteAllText(Path.Combine(data.Path, Game.Menus.GameSettings.FileName), $"{{\"{Game.Menus.GameSettings.FullscreenKey}\": 1}}");
        using var host = HostLoop.Create(Options(data, 360, 640), earlyWindow: true);
        // The setting is known before the window exists, so the window's state is checked only
        // after a frame has run.
        Assert.Null(host.RunFrame(null));
        Assert.True(host.World.Window.IsFullscreen);
        Assert.True(host.World.Window.CanChangeFullscreen);
    }

    [SkippableFact]
    public void What_the_first_frame_hides_is_uploaded_after_it_without_being_painted_again()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(WindowOpening.Possible, "the window's context cannot change threads here");
        using var data = new TempFolder();
        using (var host = HostLoop.Create(Options(data, 360, 640), earlyWindow: true))
        {
            // Taken before any RunFrame call here, so these textures must be there once Create
            // returns.
            var shown = SpritePreparation.SpritesOf(host.World, shownOnly: true).ToList();
            Assert.NotEmpty(shown);
            Assert.All(shown, s => Assert.True(host.Textures.Has(s), $"{s.Name} is shown by the first frame but has no texture"));
            // Sprites without a generator are left out. The list is fixed here so that the same
            // sprites are checked again after the uploads.
            var all = Game.GameSprites.Painted.Concat(SpritePreparation.SpritesOf(host.World)).Where(s => s.Generator is not null).ToList();
            // Makes sure something is still waiting; otherwise the loop below could pass without
            // testing later uploads.
            Assert.Contains(all, s => !host.Textures.Has(s));
            // Uploads advance as frames run. The limit turns an upload that never finishes into a
            // failure instead of an endless loop.
            for (int frame = 0; host.Sprites.Uploading; frame++)
            {
                Assert.True(frame < 20_000, "the sprites hidden at the first frame were not all uploaded within 20,000 frames");
                Assert.Null(host.RunFrame(null));
            }
            Assert.All(all, s => Assert.True(host.Textures.Has(s), $"{s.Name} was never uploaded"));
        }
        // Read after the host is disposed, so the log covers its whole run.
        string log = File.ReadAllText(Path.Combine(data.Path, "log.txt"));
        Assert.DoesNotContain("was painted when first drawn", log);
    }
}
