/*
 * Pins down what callers of DataFiles rely on: UTF-8 text without a mark, saves that replace the
 * whole file or change nothing, and paths that cannot leave the data folder. Each test builds a
 * DataFiles over a fresh temporary folder, acts through it, and where it matters looks at the same
 * folder through File and Directory. WriteHook wraps the stream of a save, which lets
 * FailingStream break it off part way.
 */
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

public sealed class DataFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DataFiles _files;

    public DataFilesTests() => _files = new DataFiles(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Text_round_trips_as_utf8_without_a_byte_order_mark()
    {
        _files.CreateDirectory("itemData");
        const string text = "{\"itemID\":\"mx_3\",\"name\":\"Ёж 🦔\"}";
        await _files.WriteAllTextAsync("itemData/itemData_mx_3.dt", text);

        var bytes = await File.ReadAllBytesAsync(_folder.File("itemData/itemData_mx_3.dt"));
        // Compares raw bytes, since a round trip alone would hide a mark that the writer adds and
        // the reader drops.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), bytes);
        Assert.Equal(text, await _files.ReadAllTextAsync("itemData/itemData_mx_3.dt"));
    }

    [Fact]
    public async Task A_second_write_replaces_the_whole_file()
    {
        // Long first, short second: writing over the start without cutting the file would leave
        // 495 x's after "short".
        await _files.WriteAllTextAsync("a.dt", new string('x', 500));
        await _files.WriteAllTextAsync("a.dt", "short");
        Assert.Equal("short", await _files.ReadAllTextAsync("a.dt"));
    }

    /// <summary>
    /// With 0 the save fails before any byte lands, with 3 after "new".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task A_write_that_fails_part_way_leaves_the_old_content_and_no_temporary_file(int failAfterBytes)
    {
        await _files.WriteAllTextAsync("a.dt", "old content");
        _files.WriteHook = s => new FailingStream(s, failAfterBytes);

        await Assert.ThrowsAsync<IOException>(() => _files.WriteAllTextAsync("a.dt", "new content that never lands"));

        Assert.Equal("old content", await _files.ReadAllTextAsync("a.dt"));
        // The old file must be alone in the folder; a temporary file left by the failed save would
        // show up here.
        Assert.Equal(["a.dt"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public async Task Writing_into_a_missing_folder_fails_instead_of_creating_it()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => _files.WriteAllTextAsync("gone/a.dt", "x"));
        Assert.False(_files.DirectoryExists("gone"));
    }

    [Fact]
    public async Task Reading_a_missing_file_or_bytes_that_are_not_utf8_fails_with_the_path()
    {
        await Assert.ThrowsAsync<FileNotFoundException>(() => _files.ReadAllTextAsync("never.dt"));
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one, so the bytes between the
        // braces are not UTF-8.
        await File.WriteAllBytesAsync(_folder.File("bad.dt"), [0x7B, 0xC3, 0x28, 0x7D]);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => _files.ReadAllTextAsync("bad.dt"));
        Assert.Contains("bad.dt", e.Message);
    }

    [Fact]
    public async Task Folders_exist_are_created_and_files_deleted()
    {
        // An empty path stands for the data folder itself.
        Assert.True(_files.DirectoryExists(""));
        Assert.False(_files.DirectoryExists("itemData"));
        // Missing parents are created too. Creating again, like deleting again below, must pass
        // quietly.
        _files.CreateDirectory("itemData/deeper");
        _files.CreateDirectory("itemData/deeper");
        Assert.True(_files.DirectoryExists("itemData/deeper"));

        await _files.WriteAllTextAsync("itemData/a.dt", "x");
        Assert.True(_files.FileExists("itemData/a.dt"));
        _files.Delete("itemData/a.dt");
        _files.Delete("itemData/a.dt");
        Assert.False(_files.FileExists("itemData/a.dt"));
    }

    [Fact]
    public async Task Absolute_paths_inside_the_data_folder_are_accepted()
    {
        string absolute = _files.PersistentDataPath + "/itemData";
        _files.CreateDirectory(absolute);
        await _files.WriteAllTextAsync(absolute + "/itemData_mx_3.dt", "x");
        Assert.True(File.Exists(Path.Combine(_folder.Path, "itemData", "itemData_mx_3.dt")));
        // The "deeper" folder does not exist, so ".." is resolved on the text of the path, and the
        // trailing slash is dropped.
        Assert.Equal(Path.Combine(_folder.Path, "itemData"), _files.FullPath("itemData/deeper/../"));
    }

    /// <summary>
    /// The second row goes down one folder and up two, ending just above the root. The last holds a
    /// NUL, which no path may contain.
    /// </summary>
    [Theory]
    [InlineData("../outside.dt")]
    [InlineData("itemData/../../outside.dt")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("a\0b")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
    {
        // Even a mere question about such a path throws; answering false would make it look like a
        // missing file.
        var e = Assert.Throws<ArgumentException>(() => _files.FileExists(path));
        Assert.Contains("data path", e.Message);
        Assert.Throws<ArgumentException>(() => _files.Delete(path));
        Assert.Throws<ArgumentException>(() => _files.CreateDirectory(path));
    }

    [Fact]
    public void A_sibling_folder_that_shares_the_name_prefix_is_outside()
    {
        // As text this path starts with the data folder's own path, so a plain prefix comparison
        // would let it in.
        string sibling = _files.PersistentDataPath + "-other/a.dt";
        Assert.Throws<ArgumentException>(() => _files.FullPath(sibling));
    }
}
