namespace Runeway.Desktop.Tests;

/// <summary>The last lines of a child's stdout, stderr and log.txt, for a failure message that says what it did last.</summary>
internal static class OutputTail
{
    public const int Lines = 12;

    public static string Describe(string stdout, string stderr, string? dataDir)
    {
        var text = new System.Text.StringBuilder();
        Section(text, "stderr", stderr);
        Section(text, "stdout", stdout);
        if (dataDir is null) text.Append("log.txt: no --data-dir given\n");
        else
        {
            string log = Path.Combine(dataDir, "log.txt");
            if (File.Exists(log)) Section(text, log, ReadShared(log));
            else text.Append($"{log}: none was written\n");
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>The last <paramref name="count"/> non-empty lines.</summary>
    public static IReadOnlyList<string> Last(string text, int count = Lines)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines[Math.Max(0, lines.Length - count)..];
    }

    private static void Section(System.Text.StringBuilder text, string name, string content)
    {
        var last = Last(content);
        if (last.Count == 0)
        {
            text.Append($"{name}: (empty)\n");
            return;
        }
        int total = content.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        text.Append(total > last.Count ? $"{name}, last {last.Count} of {total} lines:\n" : $"{name}:\n");
        foreach (var line in last) text.Append("  ").Append(line).Append('\n');
    }

    // The log may still be open in a process that is being killed.
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException e) { return $"(could not be read: {e.Message})"; }
    }
}
