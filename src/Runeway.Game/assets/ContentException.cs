namespace Runeway.Game.Assets;

/// <summary>Authored content that cannot be used: names the file (relative to the content folder) and the field at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem, Exception? inner = null)
        : base(Compose(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Path of the field inside the file, e.g. "_trackPartInitializerList[2].partSettingsSO"; empty for the file as a whole.</summary>
    public string Field { get; }

    public string Problem { get; }

    /// <summary>
    /// A text taken from a file, fit for a message: cut to 60 characters (never inside a character)
    /// and with control characters escaped, whatever the file holds.
    /// </summary>
    internal static string Show(string text)
    {
        const int max = 60;
        int cut = text.Length <= max ? text.Length : max - 3;
        if (cut < text.Length && cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        var shown = new System.Text.StringBuilder(cut + 8);
        foreach (char c in text.AsSpan(0, cut))
        {
            if (char.IsControl(c)) shown.Append(c == '\n' ? "\\n" : c == '\t' ? "\\t" : $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        if (cut < text.Length) shown.Append("...");
        return shown.ToString();
    }

    private static string Compose(string file, string field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}, field \"{field}\": {problem}";
}
