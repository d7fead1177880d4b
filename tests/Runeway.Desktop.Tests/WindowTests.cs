using System.Numerics;
using Runeway.Desktop.Demo;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Tests;

/// <summary>
/// Runs the demo in a real window (under xvfb-run on CI) and checks the screenshot against where
/// the engine itself says things are: a mirrored or misplaced scene fails here.
/// </summary>
public class WindowTests
{
    private const int Frames = 120;

    private static readonly Lazy<(DesktopProcess.Result Result, string Path)> Shot = new(() =>
    {
        string path = DesktopProcess.TempFile("demo.png");
        var result = DesktopProcess.Run(["--demo", "--frames", Frames.ToString(), "--screenshot", path, "--size", "720x1280", "--data-dir", Path.GetDirectoryName(path)!]);
        return (result, path);
    });

    private static PngImage Screenshot()
    {
        var (result, path) = Shot.Value;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(path), "no screenshot was written");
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
        var camera = Camera.Main(world)!;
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
}
