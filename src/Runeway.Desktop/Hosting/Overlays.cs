using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Text;

namespace Runeway.Desktop.Hosting;

/// <summary>The F3 statistics and the pause screen, drawn over the game area in its pixels.</summary>
internal sealed class Overlays
{
    private readonly TextDrawer _text;
    private readonly char[] _line = new char[96];
    private readonly float[] _frameTimes = new float[60];
    private int _frameIndex;

    public Overlays(TextDrawer text) => _text = text;

    public bool ShowStats { get; set; }

    /// <summary>
    /// Records one frame: the wall time since the previous frame began, and the time spent on the
    /// frame's own work (input, the world's step, the drawing calls) before it is presented.
    /// </summary>
    public void Record(float secondsBetweenFrames, double workMilliseconds)
    {
        _frameTimes[_frameIndex++ % _frameTimes.Length] = secondsBetweenFrames;
        WorkMilliseconds = Smooth(WorkMilliseconds, workMilliseconds);
    }

    /// <summary>
    /// Records how long presenting the last frame took: the GPU finishing the picture, the buffer
    /// swap and any wait for vsync or a frame-rate limit. Work plus this is the time between frames.
    /// </summary>
    public void RecordPresent(double presentMilliseconds) => PresentMilliseconds = Smooth(PresentMilliseconds, presentMilliseconds);

    public double WorkMilliseconds { get; private set; }

    public double PresentMilliseconds { get; private set; }

    private static double Smooth(double average, double sample) => average <= 0 ? sample : average * 0.9 + sample * 0.1;

    /// <summary>Frames shown per second over the last 60 frames, from the wall time between them.</summary>
    public float FramesPerSecond
    {
        get
        {
            int n = Math.Min(_frameIndex, _frameTimes.Length);
            float sum = 0;
            for (int i = 0; i < n; i++) sum += _frameTimes[i];
            return sum > 0 ? n / sum : 0;
        }
    }

    /// <summary>Text size of the statistics: it follows the game area's width, as the game's own screens do.</summary>
    public static float StatsTextSize(int width, int height) => Math.Clamp(Math.Min(width / 40f, height / 72f), 8f, 24f);

    /// <summary>
    /// Where the statistics stand (game pixels, y down): in the top right corner, right of the
    /// hearts and above the tutorial's card, so that they cover none of the game's own screens.
    /// </summary>
    public static Rectangle StatsBox(int width, int height)
    {
        float size = StatsTextSize(width, height);
        float pad = size * 0.4f;
        float w = size * 14.5f, h = size * (3f * TextDrawer.LineHeight) + pad * 2f;
        return new Rectangle(width - pad - w, pad, w, h);
    }

    public void DrawStats(int width, int height, int objectCount)
    {
        float size = StatsTextSize(width, height);
        var box = StatsBox(width, height);
        Raylib.DrawRectangleRec(box, new Color(0, 0, 0, 170));
        float pad = size * 0.4f;
        var pos = new Vector2(box.X + pad, box.Y + pad);
        float fps = FramesPerSecond;
        // Frames per second with the time between frames it comes from, then what that time is made
        // of: the frame's work and its presenting (where vsync and frame limits wait).
        DrawLine(pos, size, $"{fps:0} fps · {(fps > 0 ? 1000f / fps : 0f):0.0} ms/frame");
        pos.Y += size * TextDrawer.LineHeight;
        DrawLine(pos, size, $"work {WorkMilliseconds:0.0} + present {PresentMilliseconds:0.0} ms");
        pos.Y += size * TextDrawer.LineHeight;
        DrawLine(pos, size, $"objects {objectCount}");
    }

    private void DrawLine(Vector2 pos, float size, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] LineBuilder line)
    {
        _text.Draw(_line.AsSpan(0, line.Length), pos, size, new Color(220, 255, 220, 255));
    }

    public void DrawPause(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 150));
        float big = Math.Max(20f, width / 12f), small = Math.Max(14f, width / 30f);
        Centred("Paused", height * 0.45f, big, width, FontStyle.Bold);
        Centred("Press Esc to resume", height * 0.45f + big * 1.5f, small, width, FontStyle.Regular);
    }

    private void Centred(string text, float y, float size, int width, FontStyle style)
    {
        float w = _text.Measure(text, size, style);
        _text.Draw(text, new Vector2((width - w) * 0.5f, y), size, Color.White, style);
    }

    /// <summary>Formats an interpolated line straight into the overlay's buffer (no string is made).</summary>
    [System.Runtime.CompilerServices.InterpolatedStringHandler]
    public ref struct LineBuilder
    {
        private readonly char[] _buffer;

        public LineBuilder(int literalLength, int formattedCount, Overlays owner)
        {
            _buffer = owner._line;
            Length = 0;
        }

        public int Length { get; private set; }

        public void AppendLiteral(string s)
        {
            int n = Math.Min(s.Length, _buffer.Length - Length);
            s.AsSpan(0, n).CopyTo(_buffer.AsSpan(Length));
            Length += n;
        }

        public void AppendFormatted<T>(T value, string? format = null) where T : ISpanFormattable
        {
            if (value.TryFormat(_buffer.AsSpan(Length), out int written, format, CultureInfo.InvariantCulture)) Length += written;
        }
    }
}
