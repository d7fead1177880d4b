using Runeway.Game.Assets;

namespace Runeway.Game.Tests.Assets;

/// <summary>
/// A content folder holding what is not a content file (a pipe, a device, a huge file, a name with
/// a line break): the load is refused in one line naming the file, and never hangs or fills memory.
/// </summary>
public sealed class ContentOddFilesTests : WorldTest
{
    private readonly TempFolder _temp = new();

    private string Content => _temp.File("content");

    public override void Dispose()
    {
        _temp.Dispose();
        base.Dispose();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public static TheoryData<string, string, string> OddFiles => new()
    {
        // what, file, the problem told
        { "a named pipe", "panels/odd.json", ": is a named pipe (FIFO), not a regular file; it is not read" },
        { "a link to /dev/zero", "panels/odd.json", ": is a character device, not a regular file; it is not read" },
        { "a file beyond the limit", "panels/odd.json", $": is more than {ContentFiles.MaxFileBytes} bytes long" },
        { "a name with a line break", "panels/odd\nname.json", ": is not valid JSON" },
        { "a level named with a line break", "levels/odd\nlevel.json", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(OddFiles))]
    public void An_odd_file_in_the_content_is_refused_in_one_line_naming_it(string what, string file, string problem)
    {
        Skip.If(NamedPipes.WhyNot is not null, NamedPipes.WhyNot);
        GameTemplates.Register(World);
        CopyFolder(GameSetup.DefaultContentFolder, Content);
        string path = Path.Combine(Content, file);
        switch (what)
        {
            case "a named pipe": NamedPipes.Make(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a file beyond the limit": File.WriteAllText(path, "{" + new string(' ', (int)ContentFiles.MaxFileBytes) + "}"); break;
            case "a name with a line break": File.WriteAllText(path, "{"); break;
            default: File.Copy(Directory.GetFiles(Path.Combine(Content, "levels"), "level_*.json")[0], path); break;
        }

        ContentException error = null!;
        NamedPipes.RunWithin(20, $"loading content with {what}", () => error = Assert.Throws<ContentException>(() => GameAssets.Load(Content)), path);

        string shown = file.Replace("\n", "\\n");
        Assert.DoesNotContain('\n', error.Message);
        if (what.StartsWith("a level", StringComparison.Ordinal))
        {
            // Left out of the order: the message names the level's file, escaped.
            Assert.Contains(shown, error.Message);
            return;
        }
        Assert.Equal(file, error.File);
        Assert.Equal(shown + problem, error.Message[..(shown.Length + problem.Length)]);
    }
}
