using Runeway.Engine.Async;
using Runeway.Engine.Input;

namespace Runeway.Engine.Replay;

/// <summary>
/// Writes a recording: the header, then one record per frame holding only what differs from the
/// frame before (an idle frame of the same length is one byte), the completions no frame decides,
/// and at every checkpoint the game state's hash with a check value of the bytes since the last
/// one. Records go to the stream in small buffered writes; <see cref="Flush"/> hands them to the
/// system (the host does at every checkpoint), so a killed run leaves its frames up to the last
/// flush readable. Nothing is allocated per frame once the buffers have grown.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly RecordBuffer _record = new();
    private readonly InputFrame _previous = new();
    private uint _check = ReplayBytes.CheckStart;
    private bool _finished;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        _stream = stream;
        _previous.SetGameArea(0, 0, 0, 0, System.Numerics.Vector2.Zero);
        var block = new RecordBuffer();
        block.String(header.GameVersion);
        block.String(header.ContentHash);
        block.VarInt(header.Seed);
        block.VarUInt((uint)header.Options.Count);
        foreach (var (key, value) in header.Options)
        {
            block.String(key);
            block.String(value);
        }
        block.VarUInt((uint)header.StartFiles.Count);
        foreach (var (path, bytes) in header.StartFiles)
        {
            block.String(path);
            block.Bytes(bytes);
        }
        var head = new RecordBuffer();
        foreach (byte b in ReplayBytes.Magic) head.Byte(b);
        head.VarUInt((uint)header.Format);
        head.VarUInt((uint)block.Length);
        _stream.Write(head.Span);
        _stream.Write(block.Span);
        var check = new RecordBuffer();
        check.UInt32(ReplayBytes.Check(ReplayBytes.CheckStart, block.Span));
        _stream.Write(check.Span);
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes written so far (header included).</summary>
    public long Bytes => _stream.CanSeek ? _stream.Position : -1;

    /// <summary>One frame: its input as the router got it, what its async phase completed, and (at a checkpoint) the state's hash after it.</summary>
    public void WriteFrame(InputFrame frame, FrameCompletions? completions, ulong? stateHash = null)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        var p = _previous;
        var flags = ReplayRecordFlags.None;
        if (BitConverter.SingleToUInt32Bits(frame.Dt) != BitConverter.SingleToUInt32Bits(p.Dt)) flags |= ReplayRecordFlags.Dt;
        if (frame.AreaX != p.AreaX || frame.AreaY != p.AreaY || frame.AreaWidth != p.AreaWidth || frame.AreaHeight != p.AreaHeight || frame.RenderScale != p.RenderScale) flags |= ReplayRecordFlags.Area;
        if (frame.Away != p.Away) flags |= ReplayRecordFlags.AwayToggled;
        if (frame.Mouse != p.Mouse) flags |= ReplayRecordFlags.Mouse;
        if (frame.MouseLeftDown != p.MouseLeftDown) flags |= ReplayRecordFlags.MouseButtonToggled;
        if (frame.MouseWheel != 0f) flags |= ReplayRecordFlags.Wheel;
        if (!SameTouchPoints(frame, p)) flags |= ReplayRecordFlags.TouchPoints;
        if (frame.KeyPressCount > 0) flags |= ReplayRecordFlags.KeyPresses;
        if (!SameHeldKeys(frame, p)) flags |= ReplayRecordFlags.HeldKeys;
        if (frame.PadAvailable != p.PadAvailable || frame.PadDown != p.PadDown || frame.PadPressed != p.PadPressed || frame.PadRightX != p.PadRightX || frame.PadRightY != p.PadRightY) flags |= ReplayRecordFlags.Pad;
        if (frame.Events.Count > 0) flags |= ReplayRecordFlags.Events;
        if (completions is { DelayCount: > 0 }) flags |= ReplayRecordFlags.Delays;
        if (completions is { ContinuationCount: > 0 }) flags |= ReplayRecordFlags.Continuations;
        if (stateHash is not null) flags |= ReplayRecordFlags.Checkpoint;

        var r = _record;
        r.Clear();
        r.VarUInt((uint)flags);
        if ((flags & ReplayRecordFlags.Dt) != 0) r.Float(frame.Dt);
        if ((flags & ReplayRecordFlags.Area) != 0)
        {
            r.VarInt(frame.AreaX);
            r.VarInt(frame.AreaY);
            r.VarInt(frame.AreaWidth);
            r.VarInt(frame.AreaHeight);
            r.Float(frame.RenderScale.X);
            r.Float(frame.RenderScale.Y);
        }
        if ((flags & ReplayRecordFlags.Mouse) != 0)
        {
            r.Float(frame.Mouse.X);
            r.Float(frame.Mouse.Y);
        }
        if ((flags & ReplayRecordFlags.Wheel) != 0) r.Float(frame.MouseWheel);
        if ((flags & ReplayRecordFlags.TouchPoints) != 0)
        {
            r.VarUInt((uint)frame.TouchPointCount);
            for (int i = 0; i < frame.TouchPointCount; i++)
            {
                r.VarInt(frame.TouchId(i));
                r.Float(frame.TouchPosition(i).X);
                r.Float(frame.TouchPosition(i).Y);
            }
        }
        if ((flags & ReplayRecordFlags.KeyPresses) != 0)
        {
            r.VarUInt((uint)frame.KeyPressCount);
            for (int i = 0; i < frame.KeyPressCount; i++) r.VarInt(frame.KeyPress(i));
        }
        if ((flags & ReplayRecordFlags.HeldKeys) != 0)
        {
            r.VarUInt((uint)frame.HeldKeyCount);
            for (int i = 0; i < frame.HeldKeyCount; i++) r.VarInt(frame.HeldKey(i));
        }
        if ((flags & ReplayRecordFlags.Pad) != 0)
        {
            r.Byte(frame.PadAvailable ? (byte)1 : (byte)0);
            r.UInt32(frame.PadDown);
            r.UInt32(frame.PadPressed);
            r.Float(frame.PadRightX);
            r.Float(frame.PadRightY);
        }
        if ((flags & ReplayRecordFlags.Events) != 0)
        {
            r.VarUInt((uint)frame.Events.Count);
            for (int i = 0; i < frame.Events.Count; i++)
            {
                var e = frame.Events[i];
                r.Byte((byte)e.Kind);
                r.VarInt(e.FingerId);
                if (e.Kind != TouchEventKind.Release)
                {
                    r.Float(e.Position.X);
                    r.Float(e.Position.Y);
                }
                if (e.Kind == TouchEventKind.Wheel) r.Float(e.Notches);
            }
        }
        if ((flags & ReplayRecordFlags.Delays) != 0)
        {
            r.VarUInt((uint)completions!.DelayCount);
            for (int i = 0; i < completions.DelayCount; i++) r.VarUInt(completions.Delay(i));
        }
        if ((flags & ReplayRecordFlags.Continuations) != 0)
        {
            r.VarUInt((uint)completions!.ContinuationCount);
            for (int i = 0; i < completions.ContinuationCount; i++) r.UInt32(completions.Continuation(i));
        }
        if (stateHash is { } hash)
        {
            r.VarUInt((uint)Frames);
            r.UInt64(hash);
        }
        _check = ReplayBytes.Check(_check, r.Span);
        if (stateHash is not null) EndCheckedStretch();
        _stream.Write(r.Span);
        p.CopyFrom(frame);
        Frames++;
    }

    /// <summary>The check value of the bytes since the last one closes the record.</summary>
    private void EndCheckedStretch()
    {
        _record.UInt32(_check);
        _check = ReplayBytes.CheckStart;
    }

    /// <summary>Hands what is written to the system: a run killed after this leaves these frames readable.</summary>
    public void Flush() => _stream.Flush();

    /// <summary>Marks the orderly end of the run (a recording without it was cut short) and flushes.</summary>
    public void Finish()
    {
        if (_finished) return;
        var r = _record;
        r.Clear();
        r.VarUInt((uint)ReplayRecordFlags.End);
        r.VarUInt((uint)Frames);
        _check = ReplayBytes.Check(_check, r.Span);
        EndCheckedStretch();
        _stream.Write(r.Span);
        _stream.Flush();
        _finished = true;
    }

    public void Dispose()
    {
        try { Finish(); }
        finally { _stream.Dispose(); }
    }

    private static bool SameTouchPoints(InputFrame a, InputFrame b)
    {
        if (a.TouchPointCount != b.TouchPointCount) return false;
        for (int i = 0; i < a.TouchPointCount; i++)
        {
            if (a.TouchId(i) != b.TouchId(i) || a.TouchPosition(i) != b.TouchPosition(i)) return false;
        }
        return true;
    }

    private static bool SameHeldKeys(InputFrame a, InputFrame b)
    {
        if (a.HeldKeyCount != b.HeldKeyCount) return false;
        for (int i = 0; i < a.HeldKeyCount; i++) if (a.HeldKey(i) != b.HeldKey(i)) return false;
        return true;
    }
}
