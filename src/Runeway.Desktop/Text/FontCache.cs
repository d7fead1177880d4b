namespace Runeway.Desktop.Text;

public enum FontStyle { Regular, Bold }

/// <summary>
/// DejaVu Sans, shipped under content/fonts, at a few pixel sizes with the letters the game writes
/// in: ASCII, Latin-1 with œ, modern Greek and Russian (fonts loaded without a codepoint list draw Cyrillic as
/// question marks). With <c>prepare</c> every face's glyphs are rasterized on worker threads from
/// the start (no window needed), and the faces are made from them when first asked for or by
/// <see cref="MakeAll"/>; otherwise each face is loaded when first asked for.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [20, 40, 80];
    private readonly FontFace?[,] _faces = new FontFace?[2, Sizes.Length];
    private readonly Task<PreparedFont>?[,] _prepared = new Task<PreparedFont>?[2, Sizes.Length];
    private readonly string _folder;

    public FontCache(string fontFolder, bool prepare = false)
    {
        _folder = fontFolder;
        if (!File.Exists(PathOf(FontStyle.Regular))) throw new FileNotFoundException($"The font file {PathOf(FontStyle.Regular)} is missing.");
        if (!prepare) return;
        for (int style = 0; style < 2; style++)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                string path = PathOf((FontStyle)style);
                int size = Sizes[s];
                _prepared[style, s] = Task.Run(() => PreparedFont.Load(path, size, Codepoints));
            }
        }
    }

    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // French writes œ (and Œ), which Latin-1 lacks.
        list.AddRange([0x152, 0x153]);
        // Modern Greek (the letters with and without their accents; not the archaic and Coptic ones).
        list.Add(0x386);
        for (int c = 0x388; c <= 0x3CE; c++)
        {
            if (c is not (0x38B or 0x38D or 0x3A2)) list.Add(c);
        }
        // Russian: А to я, Ё and ё. The rest of the Cyrillic block (other languages' letters) is left out: with it every
        // face's atlas was twice the size, and no text of the game writes them.
        list.AddRange([0x401, 0x451]);
        for (int c = 0x410; c <= 0x44F; c++) list.Add(c);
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
        return _faces[(int)style, s] ??= Make((int)style, s);
    }

    private FontFace Make(int style, int s)
    {
        if (_prepared[style, s] is not { } task) return new FontFace(PathOf((FontStyle)style), Sizes[s], Codepoints);
        _prepared[style, s] = null;
        return new FontFace(task.GetAwaiter().GetResult(), Codepoints);
    }

    /// <summary>
    /// Makes every face no text has asked for yet (waiting for its glyphs if they are still being
    /// rasterized), so none is made in a frame that shows it. Returns how many were made.
    /// </summary>
    public int MakeAll()
    {
        int made = 0;
        for (int style = 0; style < 2; style++)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                if (_faces[style, s] is not null) continue;
                _faces[style, s] = Make(style, s);
                made++;
            }
        }
        return made;
    }

    /// <summary>
    /// Makes one face whose glyphs are ready and that no text has asked for yet, the regular ones first, without
    /// waiting for any; false when there is none (the start does it while the window waits for the world).
    /// </summary>
    public bool MakeOneReady()
    {
        for (int style = 0; style < 2; style++)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                if (_faces[style, s] is not null || _prepared[style, s] is not { IsCompletedSuccessfully: true }) continue;
                _faces[style, s] = Make(style, s);
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var f in _faces) f?.Dispose();
        foreach (var t in _prepared)
        {
            // A face prepared and never made: its glyphs are freed once the worker is done.
            if (t is null) continue;
            try { t.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { }
        }
    }
}
