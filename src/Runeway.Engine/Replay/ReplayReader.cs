using System.Numerics;
using System.Text;
using Runeway.Engine.Async;
using Runeway.Engine.Input;

namespace Runeway.Engine.Replay;

/// <summary>
/// Reads a recording written by <see cref="ReplayWriter"/>, frame by frame. A file cut short (a run
/// killed) gives its frames up to the cut and says so in <see cref="WasCut"/>; anything that is not
/// such a recording, or is damaged, is refused with a <see cref="ReplayFormatException"/> naming the
/// file and the byte (and frame) where it went wrong.
/// </summary>
public sealed class ReplayReader
{
    /// <summary>No recording of the game comes near this; a bigger file is refused unread.</summary>
    public const long MaxFileBytes = 256L << 20;

    private const int MaxEvents = 4096, MaxCompletions = 100_000, MaxText = 64 << 10, MaxStartFiles = 10_000, MaxOptions = 256;

    private readonly byte[] _bytes;
    private readonly string _name;
    private int _at;
    private int _recordStart;
    private uint _check = ReplayBytes.CheckStart;
    private int _checkFrom;
    private readonly InputFrame _previous = new();

    private ReplayReader(byte[] bytes, string name)
    {
        _bytes = bytes;
        _name = name;
        Header = ReadHeader();
        _checkFrom = _at;
        _previous.SetGameArea(0, 0, 0, 0, Vector2.Zero);
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames read so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The file ended before the run's end was written: the run was cut short there.</summary>
    public bool WasCut { get; private set; }

    /// <summary>The run's end was read (the frames it counts, all of them read).</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>The state's hash recorded after the last frame read, if that frame was a checkpoint.</summary>
    public ulong? StateHash { get; private set; }

    public static ReplayReader Open(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) throw new ReplayFormatException($"{path}: there is no such file.");
        byte[] bytes;
        try { bytes = Storage.RegularFiles.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a regular file, too long, unreadable: each says so in its own words.
            throw new ReplayFormatException(e is Storage.NotARegularFileException or Storage.FileTooLongException ? e.Message : $"{path}: cannot be read: {e.Message}");
        }
        return new ReplayReader(bytes, path);
    }

    public static ReplayReader FromBytes(byte[] bytes, string name) => new(bytes, name);

    private ReplayHeader ReadHeader()
    {
        var magic = ReplayBytes.Magic;
        if (_bytes.Length < magic.Length || !_bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            throw new ReplayFormatException($"{_name}: not a Runeway recording (it does not begin as one).");
        }
        _at = magic.Length;
        int format = (int)VarUInt("the format version");
        if (format != ReplayHeader.CurrentFormat)
        {
            throw new ReplayFormatException($"{_name}: recorded in recording format {format}; this build plays format {ReplayHeader.CurrentFormat}.");
        }
        uint length = VarUInt("the header's length");
        if (length > _bytes.Length - _at - 4) throw Cut("the header");
        int start = _at;
        string version = Text("the game version");
        string content = Text("the content hash");
        int seed = ReplayBytes.UnZigZag(VarUInt("the seed"));
        var options = new List<KeyValuePair<string, string>>();
        uint optionCount = Count("options", MaxOptions);
        for (int i = 0; i < optionCount; i++) options.Add(new(Text("an option's name"), Text("an option's value")));
        var files = new List<KeyValuePair<string, byte[]>>();
        uint fileCount = Count("start files", MaxStartFiles);
        for (int i = 0; i < fileCount; i++)
        {
            string path = Text("a start file's name");
            if (!IsSafeRelativePath(path)) throw Bad($"the start file name \"{path}\" is not a plain path inside the data folder");
            files.Add(new(path, Blob("a start file", (int)length)));
        }
        if (_at - start != length) throw Bad($"the header holds {_at - start} bytes where it says {length}");
        uint expected = ReplayBytes.Check(ReplayBytes.CheckStart, _bytes.AsSpan(start, (int)length));
        if (UInt32("the header's check value") != expected) throw Bad("the header is damaged (its check value does not match)");
        return new ReplayHeader { Format = format, GameVersion = version, ContentHash = content, Seed = seed, Options = options, StartFiles = files };
    }

