using Runeway.Engine.Mathematics;

namespace Runeway.Engine.UI;

/// <summary>A piece of label text drawn in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Splits text with <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c> markup (also #RRGGBB, a few colour
/// names, quoted values, nesting) into runs. Anything that is not a matched pair of colour tags
/// (unknown tags, bad colour values, an opening tag never closed, a stray closing tag) stays in
/// the text as written. Never throws.
/// </summary>
public static class ColorMarkup
{
    private const string CloseTag = "</color>";

    /// <summary>
    /// Runs of <paramref name="text"/>; untagged text has <paramref name="baseColor"/>. A tag's
    /// colour keeps its own alpha times the base alpha, so fading a label fades its coloured parts too.
    /// </summary>
    public static List<TextRun> Parse(string? text, Color baseColor)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;

        // First find which opening tags have a closing partner; only those count as markup.
        var opens = new List<(int Start, int End, Color Color)>();
        var closes = new List<(int Start, int OpenIndex)>();
        var stack = new Stack<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            if (TryReadOpen(text, i, out int end, out var color))
            {
                stack.Push(opens.Count);
                opens.Add((i, end, color));
                i = end - 1;
            }
            else if (string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0 && stack.Count > 0)
            {
                closes.Add((i, stack.Pop()));
                i += CloseTag.Length - 1;
            }
        }
        var matched = new bool[opens.Count];
        foreach (var c in closes) matched[c.OpenIndex] = true;

        // Then walk the text once more, switching colours at the matched tags.
        var colors = new Stack<Color>();
        var current = baseColor;
        var piece = new System.Text.StringBuilder();
        int openAt = 0, closeAt = 0;
        int pos = 0;
        while (pos < text.Length)
        {
            while (openAt < opens.Count && !matched[openAt]) openAt++;
            int nextOpen = openAt < opens.Count ? opens[openAt].Start : int.MaxValue;
            int nextClose = closeAt < closes.Count ? closes[closeAt].Start : int.MaxValue;
            int next = Math.Min(nextOpen, nextClose);
            if (next == int.MaxValue)
            {
                piece.Append(text, pos, text.Length - pos);
                break;
            }
            piece.Append(text, pos, next - pos);
            Flush(runs, piece, current);
            if (next == nextOpen)
            {
                colors.Push(current);
                var tag = opens[openAt].Color;
                current = tag with { A = tag.A * baseColor.A };
                pos = opens[openAt].End;
                openAt++;
            }
            else
            {
                current = colors.Count > 0 ? colors.Pop() : baseColor;
                pos = next + CloseTag.Length;
                closeAt++;
            }
        }
        Flush(runs, piece, current);
        return runs;
    }

    /// <summary>The text with the matched colour tags taken out.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text, Color.White);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>"&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;".</summary>
    public static string Wrap(string text, Color color) => $"<color=#{color.ToHexRGBA()}>{text}</color>";

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder piece, Color color)
    {
        if (piece.Length == 0) return;
        var s = piece.ToString();
        piece.Clear();
        if (runs.Count > 0 && runs[^1].Color == color) runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
        else runs.Add(new TextRun(s, color));
    }

    /// <summary>Reads "&lt;color=VALUE&gt;" at <paramref name="start"/>; <paramref name="end"/> is just past the '&gt;'.</summary>
    private static bool TryReadOpen(string text, int start, out int end, out Color color)
    {
        end = 0;
        color = default;
        const string prefix = "<color=";
        if (string.Compare(text, start, prefix, 0, prefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int valueStart = start + prefix.Length;
        int close = text.IndexOf('>', valueStart);
        if (close < 0) return false;
        var value = text.AsSpan(valueStart, close - valueStart).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.IndexOf('<') >= 0) return false;
        if (!TryParseValue(value, out color)) return false;
        end = close + 1;
        return true;
    }

    private static bool TryParseValue(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        color = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1, 1, 0),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.647f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => default,
        };
        return color != default;
    }
}
