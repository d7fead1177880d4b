namespace Runeway.Desktop.Text;

public enum FontStyle { Regular, Bold }

/// <summary>
/// DejaVu Sans, shipped under content/fonts, loaded lazily at a few pixel sizes with the letters
/// the game writes in: ASCII, Latin-1, Greek and Cyrillic (fonts loaded without a codepoint list
/// draw Cyrillic as question marks).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [20, 40, 80];
    private readonly FontFace?[,] _faces = new FontFace?[2, Sizes.Length];
    private readonly string _folder;

    public FontCache(string fontFolder)
    {
        _folder = fontFolder;
        if (!File.Exists(PathOf(FontStyle.Regular))) throw new FileNotFoundException($"The font file {PathOf(FontStyle.Regular)} is missing.");
    }

    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x370; c <= 0x3FF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        // Punctuation the texts use: dashes, quotes, ellipsis, bullet, arrows.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2116]);
        return list.ToArray();
    }

    private string PathOf(FontStyle style) => Path.Combine(_folder, style == FontStyle.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    /// <summary>The face that draws <paramref name="pixelSize"/> text best: the smallest loaded size not much below it.</summary>
    public FontFace Face(float pixelSize, FontStyle style = FontStyle.Regular)
    {
        int s = 0;
        while (s < Sizes.Length - 1 && Sizes[s] < pixelSize * 0.9f) s++;
        return _faces[(int)style, s] ??= new FontFace(PathOf(style), Sizes[s], Codepoints);
    }

    public void Dispose()
    {
        foreach (var f in _faces) f?.Dispose();
    }
}
