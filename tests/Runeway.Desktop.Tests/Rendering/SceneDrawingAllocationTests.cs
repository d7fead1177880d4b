namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// Drawing a frame allocates nothing once what it shows has been drawn before: the first part of
/// the first level in a real window, with every drawing saving on (merged parts, coarser copies,
/// moving meshes carried together) and with each switched off in turn, frame after frame.
/// </summary>
[Collection(DisplayCollection.Name)]
public class SceneDrawingAllocationTests
{
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("merge")]
    [InlineData("lod")]
    [InlineData("moving")]
    [InlineData("lean")]
    public void A_frame_of_the_scene_allocates_nothing(string? off)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new SpellStage();
        try
        {
            if (off is not null) Assert.True(Desktop.Rendering.DrawingSwitches.Set(off, false));
            // Game time stopped: the same things redrawn through every path, none shown for the first time.
            stage.World.Time.TimeScale = 0f;
            stage.Frames(3);
            var frames = new List<long>();
            for (int i = 0; i < 30; i++)
            {
                stage.Frames(1);
                frames.Add(stage.Host.DrawAllocatedBytes);
            }
            Assert.True(frames.All(b => b == 0), $"drawing allocated {string.Join(", ", frames)} bytes in 30 frames");
        }
        finally
        {
            if (off is not null) Desktop.Rendering.DrawingSwitches.Set(off, true);
        }
    }
}