    /// <summary>
    /// Reads the next frame into <paramref name="frame"/> (its input) and <paramref name="completions"/> (what
    /// its async phase must complete). False at the end of the run, or at the cut of a file cut short.
    /// </summary>
    public bool ReadFrame(InputFrame frame, FrameCompletions completions)
    {
        if (_at == _checkFrom && !ReachedEnd && !WasCut) VerifyStretch();
        return Next(frame, completions);
    }

    /// <summary>
    /// Reads the stretch that begins here on to its check value and comes back: a changed byte is refused
    /// before any frame of its stretch is played, not found only after it has steered the replay (a
    /// damaged continuation would otherwise be waited for, then told as a divergence).
    /// </summary>
    private void VerifyStretch()
    {
        var saved = (_at, _recordStart, _check, _checkFrom, Frames, StateHash);
        _scratchPrevious.CopyFrom(_previous);
        try
        {
            while (Next(_scratchFrame, _scratchCompletions) && StateHash is null) { }
        }
        finally
        {
            (_at, _recordStart, _check, _checkFrom, Frames, StateHash) = saved;
            (WasCut, ReachedEnd) = (false, false);
            _previous.CopyFrom(_scratchPrevious);
        }
    }

    private readonly InputFrame _scratchPrevious = new(), _scratchFrame = new();
    private readonly FrameCompletions _scratchCompletions = new(replaying: true);

    private bool Next(InputFrame frame, FrameCompletions completions)
    {
        StateHash = null;
        if (ReachedEnd) return false;
        if (_at == _bytes.Length) return CutHere();
        _recordStart = _at;
        try { return ReadRecord(frame, completions); }
        catch (CutShort)
        {
            // A record cut part way through: the run was killed while writing it.
            _at = _recordStart;
            return CutHere();
        }
    }

    /// <summary>
    /// The records ran out before the run's end was read. A file that ends in an end record was not cut:
    /// a changed byte made the records read on past that end, so it is damage.
    /// </summary>
    private bool CutHere()
    {
        if (EndsInEndRecord()) throw Bad($"the frames since byte {_checkFrom} are damaged (they read on past the run's end, which the file holds)");
        WasCut = true;
        return false;
    }

    /// <summary>The file's last bytes are an end record: the End flag, a frame count and a check value.</summary>
    private bool EndsInEndRecord()
    {
        var flag = new RecordBuffer();
        flag.VarUInt((uint)ReplayRecordFlags.End);
        var end = flag.Span;
        int flagLength = end.Length;
        for (int countLength = 1; countLength <= 5; countLength++)
        {
            int at = _bytes.Length - 4 - countLength - flagLength;
            if (at < _checkFrom) break;
            if (!_bytes.AsSpan(at, flagLength).SequenceEqual(end)) continue;
            var count = _bytes.AsSpan(at + flagLength, countLength);
            if (count[^1] < 0x80 && count[..^1].IndexOfAnyInRange((byte)0, (byte)0x7f) < 0) return true;
        }
        return false;
    }

