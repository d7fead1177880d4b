namespace Runeway.Desktop.Text;

/// <summary>
/// Breaks a row of glyph advances into lines: at newlines, and with wrapping at the last space
/// that keeps a line within the width (a word longer than the width gets a line of its own).
/// Reuses its list, so laying out allocates nothing once it has grown.
/// </summary>
internal sealed class TextLayout
{
    public readonly record struct Line(int Start, int End, float Width);

    private readonly List<Line> _lines = new();

    public IReadOnlyList<Line> Lines => _lines;

    public void Break(ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float maxWidth, bool wrap)
    {
        _lines.Clear();
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                _lines.Add(new Line(start, i, width));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advances[i];
            if (wrap && width > maxWidth + 0.01f && cp != ' ' && lastSpace > start)
            {
                _lines.Add(new Line(start, lastSpace, widthAtSpace));
                start = lastSpace + 1;
                width = 0;
                for (int j = start; j <= i; j++) width += advances[j];
                lastSpace = -1;
            }
        }
        _lines.Add(new Line(start, codepoints.Length, width));
        // Trailing spaces do not count towards a line's width (so alignment looks right).
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            int end = line.End;
            float w = line.Width;
            while (end > line.Start && codepoints[end - 1] == ' ') w -= advances[--end];
            _lines[l] = line with { End = end, Width = w };
        }
    }
}
