/*
 * Checks that file reads and copies take regular files up to a byte limit and refuse everything
 * else with a typed exception. Each test lays out its case in a temporary folder, which is
 * disposed after the test, and then puts the same path through `ReadAllBytes`, `ReadAllBytesAsync`
 * or `Copy`, so the ways in must agree on what they refuse. `KindOf` is tested by itself for the
 * classification, with and without following links. The device and pipe tests are skipped where
 * the system does not offer such files.
 */
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

/// <summary>Reads and copies that meet what a damaged disk or a curious user leaves in place of a file.</summary>
public sealed class RegularFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The limit is inclusive: 10 bytes pass a limit of 10 and 11 do not. An empty file passes even
    /// a limit of 0.
    /// </summary>
    public static TheoryData<int, int, bool> Sizes => new()
    {
        // file bytes, limit, read whole
        { 0, 0, true },
        { 10, 10, true },
        { 11, 10, false },
        { 200_000, 200_000, true },
        { 200_001, 200_000, false },
        { 5, 1 << 20, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task A_file_is_read_whole_up_to_the_limit_and_refused_beyond_it(int bytes, int limit, bool whole)
    {
        string path = _folder.File("f.dt");
        // The cast keeps the low byte, so i = 37 gives 259, stored as 3. The varied bytes expose a
        // block that is lost, repeated or out of order, which a file of equal bytes would hide.
        var content = Enumerable.Range(0, bytes).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, content);
        string copy = _folder.File("copy.dt");

        if (whole)
        {
            Assert.Equal(content, RegularFiles.ReadAllBytes(path, limit));
            Assert.Equal(content, await RegularFiles.ReadAllBytesAsync(path, limit));
            RegularFiles.Copy(path, copy, limit);
            Assert.Equal(content, File.ReadAllBytes(copy));
            return;
        }
        var e = Assert.Throws<FileTooLongException>(() => RegularFiles.ReadAllBytes(path, limit));
        Assert.Contains(path, e.Message);
        Assert.Contains(limit.ToString(), e.Message);
        await Assert.ThrowsAsync<FileTooLongException>(() => RegularFiles.ReadAllBytesAsync(path, limit));
        Assert.Throws<FileTooLongException>(() => RegularFiles.Copy(path, copy, limit));
        Assert.False(File.Exists(copy), "the part copied before the limit was left behind");
    }

    [SkippableTheory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_link_to_an_endless_device_is_refused_without_reading_it(string device)
    {
        Skip.IfNot(File.Exists(device), $"{device} is not there");
        string link = _folder.File("f.dt");
        File.CreateSymbolicLink(link, device);

        // The exception type is the proof here: reading up to the limit of 1 << 20 bytes would end
        // in `FileTooLongException` instead. The message has to name the link that was asked for,
        // along with the kind of its target.
        var e = Assert.Throws<NotARegularFileException>(() => RegularFiles.ReadAllBytes(link, 1 << 20));
        Assert.Contains(link, e.Message);
        Assert.Contains("character device", e.Message);
        Assert.Throws<NotARegularFileException>(() => RegularFiles.Copy(link, _folder.File("copy.dt"), 1 << 20));
        Assert.False(File.Exists(_folder.File("copy.dt")));
    }

    [SkippableFact]
    public void A_named_pipe_is_refused_without_being_opened()
    {
        Skip.If(NamedPipes.WhyNot is not null, NamedPipes.WhyNot);
        string pipe = _folder.File("f.dt");
        NamedPipes.Make(pipe);

        Assert.Equal(FileKind.NamedPipe, RegularFiles.KindOf(pipe));
        // Opening a pipe that has no writer blocks, so a regression would hang the run; the bound
        // turns that into a failure.
        NamedPipes.RunWithin(10, "reading a named pipe", () =>
        {
            var e = Assert.Throws<NotARegularFileException>(() => RegularFiles.ReadAllBytes(pipe, 100));
            Assert.Contains($"{pipe} is a named pipe", e.Message);
            // The lambda is synchronous, so the task has to be waited for here. Dropped, it would
            // let a failed assertion pass unnoticed.
            Assert.ThrowsAsync<NotARegularFileException>(() => RegularFiles.ReadAllBytesAsync(pipe, 100)).GetAwaiter().GetResult();
            Assert.Throws<NotARegularFileException>(() => RegularFiles.Copy(pipe, _folder.File("copy.dt"), 100));
        }, pipe);
    }

    [Fact]
    public void Kinds_are_told_without_opening_and_links_only_when_asked()
    {
        string file = _folder.File("file"), link = _folder.File("link"), dangling = _folder.File("dangling");
        File.WriteAllText(file, "x");
        File.CreateSymbolicLink(link, file);
        // The target is never created, so following this link leads nowhere.
        File.CreateSymbolicLink(dangling, _folder.File("nothing"));

        Assert.Equal(FileKind.Regular, RegularFiles.KindOf(file));
        Assert.Equal(FileKind.Regular, RegularFiles.KindOf(link));
        Assert.Equal(FileKind.SymbolicLink, RegularFiles.KindOf(link, followLinks: false));
        Assert.Equal(FileKind.Directory, RegularFiles.KindOf(_folder.Path));
        Assert.Equal(FileKind.Missing, RegularFiles.KindOf(_folder.File("nothing")));
        Assert.Equal(FileKind.Missing, RegularFiles.KindOf(dangling));
        // A path that goes on below a regular file counts as missing and does not throw.
        Assert.Equal(FileKind.Missing, RegularFiles.KindOf(Path.Combine(file, "below")));
    }
}
