using System.Numerics;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Replay;
using Runeway.Engine.Input;

namespace Runeway.Desktop.Tests.Replay;

/// <summary>Recording runs every frame: writing the frame, its completions and every 60th frame the state's hash makes no garbage.</summary>
public sealed class RecordingAllocationTests : WorldTest
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0f)] // a long and a short frame in turn
    public void Frames_recorded_with_their_input_and_checkpoints_allocate_nothing(float dt)
    {
        // Objects for the state's hash to walk, moved every frame.
        var objects = Enumerable.Range(0, 300).Select(i => World.CreateObject("thing " + i)).ToList();
        var host = new HeadlessFrames(World, autoPlay: false);
        var header = ReplayStart.Header(new HostOptions(), World.Random.Seed, [], "content", pausesWhenAway: false, 720, 1280);
        using var recording = RunRecording.Start(World, header)!;
        host.Recording = recording;
        int frame = 0;
        void Frame()
        {
            for (int i = 0; i < objects.Count; i++) objects[i].Transform.Position = new Vector3(i, frame * 0.01f, 0);
            var f = host.Input;
            f.Mouse = new Vector2(100 + frame % 40, 900);
            f.MouseLeftDown = frame % 3 == 0;
            if (frame % 4 == 0) f.AddKeyPress(Key.F3);
            if (frame % 5 < 2) f.AddHeldKey(Key.Left);
            f.PadAvailable = true;
            f.PadRightX = frame % 3 * 0.1f;
            f.Events.Add(new TouchEvent(TouchEventKind.Move, 40, new Vector2(frame, 5)));
            if (frame % 7 == 0) f.Events.Add(new TouchEvent(TouchEventKind.Release, 40, default));
            host.Run(dt > 0 ? dt : frame % 2 == 0 ? 1f / 30f : 1f / 240f);
            frame++;
        }
        for (int i = 0; i < 130; i++) Frame(); // warmed up over two checkpoints
        var allocations = FrameAllocations.Measure(180, Frame);
        allocations.AssertNone();
        Assert.Equal(310, recording.Frames);
    }
}
