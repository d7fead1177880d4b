/*
 * Runs ReplayWriter and ReplayReader against each other in memory. Frames makes a fixed series of
 * input frames with completions and checkpoint hashes, Write turns such a series into bytes, and
 * the tests read those bytes back whole, cut short or with one bit flipped. The reader fills
 * objects the caller passes in, and its StateHash, ReachedEnd and WasCut are looked at after
 * ReadFrame. Past the header, a proper end, a cut and damage must stay three different outcomes:
 * the first two make ReadFrame return false, the last throws ReplayFormatException.
 */
using System.Numerics;
using Runeway.Engine.Async;
using Runeway.Engine.Input;
using Runeway.Engine.Replay;

namespace Runeway.Engine.Tests.Replay;

/// <summary>A recording gives back every frame exactly as written; idle frames cost a byte; a cut file gives the frames before the cut.</summary>
public sealed class ReplayFormatTests
{
    private static ReplayHeader Header() => new()
    {
        GameVersion = "Runeway 1.2.3+abc",
        ContentHash = "feedface",
        Seed = -123456,
        Options = [new("lang", "ru"), new("magic", "")],
        StartFiles = [new("prefs.json", "{\"curentLVL\":3}"u8.ToArray()), new("itemData/itemData_mx_1.dt", [1, 2, 3])],
    };

    /// <summary>
    /// Frame i carries a hash when i % 15 is 14, so frames 0 to 14 form the first stretch under one
    /// check value.
    /// </summary>
    private const int CheckpointEvery = 15;

    /// <summary>Frames that change every part in turn, some parts twice in a row, some back to the frame before.</summary>
    private static IEnumerable<(InputFrame Frame, FrameCompletions Completions, ulong? Hash)> Frames(int count)
    {
        // The fields run on different periods, so over the series they change in many
        // combinations. Nothing is random: frame i has the same content in every call, so a
        // failure at one frame can be repeated.
        for (int i = 0; i < count; i++)
        {
            var f = new InputFrame();
            f.Dt = i % 3 == 0 ? 1f / 60f : 1f / (30 + i);
            f.SetGameArea(i > 40 ? 40 : 0, 0, 720 - (i > 40 ? 80 : 0), 1280, new Vector2(i > 50 ? 2f : 1f));
            f.Away = i is > 10 and < 14;
            f.Mouse = new Vector2(i % 5 == 0 ? i : 0, -3.5f);
            f.MouseLeftDown = i % 4 < 2;
            f.MouseWheel = i % 9 == 0 ? -1.5f : 0f;
            // At i = 5 this adds two touches, with ids -1 and 6, so a negative id has to survive;
            // at i = 3 it adds none.
            for (int t = 0; t < i % 3; t++) f.AddTouchPoint(t * 7 - 1, new Vector2(t, i));
            for (int k = 0; k < i % 4; k++) f.AddKeyPress(k == 0 ? (int)Key.Escape : 1000 + k);
            if (i % 6 < 3) f.AddHeldKey(Key.Left);
            if (i % 12 == 0) f.AddHeldKey(Key.D);
            f.PadAvailable = i > 20;
            f.PadDown = f.PadAvailable && i % 2 == 0 ? 1u << (int)PadButton.RightFaceDown : 0u;
            // Frames 0, 8 and 16 set this while PadAvailable is false, so the format has to carry
            // it with or without a pad.
            f.PadPressed = i % 8 == 0 ? 1u << 5 : 0u;
            f.PadRightX = i % 7 == 0 ? 0.25f : 0f;
            f.PadRightY = -0.5f;
            if (i % 5 == 1) f.Events.Add(new TouchEvent(TouchEventKind.Press, 30, new Vector2(i, 2)));
            if (i % 5 == 2) f.Events.Add(new TouchEvent(TouchEventKind.Release, 30, Vector2.Zero));
            if (i % 5 == 3) f.Events.Add(new TouchEvent(TouchEventKind.Wheel, 0, new Vector2(1, 1), 2f));
            var c = new FrameCompletions(replaying: false);
            // Frame 7 adds the entry 7 with CancelledBit set, frame 17 a plain 17, so both forms
            // occur.
            if (i % 10 == 7) c.AddDelay((uint)i | (i % 20 == 7 ? FrameCompletions.CancelledBit : 0u));
            // Frames 3, 14, 25 and so on carry two continuations, so their order counts too; the
            // first has its top bit set.
            if (i % 11 == 3) { c.AddContinuation(0xdeadbeef); c.AddContinuation((uint)i); }
            yield return (f, c, i % CheckpointEvery == CheckpointEvery - 1 ? (ulong)i * 0x1234567890UL : null);
        }
    }

