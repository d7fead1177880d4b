using System.Numerics;
using Runeway.Desktop.Demo;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.Window;

/// <summary>
/// Runs the demo in a real window (under xvfb-run on CI) and checks the screenshot against where
/// the engine itself says things are: a mirrored or misplaced scene fails here.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowTests
{
    private const int Frames = 120;

    /// <summary>
    /// One demo run whose screenshot every test here looks at. Started once; its outcome (a crash
    /// included) is kept, so each test that needs it fails with the same message naming it.
    /// </summary>
    private static readonly Lazy<(DesktopProcess.Result? Result, string? Failure, string Path)> Shot = new(() =>
    {
        // Shared by the class's tests, so no test can dispose of it: it goes when the test run ends.
        string folder = Path.Combine(Path.GetTempPath(), "runeway-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        string path = Path.Combine(folder, "demo.png");
        string[] args = ["--demo", "--frames", Frames.ToString(), "--screenshot", path, "--size", "720x1280", "--data-dir", Path.GetDirectoryName(path)!];
        try { return (DesktopProcess.Run(args), null, path); }
        catch (TimeoutException e) { return (null, e.Message, path); }
    });

    private static PngImage Screenshot()
    {
        var (result, failure, path) = Shot.Value;
        const string Shared = "the shared demo run";
        const string Why = "every test in WindowTests checks this one run's screenshot";
        if (failure is not null) Assert.Fail($"{Shared} did not finish ({Why}): {failure}");
        if (!result!.Succeeded)
        {
            Assert.Fail($"{Shared} {(result.Crashed ? "crashed" : "failed")}: {ExitCodes.Describe(result.ExitCode)} ({Why})\n{result.Details()}");
        }
        Assert.True(File.Exists(path), $"{Shared} wrote no screenshot to {path}");
        var image = PngImage.Load(path);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        return image;
    }

    /// <summary>The demo as the engine sees it after the same frames, to ask where things are.</summary>
    private static World DemoWorld()
    {
        var world = new World(WorldOptions.ForTests());
        DemoScene.Install(world);
        world.RunFrames(Frames);
        return world;
    }

    [SkippableFact]
    public void TheLitBoxIsDrawnInItsColourWhereTheCameraSeesIt()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var image = Screenshot();
        using var world = DemoWorld();
        var camera = world.FindObject(DemoScene.CameraName)!.GetComponent<Camera>()!;
        var box = world.FindObject(DemoScene.BoxName)!;
        var screen = camera.WorldToScreenPoint(box.Transform.Position);
        int x = (int)screen.X, y = 1280 - (int)screen.Y;
        var (r, g, b, _) = image[x, y];
        // Orange lit from the front: red strong, green about half, blue low.
        Assert.True(r > 200 && g > 90 && g < 170 && b < 60, $"box pixel at ({x}, {y}) is ({r}, {g}, {b})");
        // The mirror image would put it on the other side of the screen, over the ground.
        var (mr, mg, mb, _) = image[720 - x, y];
        Assert.False(mr > 200 && mg > 90 && mg < 170 && mb < 60, "the box also shows mirrored");
    }

    private static (int X, int Y) Pixel(Vector2 screen) => ((int)screen.X, 1279 - (int)screen.Y);

    private static bool Near((byte R, byte G, byte B, byte A) p, Engine.Mathematics.Color c, int tolerance) =>
        Math.Abs(p.R - c.R8) <= tolerance && Math.Abs(p.G - c.G8) <= tolerance && Math.Abs(p.B - c.B8) <= tolerance;

    [SkippableFact]
    public void TheTitleShowsItsColouredRunAndWhiteText()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var image = Screenshot();
        using var world = DemoWorld();
        world.UI.Layout();
        var rect = world.FindObject(DemoUi.TitleName)!.GetComponent<RectTransform>()!.ScreenRect;
        int accent = 0, white = 0;
        for (int y = (int)(1280 - rect.YMax); y < (int)(1280 - rect.Y); y++)
        {
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var p = image[x, y];
                if (Near(p, DemoUi.TitleAccent, 12)) accent++;
                if (p.R > 240 && p.G > 240 && p.B > 240) white++;
            }
        }
        // "Runeway" in the accent colour, the rest (with Cyrillic and Greek) in white: hundreds of solid pixels each.
        Assert.True(accent > 300, $"only {accent} accent-coloured text pixels");
        Assert.True(white > 1500, $"only {white} white text pixels");
    }

    [SkippableFact]
    public void TheRadialFillCoversWhatTheUiSaysIsFilled()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var image = Screenshot();
        using var world = DemoWorld();
        world.UI.Layout();
        var radial = world.FindObject(DemoUi.RadialName)!.GetComponent<Image>()!;
        var rt = radial.RectTransform;
        int checkedFilled = 0, checkedEmpty = 0;
        // Points on a circle inside the disc, all the way round: filled ones cyan, the others not.
        for (int step = 0; step < 72; step++)
        {
            float a = step * 5f * MathF.PI / 180f;
            var normalized = new Vector2(0.5f + 0.35f * MathF.Cos(a), 0.5f + 0.35f * MathF.Sin(a));
            float swept = ImageFill.SweptFraction(radial.FillOrigin, radial.FillClockwise, normalized);
            if (MathF.Abs(swept - radial.FillAmount) < 0.02f || swept < 0.02f) continue; // too near an edge of the fill
            var local = new Vector2(rt.LocalRect.X + rt.LocalRect.Width * normalized.X, rt.LocalRect.Y + rt.LocalRect.Height * normalized.Y);
            var (x, y) = Pixel(rt.LocalToScreenPoint(local));
            bool cyan = Near(image[x, y], DemoUi.RadialColor, 20);
            Assert.True(cyan == radial.IsFilledAt(normalized), $"at {step * 5}° ({x}, {y}): {image[x, y]}, filled {radial.IsFilledAt(normalized)}");
            if (cyan) checkedFilled++; else checkedEmpty++;
        }
        Assert.True(checkedFilled > 30 && checkedEmpty > 15, $"{checkedFilled} filled and {checkedEmpty} empty points checked");
    }

    [SkippableFact]
    public void TheDeeperCameraDrawsLastOverTheSceneWithoutClearingIt()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var image = Screenshot();
        using var world = DemoWorld();
        var overlay = world.FindObject(DemoScene.OverlayCameraName)!.GetComponent<Camera>()!;
        var ring = world.FindObject(DemoScene.OverlayRingName)!.Transform;
        // A point on the ring's tube (major radius 0.5), which lies in front of the sphere of the first camera's view.
        var onTube = overlay.WorldToScreenPoint(ring.TransformPoint(new Vector3(0.5f, 0, 0)));
        var (x, y) = Pixel(new Vector2(onTube.X, onTube.Y));
        Assert.True(Near(image[x, y], DemoScene.OverlayRingColor, 10), $"ring pixel at ({x}, {y}) is {image[x, y]}");
        // Its centre is a hole: the first camera's picture (the blue sphere) shows through.
        var c = overlay.WorldToScreenPoint(ring.Position);
        var (cx, cy) = Pixel(new Vector2(c.X, c.Y));
        var hole = image[cx, cy];
        Assert.True(hole.B > 150 && hole.R < 120, $"centre pixel at ({cx}, {cy}) is {hole}");
    }

    [SkippableFact]
    public void APictureFromAPngFileUnderTheContentFolderIsShown()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var image = Screenshot();
        using var world = DemoWorld();
        world.UI.Layout();
        var rect = world.FindObject(DemoUi.RuneName)!.GetComponent<RectTransform>()!.ScreenRect;
        // The rune is a green diamond with a transparent ring inside it and transparent corners.
        var (x, y) = Pixel(rect.Center + new Vector2(rect.Width * 0.3f, 0));
        var p = image[x, y];
        Assert.True(p.R is > 100 and < 140 && p.G > 240 && p.B is > 150 and < 190, $"rune pixel at ({x}, {y}) is {p}");
        var (cx, cy) = Pixel(new Vector2(rect.X + 3, rect.Y + 3));
        Assert.False(image[cx, cy].G > 240, "the picture's transparent corner is drawn opaque");
    }
}
