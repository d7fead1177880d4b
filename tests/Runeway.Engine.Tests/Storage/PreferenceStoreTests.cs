using System.Text;
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public PreferenceStoreTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File(PreferenceStore.FileName);

    private PreferenceStore Open() => new(StorePath, _log);

    [Fact]
    public void Ints_and_strings_survive_a_reopen_with_unicode_keys_and_values()
    {
        var store = Open();
        store.SetInt("curentLVL", 7);
        store.SetInt("min", int.MinValue);
        store.SetString("wbcolvp", "120:9f");
        store.SetString("имя", "Ёж 🦔 \"quoted\" \\ \n tab\t");
        store.SetString("empty", "");
        Assert.True(store.Flush());

        var again = Open();
        Assert.Equal(7, again.GetInt("curentLVL"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal("120:9f", again.GetString("wbcolvp"));
        Assert.Equal("Ёж 🦔 \"quoted\" \\ \n tab\t", again.GetString("имя"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Values_are_typed_and_setting_one_type_replaces_the_other()
    {
        var store = Open();
        store.SetInt("keys", 2);
        Assert.Equal("none", store.GetString("keys", "none"));
        store.SetString("keys", "two");
        Assert.Equal(-1, store.GetInt("keys", -1));
        Assert.Equal("two", store.GetString("keys"));
        Assert.Equal(5, store.GetInt("missing", 5));
        Assert.False(store.HasKey("missing"));

        store.DeleteKey("keys");
        Assert.False(store.HasKey("keys"));
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteAll();
        Assert.False(store.HasKey("a") || store.HasKey("b"));
        store.Flush();
        Assert.False(Open().HasKey("a"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Open();
        Assert.True(store.Flush());
        Assert.False(File.Exists(StorePath));

        store.SetInt("a", 1);
        store.Flush();
        var written = File.GetLastWriteTimeUtc(StorePath);
        File.SetLastWriteTimeUtc(StorePath, written.AddHours(-1));
        var marked = File.GetLastWriteTimeUtc(StorePath);

        store.SetInt("a", 1);      // same value
        store.DeleteKey("nothing");
        Assert.False(store.HasUnsavedChanges);
        store.Flush();
        Assert.Equal(marked, File.GetLastWriteTimeUtc(StorePath));

        store.SetInt("a", 2);
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.NotEqual(marked, File.GetLastWriteTimeUtc(StorePath));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(25)]
    public void A_write_that_fails_part_way_keeps_the_old_values(int failAfterBytes)
    {
        var store = Open();
        store.SetInt("curentLVL", 3);
        store.SetString("wbcolvp", "old");
        store.Flush();

        store.SetInt("curentLVL", 4);
        store.SetString("wbcolvp", "new and much longer than the old value");
        store.WriteHook = s => new FailingStream(s, failAfterBytes);
        Assert.False(store.Flush());
        Assert.Contains(_sink.Messages(LogLevel.Warning), m => m.Contains(StorePath));
        Assert.True(store.HasUnsavedChanges);

        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("curentLVL"));
        Assert.Equal("old", reopened.GetString("wbcolvp"));
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));

        // The changes were kept in memory: the next flush that works writes them.
        store.WriteHook = null;
        Assert.True(store.Flush());
        Assert.Equal(4, Open().GetInt("curentLVL"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("curentLVL", 3);
        store.Flush();
        string leftover = StorePath + ".tmp-0123456789ab";
        File.WriteAllText(leftover, "{\"curentLVL\": 9");   // the crash cut it short

        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("curentLVL"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(_sink.Entries);
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"curentLVL\": 3, \"keys\": ") },
        { "empty file", [] },
        { "a list, not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text after the object", Encoding.UTF8.GetBytes("{\"keys\": 1} {\"keys\": 2}") },
        { "plain text", Encoding.UTF8.GetBytes("curentLVL=3") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        Assert.False(store.HasKey("curentLVL"), what);
        Assert.False(store.HasKey("keys"), what);
        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains(StorePath, warning);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Contains(aside, warning);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(StorePath));

        // The store works on: new values are saved and read back.
        store.SetInt("curentLVL", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Open().GetInt("curentLVL"));
    }

    [Fact]
    public void Entries_of_the_wrong_types_are_skipped_the_rest_is_kept_and_the_original_is_copied_aside()
    {
        const string content = "{\"curentLVL\": 3, \"flag\": true, \"ratio\": 0.5, \"huge\": 99999999999, \"nested\": {\"a\": 1}, \"none\": null, \"wbcolvp\": \"x\"}";
        File.WriteAllText(StorePath, content);

        var store = Open();

        Assert.Equal(3, store.GetInt("curentLVL"));
        Assert.Equal("x", store.GetString("wbcolvp"));
        foreach (var key in new[] { "flag", "ratio", "huge", "nested", "none" }) Assert.False(store.HasKey(key), key);
        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        foreach (var key in new[] { "flag", "ratio", "huge", "nested", "none" }) Assert.Contains($"\"{key}\"", warning);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Still usable as it was until the next flush, which writes only the kept entries.
        Assert.Equal(content, File.ReadAllText(StorePath));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void The_world_reads_its_store_from_the_data_folder_and_flushes_it_when_disposed()
    {
        var options = WorldOptions.ForTests(_folder.Path);
        using (var world = new World(options))
        {
            world.Prefs.SetInt("curentLVL", 12);
        }
        Assert.True(File.Exists(StorePath));
        using var again = new World(options);
        Assert.Equal(12, again.Prefs.GetInt("curentLVL"));
    }

    [Fact]
    public void A_broken_store_found_while_the_world_is_built_is_reported_to_the_sinks_it_was_given()
    {
        File.WriteAllText(StorePath, "{\"curentLVL\": ");
        var sink = new MemoryLogSink();
        using var world = new World(new WorldOptions
        {
            DataFolder = _folder.Path,
            Clock = new ManualClock(),
            LogSinks = [sink],
        });
        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains(StorePath, warning);
        Assert.False(world.Prefs.HasKey("curentLVL"));
    }
}
