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

    /// <summary>Records one frame: the wall time between frames and the time spent on the frame's work.</summary>
    public void Record(float secondsBetweenFrames, double workMilliseconds)
    {
        _frameTimes[_frameIndex++ % _frameTimes.Length] = secondsBetweenFrames;
        WorkMilliseconds = WorkMilliseconds <= 0 ? workMilliseconds : WorkMilliseconds * 0.9 + workMilliseconds * 0.1;
    }

    public double WorkMilliseconds { get; private set; }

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

    public void DrawStats(int height, int objectCount)
    {
        float size = Math.Max(14f, height / 64f);
        float pad = size * 0.5f;
        var box = new Rectangle(pad, pad, size * 11f, size * 3.9f);
        Raylib.DrawRectangleRec(box, new Color(0, 0, 0, 170));
        var pos = new Vector2(pad * 2, pad * 1.5f);
        DrawLine(pos, size, $"{FramesPerSecond:0} fps");
        pos.Y += size * TextDrawer.LineHeight;
        DrawLine(pos, size, $"frame {WorkMilliseconds:0.00} ms");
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