    private bool ReadRecord(InputFrame frame, FrameCompletions completions)
    {
        var flags = (ReplayRecordFlags)VarUInt("a frame's contents");
        if ((flags & ~ReplayRecordFlags.All) != 0) throw Bad($"a frame's contents name parts unknown to this build ({(int)flags:x})");
        if (flags.HasFlag(ReplayRecordFlags.End))
        {
            if (flags != ReplayRecordFlags.End) throw Bad("the end of the run is mixed with a frame");
            uint count = VarUInt("the frame count");
            // A whole count that is wrong is damage even when the check value after it is missing: a cut leaves no whole count.
            if (count != Frames && _bytes.Length - _at >= 4) EndStretch();
            if (count != Frames) throw Bad($"the end says {count} frames where {Frames} were read");
            EndStretch();
            ReachedEnd = true;
            return false;
        }
        var p = _previous;
        frame.BeginFrame();
        frame.Dt = flags.HasFlag(ReplayRecordFlags.Dt) ? Float("a frame's length") : p.Dt;
        if (!float.IsFinite(frame.Dt) || frame.Dt < 0f || frame.Dt > 1f) throw Bad($"a frame's length of {frame.Dt} s");
        if (flags.HasFlag(ReplayRecordFlags.Area))
        {
            int x = Int("the game area"), y = Int("the game area"), w = Int("the game area"), h = Int("the game area");
            var scale = new Vector2(Float("the render scale"), Float("the render scale"));
            if (w <= 0 || h <= 0 || w > 32768 || h > 32768) throw Bad($"a game area of {w}x{h}");
            if (!(scale.X > 0f && scale.X < 64f && scale.Y > 0f && scale.Y < 64f)) throw Bad($"a render scale of {scale}");
            frame.SetGameArea(x, y, w, h, scale);
        }
        else
        {
            if (Frames == 0) throw Bad("the first frame has no game area");
            frame.SetGameArea(p.AreaX, p.AreaY, p.AreaWidth, p.AreaHeight, p.RenderScale);
        }
        frame.Away = flags.HasFlag(ReplayRecordFlags.AwayToggled) ? !p.Away : p.Away;
        frame.Mouse = flags.HasFlag(ReplayRecordFlags.Mouse) ? new Vector2(Float("the mouse"), Float("the mouse")) : p.Mouse;
        frame.MouseLeftDown = flags.HasFlag(ReplayRecordFlags.MouseButtonToggled) ? !p.MouseLeftDown : p.MouseLeftDown;
        if (flags.HasFlag(ReplayRecordFlags.Wheel)) frame.MouseWheel = Float("the mouse wheel");
        if (flags.HasFlag(ReplayRecordFlags.TouchPoints))
        {
            uint n = Count("touch points", InputFrame.MaxTouchPoints);
            for (int i = 0; i < n; i++) frame.AddTouchPoint(Int("a touch point"), new Vector2(Float("a touch point"), Float("a touch point")));
        }
        else for (int i = 0; i < p.TouchPointCount; i++) frame.AddTouchPoint(p.TouchId(i), p.TouchPosition(i));
        if (flags.HasFlag(ReplayRecordFlags.KeyPresses))
        {
            uint n = Count("key presses", InputFrame.MaxKeyPresses);
            for (int i = 0; i < n; i++) frame.AddKeyPress(Int("a key press"));
        }
        if (flags.HasFlag(ReplayRecordFlags.HeldKeys))
        {
            uint n = Count("held keys", InputFrame.MaxHeldKeys);
            for (int i = 0; i < n; i++) frame.AddHeldKey(Int("a held key"));
        }
        else for (int i = 0; i < p.HeldKeyCount; i++) frame.AddHeldKey(p.HeldKey(i));
        if (flags.HasFlag(ReplayRecordFlags.Pad))
        {
            byte available = Byte("the gamepad");
            if (available > 1) throw Bad("the gamepad's state");
            frame.PadAvailable = available == 1;
            frame.PadDown = UInt32("the gamepad");
            frame.PadPressed = UInt32("the gamepad");
            frame.PadRightX = Float("the gamepad");
            frame.PadRightY = Float("the gamepad");
        }
        else
        {
            frame.PadAvailable = p.PadAvailable;
            frame.PadDown = p.PadDown;
            frame.PadPressed = p.PadPressed;
            frame.PadRightX = p.PadRightX;
            frame.PadRightY = p.PadRightY;
        }
        if (flags.HasFlag(ReplayRecordFlags.Events))
        {
            uint n = Count("touch events", MaxEvents);
            for (int i = 0; i < n; i++)
            {
                byte kind = Byte("a touch event");
                if (kind > (byte)TouchEventKind.Wheel) throw Bad($"a touch event of kind {kind}");
                int id = Int("a touch event");
                var at = (TouchEventKind)kind == TouchEventKind.Release ? Vector2.Zero : new Vector2(Float("a touch event"), Float("a touch event"));
                float notches = (TouchEventKind)kind == TouchEventKind.Wheel ? Float("a touch event") : 0f;
                frame.Events.Add(new TouchEvent((TouchEventKind)kind, id, at, notches));
            }
        }
        completions.Clear();
        if (flags.HasFlag(ReplayRecordFlags.Delays))
        {
            uint n = Count("ended delays", MaxCompletions);
            for (int i = 0; i < n; i++) completions.AddDelay(VarUInt("an ended delay"));
        }
        if (flags.HasFlag(ReplayRecordFlags.Continuations))
        {
            uint n = Count("continuations", MaxCompletions);
            for (int i = 0; i < n; i++) completions.AddContinuation(UInt32("a continuation"));
        }
        if (flags.HasFlag(ReplayRecordFlags.Checkpoint))
        {
            uint frameNumber = VarUInt("a checkpoint");
            if (frameNumber != Frames) throw Bad($"a checkpoint says frame {frameNumber}");
            StateHash = UInt64("a checkpoint");
            EndStretch();
        }
        else _check = ReplayBytes.Check(_check, _bytes.AsSpan(_recordStart, _at - _recordStart));
        p.CopyFrom(frame);
        Frames++;
        return true;
    }

