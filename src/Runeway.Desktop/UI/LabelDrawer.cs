using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Text;
using Runeway.Engine.UI;

namespace Runeway.Desktop.UI;

/// <summary>
/// Labels: their colour runs laid out inside the element (wrapping, alignment) in canvas units,
/// then drawn through the element's turn and scale.
/// </summary>
internal sealed class LabelDrawer
{
    private readonly TextDrawer _text;
    private readonly TextLayout _layout = new();
    private int[] _codepoints = new int[256];
    private float[] _advances = new float[256];
    private Color[] _colors = new Color[256];

    public LabelDrawer(TextDrawer text) => _text = text;

    public int TargetHeight { get; set; }

    /// <summary>How the label's text lies in its box, in canvas units: its widest line, and the height of its lines.</summary>
    public (float Widest, float Height, int Lines) Measure(Label label)
    {
        if (Lay(label, out _, out _) is not { } lines) return (0f, 0f, 0);
        float widest = 0f;
        for (int l = 0; l < lines.Count; l++) widest = MathF.Max(widest, lines[l].Width);
        return (widest, lines.Count * label.FontSize * TextDrawer.LineHeight, lines.Count);
    }

    /// <summary>Gathers the label's characters with their advances and colours, and breaks them into lines; null when nothing is drawn.</summary>
    private IReadOnlyList<TextLayout.Line>? Lay(Label label, out FontFace face, out float pixelsPerUnit)
    {
        face = null!;
        var runs = label.Runs;
        var rt = label.RectTransform;
        var m = rt.LocalToScreen;
        pixelsPerUnit = new Vector2(m.M11, m.M12).Length();
        float size = label.FontSize;
        if (runs.Count == 0 || size <= 0 || pixelsPerUnit <= 0) return null;
        face = _text.Fonts.Face(size * pixelsPerUnit);
        var tint = label.TintColor;

        int n = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = (run.Color * tint).ToRaylib();
            var text = run.Text.AsSpan();
            for (int i = 0; i < text.Length; i++)
            {
                int cp = TextDrawer.CodepointAt(text, ref i);
                if (cp == '\r') continue;
                Grow(n + 1);
                _codepoints[n] = cp;
                _advances[n] = cp == '\n' ? 0 : face.Advance(face.Glyph(cp), size);
                _colors[n] = color;
                n++;
            }
        }
        _layout.Break(_codepoints.AsSpan(0, n), _advances.AsSpan(0, n), rt.LocalRect.Width, label.WordWrap);
        return _layout.Lines;
    }

    public void Draw(Label label)
    {
        if (Lay(label, out var face, out float pixelsPerUnit) is not { } lines) return;
        var rt = label.RectTransform;
        var m = rt.LocalToScreen;
        float size = label.FontSize;
        var rect = rt.LocalRect;
        float lineHeight = size * TextDrawer.LineHeight;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        // Local space has y up; lines go down from the top of the block.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };

        // Draw in the element's own space: rlgl applies the turn and scale to every glyph.
        var origin = rt.LocalToScreenPoint(Vector2.Zero);
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, TargetHeight - origin.Y, 0);
        Rlgl.Rotatef(-angle, 0, 0, 1);
        Rlgl.Scalef(pixelsPerUnit, pixelsPerUnit, 1);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            float y = -(top - l * lineHeight);
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = _codepoints[i];
                if (cp != ' ' && _colors[i].A > 0)
                {
                    int glyph = face.Glyph(cp);
                    Raylib.DrawTextCodepoint(face.Font, face.CodepointOf(glyph), new Vector2(x, y), size, _colors[i]);
                }
                x += _advances[i];
            }
        }
        Rlgl.PopMatrix();
    }

    private void Grow(int needed)
    {
        if (needed <= _codepoints.Length) return;
        int size = Math.Max(needed, _codepoints.Length * 2);
        Array.Resize(ref _codepoints, size);
        Array.Resize(ref _advances, size);
        Array.Resize(ref _colors, size);
    }
}
