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
        foreach (char c in text.AsSpan(0, cut)) Escape(shown, c);
        if (cut < text.Length) shown.Append("...");
        return shown.ToString();
    }

    /// <summary>
    /// A file name for a message: whole, but with control characters escaped as <see cref="Show"/>
    /// does, so a name holding a newline cannot put a line of its own into the log or onto the screen.
    /// </summary>
    internal static string ShowName(string name)
    {
        if (!name.Any(char.IsControl)) return name;
        var shown = new System.Text.StringBuilder(name.Length + 8);
        foreach (char c in name) Escape(shown, c);
        return shown.ToString();
    }

    private static void Escape(System.Text.StringBuilder shown, char c)
    {
        if (char.IsControl(c)) shown.Append(c == '\n' ? "\\n" : c == '\t' ? "\\t" : $"\\u{(int)c:x4}");
        else shown.Append(c);
    }

    private static string Compose(string file, string field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{ShowName(file)}: {problem}" : $"{ShowName(file)}, field \"{field}\": {problem}";
}
