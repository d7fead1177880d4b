/*
 * Compares every string in the shipped text files with the code points the font cache lists, and
 * reports all gaps at once instead of stopping at the first.
 */
using System.Text;
using System.Text.Json;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Text;

namespace Runeway.Desktop.Tests.Text;

/// <summary>The faces hold a glyph for every letter the shipped texts write (a missing one is drawn as a question mark).</summary>
public sealed class FontCodepointsTests
{
    [Fact]
    public void Every_letter_of_every_shipped_text_has_a_glyph()
    {
        // A set, since it is queried once for each character of each text.
        var known = new HashSet<int>(FontCache.Codepoints);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        string folder = Path.Combine(WorldFactory.ContentRoot, "texts");
        string[] files = Directory.GetFiles(folder, "*.json");
        // Without this, an empty folder would pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            foreach (string text in Strings(json.RootElement))
            {
                // Runes join surrogate pairs, so a character above U+FFFF is looked up as one code
                // point. Control characters such as newlines are passed over because they need no
                // glyph.
                foreach (var rune in text.EnumerateRunes())
                {
                    if (!Rune.IsControl(rune) && !known.Contains(rune.Value))
                        missing.Add($"U+{rune.Value:X4} '{rune}' in {Path.GetFileName(file)}: \"{text}\"");
                }
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Walks the JSON recursively and lazily, so it must be consumed before the document is
    /// disposed. Property names are yielded along with values; numbers, booleans and nulls yield
    /// nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (string s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    yield return p.Name;
                    foreach (string s in Strings(p.Value)) yield return s;
                }
                break;
        }
    }
}
