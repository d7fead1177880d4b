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

    private static string Compose(string file, string field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}, field \"{field}\": {problem}";
}
