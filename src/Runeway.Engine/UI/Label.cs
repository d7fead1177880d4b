namespace Runeway.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text inside the element's rectangle; colour markup is split into <see cref="Runs"/>.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private List<TextRun>? _runs;
    private string? _plainText;

    /// <summary>The text with its markup, e.g. "Gems: &lt;color=#FFD700FF&gt;12&lt;/color&gt;". Null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _runs = null;
            _plainText = null;
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to stay inside the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>The text in coloured pieces, markup removed; recomputed only after <see cref="Text"/> or the colour changes.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= ColorMarkup.Parse(_text, Color);

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText
    {
        get
        {
            if (_plainText is not null) return _plainText;
            var runs = Runs;
            _plainText = runs.Count switch
            {
                0 => "",
                1 => runs[0].Text,
                _ => string.Concat(runs.Select(r => r.Text)),
            };
            return _plainText;
        }
    }

    protected override void OnColorChanged() => _runs = null;
}