    /// <summary>
    /// With finish false the end record is left out. With no frames either, what remains is the
    /// header alone, and tests use its length to find where the first record starts.
    /// </summary>
    private static byte[] Write(IEnumerable<(InputFrame Frame, FrameCompletions Completions, ulong? Hash)> frames, bool finish = true)
    {
        var stream = new MemoryStream();
        var writer = new ReplayWriter(stream, Header());
        foreach (var (f, c, h) in frames) writer.WriteFrame(f, c, h);
        if (finish) writer.Finish();
        return stream.ToArray();
    }

    private static void AssertSame(InputFrame a, InputFrame b, int frame)
    {
        string at = $"frame {frame}";
        // Compares bits because float equality takes 0 and -0 for the same and NaN for different
        // from itself.
        Assert.True(BitConverter.SingleToUInt32Bits(a.Dt) == BitConverter.SingleToUInt32Bits(b.Dt), at);
        Assert.True((a.AreaX, a.AreaY, a.AreaWidth, a.AreaHeight, a.RenderScale) == (b.AreaX, b.AreaY, b.AreaWidth, b.AreaHeight, b.RenderScale), at);
        Assert.True((a.Away, a.Mouse, a.MouseLeftDown, a.MouseWheel) == (b.Away, b.Mouse, b.MouseLeftDown, b.MouseWheel), at);
        Assert.Equal(Enumerable.Range(0, a.TouchPointCount).Select(i => (a.TouchId(i), a.TouchPosition(i))), Enumerable.Range(0, b.TouchPointCount).Select(i => (b.TouchId(i), b.TouchPosition(i))));
        Assert.Equal(Enumerable.Range(0, a.KeyPressCount).Select(a.KeyPress), Enumerable.Range(0, b.KeyPressCount).Select(b.KeyPress));
        Assert.Equal(Enumerable.Range(0, a.HeldKeyCount).Select(a.HeldKey), Enumerable.Range(0, b.HeldKeyCount).Select(b.HeldKey));
        Assert.True((a.PadAvailable, a.PadDown, a.PadPressed, a.PadRightX, a.PadRightY) == (b.PadAvailable, b.PadDown, b.PadPressed, b.PadRightX, b.PadRightY), at);
        Assert.Equal(Enumerable.Range(0, a.Events.Count).Select(i => a.Events[i]), Enumerable.Range(0, b.Events.Count).Select(i => b.Events[i]));
    }

