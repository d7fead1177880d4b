/*
 * Checks how DataFiles reads a record that is a named pipe, is longer than the read limit, or
 * starts with a byte order mark. Each test has its own temporary folder as the data root, so a
 * relative path given to _files and the absolute one from _folder.File name the same file. Calls
 * that meet a pipe go through NamedPipes.RunWithin, because opening a pipe with nobody at the
 * other end can block for good.
 */
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

/// <summary>The data files' reads meet a pipe or an endless file in place of a record: refused, naming the file.</summary>
public sealed class DataFilesOddFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DataFiles _files;

    public DataFilesOddFilesTests() => _files = new DataFiles(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void A_named_pipe_in_place_of_a_record_is_refused_without_blocking()
    {
        Skip.If(NamedPipes.WhyNot is not null, NamedPipes.WhyNot);
        _files.CreateDirectory("itemData");
        string pipe = _folder.File("itemData/itemData_mx_3.dt");
        NamedPipes.Make(pipe);

        NamedPipes.RunWithin(10, "reading a record that is a named pipe", () =>
        {
            // The callback is not async, so the task is waited for here; a failed assertion then
            // surfaces inside the callback.
            var e = Assert.ThrowsAsync<NotARegularFileException>(() => _files.ReadAllTextAsync("itemData/itemData_mx_3.dt")).GetAwaiter().GetResult();
            Assert.Contains(pipe, e.Message);
        }, pipe);
        // A save replaces the pipe by a regular file rather than writing into it.
        NamedPipes.RunWithin(10, "saving over a named pipe", () => _files.WriteAllTextAsync("itemData/itemData_mx_3.dt", "{}").GetAwaiter().GetResult(), pipe);
        Assert.Equal(FileKind.Regular, RegularFiles.KindOf(pipe));
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly the limit is read, one byte more is refused, so
    /// 101 bytes fail against 100.
    /// </summary>
    [Theory]
    [InlineData(DataFiles.DefaultMaxReadBytes, null, true)]
    [InlineData(DataFiles.DefaultMaxReadBytes + 1, null, false)]
    [InlineData(4_000_000, 4_000_000L, true)]
    [InlineData(101, 100L, false)]
    public async Task A_record_longer_than_the_limit_is_refused_naming_the_file_and_the_limit(long bytes, long? limit, bool read)
    {
        string path = _folder.File("a.dt");
        // An 'x' is one byte in UTF-8 and no mark is written, so string length, file size and
        // length read back are one number.
        await File.WriteAllTextAsync(path, new string('x', (int)bytes));
        var reading = limit is { } l ? _files.ReadAllTextAsync("a.dt", maxBytes: l) : _files.ReadAllTextAsync("a.dt");

        if (read)
        {
            Assert.Equal(bytes, (await reading).Length);
            return;
        }
        var e = await Assert.ThrowsAsync<FileTooLongException>(() => reading);
        Assert.Contains(path, e.Message);
        Assert.Contains((limit ?? DataFiles.DefaultMaxReadBytes).ToString(), e.Message);
    }

    [Fact]
    public async Task A_byte_order_mark_is_dropped_and_what_follows_read_as_utf8()
    {
        // A mark left in would come back as a leading U+FEFF and break the equality.
        await File.WriteAllBytesAsync(_folder.File("a.dt"), [0xEF, 0xBB, 0xBF, .. "{\"a\":\"Ёж\"}"u8]);
        Assert.Equal("{\"a\":\"Ёж\"}", await _files.ReadAllTextAsync("a.dt"));
    }
}
