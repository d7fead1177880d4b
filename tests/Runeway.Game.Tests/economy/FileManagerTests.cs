/*
 * Runs FileManager against a real folder in the test world's data folder and compares its results
 * with the bytes and file names found there. Saves and reads return tasks, which Run drives to
 * completion by stepping the world. Constructing a FileManager already changes the disk: the
 * folder exists afterwards and leftovers of interrupted saves are gone. Tests that plant a file
 * therefore construct it first, except the one about leftovers. Failed reads come back as null and
 * a failed write as false, with the reason in Warnings; only saving under a bad name throws.
 */
using Runeway.Game.Economy;

namespace Runeway.Game.Tests.Economy;

public sealed class FileManagerTests : WorldTest
{
    /// <summary>
    /// Steps the world between checks instead of blocking on the task, so a completion that needs a
    /// frame can still arrive. The result is taken through GetAwaiter().GetResult(), which rethrows
    /// the task's own exception unwrapped; Assert.Throws&lt;ArgumentException&gt; below would not
    /// accept an AggregateException.
    /// </summary>
    private T? Run<T>(Task<T> task)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the file operation did not finish");
            World.Step(0f);
            Thread.Sleep(1);
        }
        return task.GetAwaiter().GetResult();
    }

    private string Folder(string name) => Path.Combine(World.DataFolder, name);

    [Fact]
    public void A_record_is_one_compact_line_with_its_four_keys_in_order_and_reads_back_the_same()
    {
        var fm = new FileManager("itemData");
        var record = new ItemData { itemID = "mx_3", videoWached = 1 };

        Assert.True(Run(fm.SaveDataToFile("itemData_mx_3", record)));
        var got = Run(fm.GetDataFromFile("itemData_mx_3", typeof(ItemData)));
        Assert.True(got is not null, string.Join("\n", Warnings));

        // Comparing the exact text fixes the spelling and order of the keys and the absence of
        // spaces. The two flags were not set on the record, yet they are written out as false.
        Assert.Equal("""{"itemID":"mx_3","videoWached":1,"purchased":false,"selected":false}""", File.ReadAllText(Path.Combine(Folder("itemData"), "itemData_mx_3.dt")));
        var back = Assert.IsType<ItemData>(Run(fm.GetDataFromFile("itemData_mx_3", typeof(ItemData))));
        Assert.Equal(("mx_3", 1, false, false), (back.itemID, back.videoWached, back.purchased, back.selected));
        // The logged path uses forward slashes on every platform, while Path.Combine gives
        // backslashes on Windows, hence the Replace.
        Assert.Contains(">>>FM>>> Try get data from path " + Path.Combine(Folder("itemData"), "itemData_mx_3.dt").Replace('\\', '/') + ";", Infos);
    }

    [Theory]
    [InlineData("itemData", "itemData")]
    [InlineData("itemData//", "itemData")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_folder_name_loses_its_trailing_separators_and_none_means_the_data_folder_itself(string? given, string expected)
    {
        Directory.CreateDirectory(World.DataFolder); // as the game makes sure at start
        var fm = new FileManager(given);
        Assert.True(Run(fm.SaveDataToFile("rec", new ItemData())), string.Join("\n", Warnings));
        // Path.Combine skips an empty part, so for "" and null this is rec.dt directly in the data
        // folder; for "itemData//" it is itemData/rec.dt.
        Assert.True(File.Exists(Path.Combine(World.DataFolder, expected, "rec.dt")));
        // Made again on an existing folder: nothing changes.
        new FileManager(given);
        Assert.True(File.Exists(Path.Combine(World.DataFolder, expected, "rec.dt")));
    }

    [Fact]
    public void A_name_never_saved_reads_as_null_with_a_warning()
    {
        var fm = new FileManager("itemData");

        Assert.Null(Run(fm.GetDataFromFile("itemData_mx_9", typeof(ItemData))));

        Assert.Contains(Warnings, w => w.StartsWith(">>>FM>>> got error ", StringComparison.Ordinal));
        // A missing file is not treated like a damaged one: the read neither creates a record nor
        // leaves a ".broken-" file behind.
        Assert.Empty(Directory.GetFiles(Folder("itemData")));
    }

    [Fact]
    public void A_missing_key_keeps_its_default_and_unknown_keys_are_ignored()
    {
        var fm = new FileManager("itemData");
        File.WriteAllText(Path.Combine(Folder("itemData"), "a.dt"), """{"itemID":"mx_1","purchased":true,"colour":"red"}""");

        var back = Assert.IsType<ItemData>(Run(fm.GetDataFromFile("a", typeof(ItemData))));

        // Only itemID and purchased were in the file; the 0 and the last false are the defaults of
        // a new ItemData, and "colour" has no effect.
        Assert.Equal(("mx_1", 0, true, false), (back.itemID, back.videoWached, back.purchased, back.selected));
    }

    [Fact]
    public void A_second_save_replaces_the_whole_file()
    {
        var fm = new FileManager("itemData");
        // The first record is much longer than the second, so writing over it without cutting the
        // file would leave a tail of x's after the closing brace.
        Run(fm.SaveDataToFile("a", new ItemData { itemID = new string('x', 300) }));
        Run(fm.SaveDataToFile("a", new ItemData { itemID = "s" }));

        Assert.Equal("""{"itemID":"s","videoWached":0,"purchased":false,"selected":false}""", File.ReadAllText(Path.Combine(Folder("itemData"), "a.dt")));
        // A single file also means that no temporary file of either save stays beside the record.
        Assert.Single(Directory.GetFiles(Folder("itemData")));
    }

    /// <summary>
    /// The label serves only as the message when an assertion fails. The "wrong kind" case is
    /// well-formed JSON, so it is rejected only when the value is fitted to the record's type, not
    /// by the syntax.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut short", "{\"itemID\":\"mx_1\",\"purch"u8.ToArray() },
        { "not JSON", "purchased"u8.ToArray() },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "a value of the wrong kind", "{\"itemID\":\"mx_1\",\"purchased\":\"yes\"}"u8.ToArray() },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_null_and_is_kept_byte_for_byte_under_a_new_name(string what, byte[] bytes)
    {
        var fm = new FileManager("itemData");
        string path = Path.Combine(Folder("itemData"), "itemData_mx_1.dt");
        File.WriteAllBytes(path, bytes);

        Assert.Null(Run(fm.GetDataFromFile("itemData_mx_1", typeof(ItemData))));

        Assert.False(File.Exists(path), what);
        // The file is moved, not copied: the old name is free for a new save, and the damaged
        // content can still be examined under the new one.
        string aside = Assert.Single(Directory.GetFiles(Folder("itemData"), "itemData_mx_1.dt.broken-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Warnings, w => w.Contains(aside, StringComparison.Ordinal) && w.Contains("itemData_mx_1.dt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_longer_than_any_record_is_refused_without_being_read_whole()
    {
        var fm = new FileManager("itemData");
        string path = Path.Combine(Folder("itemData"), "big.dt");
        // One byte over the limit. A file refused for its length is set aside under a ".broken-"
        // name too, not deleted.
        File.WriteAllBytes(path, new byte[FileManager.MaxFileBytes + 1]);

        Assert.Null(Run(fm.GetDataFromFile("big", typeof(ItemData))));
        Assert.Single(Directory.GetFiles(Folder("itemData"), "big.dt.broken-*"));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_a_record_is_refused_at_once_instead_of_hanging()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are made with mkfifo");
        var fm = new FileManager("itemData");
        string path = Path.Combine(Folder("itemData"), "itemData_mx_1.dt");
        // Nothing opens this pipe for writing, and a plain open for reading would wait until
        // somebody did, so the read has to notice the file's kind first.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        Skip.IfNot(File.Exists(path), "mkfifo did not make the pipe");

        Assert.Null(Run(fm.GetDataFromFile("itemData_mx_1", typeof(ItemData))));
        Assert.Contains(Warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../prefs")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("a\nb")]
    [InlineData("")]
    public void A_name_that_is_not_one_plain_file_name_is_refused(string name)
    {
        var fm = new FileManager("itemData");

        // Saving and reading differ here: a bad name throws on a save, but on a read it gives null
        // like any other failure.
        Assert.Throws<ArgumentException>(() => Run(fm.SaveDataToFile(name, new ItemData())));
        Assert.Null(Run(fm.GetDataFromFile(name, typeof(ItemData))));
        // From inside itemData, "../prefs" would lead to this very path, one folder up.
        Assert.False(File.Exists(Path.Combine(World.DataFolder, "prefs.dt")));
    }

    [Fact]
    public void A_save_into_a_folder_removed_meanwhile_reports_false_with_the_failure()
    {
        var fm = new FileManager("itemData");
        // This overload deletes only an empty folder, which holds because nothing has been saved
        // yet. The save does not make the folder again; the caller learns of the loss from the
        // returned false, not from an exception.
        Directory.Delete(Folder("itemData"));

        Assert.False(Run(fm.SaveDataToFile("a", new ItemData())));
        Assert.NotEmpty(Warnings);
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_save_are_cleared_when_the_store_opens()
    {
        Directory.CreateDirectory(Folder("itemData"));
        string leftover = Path.Combine(Folder("itemData"), "itemData_mx_1.dt.tmp-0123456789ab");
        File.WriteAllText(leftover, "{\"itemID\":");

        // The leftover had to be planted before this call. No frame is stepped afterwards, so the
        // clearing must be finished when the constructor returns.
        new FileManager("itemData");

        Assert.False(File.Exists(leftover));
    }
}