    [Fact]
    public void Every_frame_comes_back_as_it_was_written_with_its_completions_and_checkpoints()
    {
        var written = Frames(120).ToList();
        var reader = ReplayReader.FromBytes(Write(written), "test.replay");
        Assert.Equal((-123456, "Runeway 1.2.3+abc", "feedface", "ru"), (reader.Header.Seed, reader.Header.GameVersion, reader.Header.ContentHash, reader.Header.Option("lang")));
        // Byte arrays compare by reference inside a tuple, so the contents are turned into hex
        // strings first.
        Assert.Equal(Header().StartFiles.Select(f => (f.Key, Convert.ToHexString(f.Value))), reader.Header.StartFiles.Select(f => (f.Key, Convert.ToHexString(f.Value))));
        // One frame and one completions object serve every read, so anything ReadFrame left over
        // from the frame before would fail the comparison.
        var frame = new InputFrame();
        var completions = new FrameCompletions(replaying: true);
        for (int i = 0; i < written.Count; i++)
        {
            Assert.True(reader.ReadFrame(frame, completions), $"frame {i} is missing");
            AssertSame(written[i].Frame, frame, i);
            var c = written[i].Completions;
            Assert.Equal(Enumerable.Range(0, c.DelayCount).Select(c.Delay), Enumerable.Range(0, completions.DelayCount).Select(completions.Delay));
            Assert.Equal(Enumerable.Range(0, c.ContinuationCount).Select(c.Continuation), Enumerable.Range(0, completions.ContinuationCount).Select(completions.Continuation));
            // Frames without a checkpoint have to give null here, not the last hash seen.
            Assert.Equal(written[i].Hash, reader.StateHash);
        }
        Assert.False(reader.ReadFrame(frame, completions));
        Assert.True(reader.ReachedEnd);
        Assert.False(reader.WasCut);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void An_idle_frame_of_the_same_length_costs_one_byte(float dt)
    {
        var frame = new InputFrame { Dt = dt };
        frame.SetGameArea(0, 0, 720, 1280, Vector2.One);
        var stream = new MemoryStream();
        var writer = new ReplayWriter(stream, Header());
        // The first frame has no equal before it, so its cost is left out of the measurement. It
        // passes null completions; the empty completions after it must cost nothing extra.
        writer.WriteFrame(frame, null);
        long before = stream.Length;
        for (int i = 0; i < 100; i++) writer.WriteFrame(frame, new FrameCompletions(replaying: false));
        Assert.Equal(100, stream.Length - before);
    }

    [Fact]
    public void A_recording_cut_at_any_byte_after_its_header_gives_the_frames_before_the_cut_and_says_it_was_cut()
    {
        var written = Frames(60).ToList();
        var whole = Write(written);
        int headerEnd = Write([], finish: false).Length;
        var frame = new InputFrame();
        var completions = new FrameCompletions(replaying: true);
        int lastCount = 0;
        // Starts with the bare header, which holds no frame, and stops one byte short of the
        // whole, so every pass lacks at least the last byte.
        for (int cut = headerEnd; cut < whole.Length; cut++)
        {
            var reader = ReplayReader.FromBytes(whole[..cut], "cut.replay");
            // Arguments in the loop below are evaluated left to right, so written[n] uses the
            // index before n++ moves it on.
            int n = 0;
            while (reader.ReadFrame(frame, completions)) AssertSame(written[n].Frame, frame, n++);
            Assert.True(reader.WasCut, $"cut at byte {cut} was not noticed");
            Assert.InRange(n, lastCount, written.Count);
            lastCount = n;
        }
        Assert.Equal(written.Count, lastCount); // a cut in the end record: every frame is there
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_changed_byte_that_still_reads_as_a_value_is_caught_by_the_check_value_of_its_stretch(int flippedBit)
    {
        var frame = new InputFrame { Dt = 0.25f, Mouse = new Vector2(3f, 4f) };
        frame.SetGameArea(0, 0, 720, 1280, Vector2.One);
        var bytes = Write([(frame, new FrameCompletions(replaying: false), 99UL), (frame, new FrameCompletions(replaying: false), null)]);
        // In the first record, after the header: the mouse's x, the float 3.
        int header = Write([], finish: false).Length;
        // 3f is stored as 00 00 40 40, and its second byte holds low mantissa bits: flipping bit 0
        // gives about 3.00006, bit 3 about 3.0005. If the pattern is not found, IndexOf gives -1
        // and the range check below fails.
        int mouseX = bytes.AsSpan(header).IndexOf(BitConverter.GetBytes(3f)) + header;
        Assert.InRange(mouseX, header + 1, header + 32);
        bytes[mouseX + 1] ^= (byte)(1 << flippedBit); // still a number, only not the one written
        var reader = ReplayReader.FromBytes(bytes, "flipped.replay");
        // The first frame carries the hash that closes its stretch, so damage there has to stop
        // the very first read.
        var e = Assert.Throws<ReplayFormatException>(() => reader.ReadFrame(new InputFrame(), new FrameCompletions(replaying: true)));
        Assert.StartsWith("flipped.replay, byte ", e.Message);
        Assert.Contains("are damaged (their check value does not match)", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_complete_recording_with_any_byte_after_its_header_changed_is_refused_as_damaged_before_any_frame_of_its_stretch(int flippedBit)
    {
        // A changed count or part can make the records read on past the run's end: the file still ends in
        // order, so that is damage, not a cut. And no frame of the damaged stretch is handed out: a changed
        // continuation would steer the replay (be waited for) before the stretch's check value is reached.
        var whole = Write(Frames(60));
        int headerEnd = Write([], finish: false).Length;
        var frame = new InputFrame();
        var completions = new FrameCompletions(replaying: true);
        for (int at = headerEnd; at < whole.Length; at++)
        {
            var bytes = (byte[])whole.Clone();
            bytes[at] ^= (byte)(1 << flippedBit);
            var reader = ReplayReader.FromBytes(bytes, "flipped.replay");
            int handedOut = 0;
            // Record.Exception catches any exception type and gives null when the loop ends
            // normally, so the next assert can report which changed byte went unnoticed.
            var e = Record.Exception(() => { while (reader.ReadFrame(frame, completions)) handedOut++; });
            Assert.True(e is ReplayFormatException, $"byte {at} changed was read as {(reader.WasCut ? "a cut" : "a whole run")} after {reader.Frames} frames");
            Assert.Matches(@"^flipped\.replay, byte \d+ .*not a valid recording", e!.Message);
            // With damage in frame 20, a count of 15 passes and 20 fails, since frames 15 to 29
            // stand or fall together.
            Assert.True(handedOut % CheckpointEvery == 0, $"byte {at} changed: {handedOut} frames handed out, part of a damaged stretch");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(20)]
    public void A_recording_cut_inside_its_header_is_refused_naming_the_file(int keep)
    {
        var whole = Write(Frames(5));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.FromBytes(whole[..keep], "short.replay"));
        Assert.StartsWith("short.replay", e.Message);
    }

    [Fact]
    public void Writing_frames_allocates_nothing_once_its_buffers_have_grown()
    {
        var frames = Frames(240).ToList();
        var writer = new ReplayWriter(Stream.Null, Header());
        // The first pass lets the writer grow its buffers to the largest frame; the second repeats
        // the same prebuilt frames and so needs no more room.
        foreach (var (f, c, h) in frames) writer.WriteFrame(f, c, h);
        int i = 0;
        // The counter is per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; i < frames.Count; i++) writer.WriteFrame(frames[i].Frame, frames[i].Completions, frames[i].Hash);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
