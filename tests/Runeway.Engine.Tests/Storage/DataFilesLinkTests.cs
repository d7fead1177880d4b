/*
 * Checks where DataFiles lets a path lead when symbolic links are on the way. Each test lays real
 * links between two temporary folders, calls DataFiles, and then looks at the disk with File or
 * Directory to see what really happened. xUnit makes a new instance for each test case, so links
 * made in one case do not meet those of another.
 */
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

/// <summary>Symbolic links below the data folder: followed while they stay inside it, refused when they lead out.</summary>
public sealed class DataFilesLinkTests : IDisposable
{
    /// <summary>
    /// The data folder that _files is rooted in; _outside stands for the rest of the disk.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly TempFolder _outside = new();
    private readonly DataFiles _files;

    public DataFilesLinkTests() => _files = new DataFiles(_folder.Path);

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// The second path comes to the same file once deeper/.. is collapsed, so a detour through ..
    /// must not get past the link check.
    /// </summary>
    [Theory]
    [InlineData("itemData/itemData_mx_3.dt")]
    [InlineData("itemData/deeper/../itemData_mx_3.dt")]
    public async Task A_folder_link_that_leads_outside_is_refused_and_nothing_is_written_there(string path)
    {
        Directory.CreateSymbolicLink(_folder.File("itemData"), _outside.Path);

        var e = await Assert.ThrowsAsync<ArgumentException>(() => _files.WriteAllTextAsync(path, "x"));
        Assert.Contains("through a link", e.Message);
        Assert.Contains(_outside.Path, e.Message);
        await Assert.ThrowsAsync<ArgumentException>(() => _files.ReadAllTextAsync(path));
        Assert.Throws<ArgumentException>(() => _files.CreateDirectory("itemData/deeper"));
        Assert.Throws<ArgumentException>(() => _files.FileExists(path));
        // Refusal has to come before any work: neither the file nor the folder deeper may have
        // been created behind the link.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_outside.Path));
    }

    [Fact]
    public async Task A_file_link_to_a_file_outside_is_refused_for_reading_and_writing()
    {
        string secret = _outside.File("secret.txt");
        File.WriteAllText(secret, "not the game's");
        File.CreateSymbolicLink(_folder.File("a.dt"), secret);

        await Assert.ThrowsAsync<ArgumentException>(() => _files.ReadAllTextAsync("a.dt"));
        await Assert.ThrowsAsync<ArgumentException>(() => _files.WriteAllTextAsync("a.dt", "x"));
        // The unchanged text shows that the refused write did not even truncate the target.
        Assert.Equal("not the game's", File.ReadAllText(secret));
    }

    [Fact]
    public async Task A_chain_of_links_that_comes_back_inside_is_followed()
    {
        // itemData -> outside/hop -> the data folder's real "store": out and back in.
        Directory.CreateDirectory(_folder.File("store"));
        Directory.CreateSymbolicLink(_outside.File("hop"), _folder.File("store"));
        Directory.CreateSymbolicLink(_folder.File("itemData"), _outside.File("hop"));
        // A relative target is resolved from the folder that holds the link, so this one means
        // store inside the data folder.
        Directory.CreateSymbolicLink(_folder.File("relative"), "store");

        await _files.WriteAllTextAsync("itemData/a.dt", "through the hop");
        await _files.WriteAllTextAsync("relative/b.dt", "relative link");

        Assert.Equal("through the hop", File.ReadAllText(_folder.File("store/a.dt")));
        Assert.Equal("relative link", File.ReadAllText(_folder.File("store/b.dt")));
    }

    [Fact]
    public async Task The_data_folder_itself_may_be_a_link()
    {
        // The root is itself reached through a link here. Files resolve to paths under _folder, so
        // comparing them with the unresolved root would make a.dt look as if it lay outside.
        string linked = _outside.File("linked-data");
        Directory.CreateSymbolicLink(linked, _folder.Path);
        var files = new DataFiles(linked);

        await files.WriteAllTextAsync("a.dt", "x");

        Assert.Equal("x", File.ReadAllText(_folder.File("a.dt")));
    }

    [Fact]
    public void A_loop_of_links_is_refused_with_a_message()
    {
        // A link may be created before its target exists, which is what makes the loop possible.
        // FileExists must then throw, not answer false.
        File.CreateSymbolicLink(_folder.File("a"), _folder.File("b"));
        File.CreateSymbolicLink(_folder.File("b"), _folder.File("a"));

        var e = Assert.Throws<ArgumentException>(() => _files.FileExists("a"));
        Assert.Contains("links", e.Message);
    }
}