    /// <summary>A check value closes a stretch of records: it must match the bytes since the last one.</summary>
    private void EndStretch()
    {
        uint check = ReplayBytes.Check(_check, _bytes.AsSpan(_recordStart, _at - _recordStart));
        uint stored = UInt32("a check value");
        if (stored != check) throw Bad($"the frames since byte {_checkFrom} are damaged (their check value does not match)");
        _check = ReplayBytes.CheckStart;
        _checkFrom = _at;
    }

    private static bool IsSafeRelativePath(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains('\\') && !path.Contains('\0')
        && path.Split('/').All(part => part.Length > 0 && part != "." && part != "..");

    // --- the pieces; a read past the end is a cut, a value out of range is damage ---

    private sealed class CutShort : Exception;

    private Exception Cut(string what) => Frames == 0 && _recordStart == 0
        ? new ReplayFormatException($"{_name}, byte {_at}: the file ends inside {what}.")
        : new CutShort();

    private ReplayFormatException Bad(string what) =>
        new($"{_name}, byte {_recordStart}{(Header is null ? " (header)" : $" (frame {Frames})")}: not a valid recording: {what}.");

    private byte Byte(string what)
    {
        if (_at >= _bytes.Length) throw Cut(what);
        return _bytes[_at++];
    }

    private uint VarUInt(string what)
    {
        uint v = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = Byte(what);
            if (shift == 28 && b > 0x0f) throw Bad($"{what} is not a number");
            // Numbers are written in their shortest form: a last byte of 0 after others was changed.
            if (b == 0 && shift > 0) throw Bad($"{what} is not a number as written");
            v |= (uint)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
    }

    private int Int(string what) => ReplayBytes.UnZigZag(VarUInt(what));

    private uint Count(string what, int max)
    {
        uint n = VarUInt(what);
        if (n > max) throw Bad($"{n} {what} where a frame holds at most {max}");
        return n;
    }

    private uint UInt32(string what)
    {
        if (_bytes.Length - _at < 4) throw Cut(what);
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(_at));
        _at += 4;
        return v;
    }

    private ulong UInt64(string what)
    {
        if (_bytes.Length - _at < 8) throw Cut(what);
        ulong v = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(_bytes.AsSpan(_at));
        _at += 8;
        return v;
    }

    private float Float(string what) => BitConverter.UInt32BitsToSingle(UInt32(what));

    private byte[] Blob(string what, int max)
    {
        uint n = VarUInt(what);
        if (n > max) throw Bad($"{what} of {n} bytes");
        if (_bytes.Length - _at < n) throw Cut(what);
        var b = _bytes.AsSpan(_at, (int)n).ToArray();
        _at += (int)n;
        return b;
    }

    private string Text(string what)
    {
        var bytes = Blob(what, MaxText);
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw Bad($"{what} is not UTF-8 text"); }
    }
}
