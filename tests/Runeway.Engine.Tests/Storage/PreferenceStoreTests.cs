/*
 * Exercises PreferenceStore as a typed key-value store kept in one JSON file: round trips, unsaved
 * changes, failed writes, broken files and numbers at the edges of int. A test writes StorePath by
 * hand or through a first store, then opens one and compares its values, the warnings in _sink and
 * the files in the folder. A second Open shows what reached the disk, since the first store
 * answers from memory. Stores made by Open share _log, so an empty sink speaks for the reopening
 * too. The last two tests go through World, which holds a store as Prefs.
 */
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
        // The smallest int has no positive counterpart, so code that handled the sign apart from
        // the digits would overflow on it.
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
        // An empty string is a stored value and not a missing key, so the fallback below must not
        // be used.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Values_are_typed_and_setting_one_type_replaces_the_other()
    {
        var store = Open();
        store.SetInt("keys", 2);
        // A number is not turned into text: the caller gets its own fallback, not "2".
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
        // With nothing to save, Flush reports success and does not even create the file.
        Assert.True(store.Flush());
        Assert.False(File.Exists(StorePath));

        store.SetInt("a", 1);
        store.Flush();
        var written = File.GetLastWriteTimeUtc(StorePath);
        // Sets the file's time an hour back, so that a rewrite shows however coarse the file
        // system's clock is. The time is read back afterwards because the system may round what it
        // was given.
        File.SetLastWriteTimeUtc(StorePath, written.AddHours(-1));
        var marked = File.GetLastWriteTimeUtc(StorePath);

        store.SetInt("a", 1);      // same value
        // Deleting a key that is not there counts as no change, just like setting an equal value.
        store.DeleteKey("nothing");
        Assert.False(store.HasUnsavedChanges);
        store.Flush();
        Assert.Equal(marked, File.GetLastWriteTimeUtc(StorePath));

        store.SetInt("a", 2);
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.NotEqual(marked, File.GetLastWriteTimeUtc(StorePath));
    }

    /// <summary>
    /// The numbers are how many bytes get through before the failure. The new "wbcolvp" value alone
    /// is longer than 25 bytes, so the write is cut short in each row.
    /// </summary>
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
        // A failed save comes back as false with a warning that names the file; it does not throw,
        // so a caller has to look at the result.
        Assert.False(store.Flush());
        Assert.Contains(_sink.Messages(LogLevel.Warning), m => m.Contains(StorePath));
        // The flag must survive the failure, or the retry below would find nothing to write and
        // the new level would be lost.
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
        // The leftover says level 9 and the real file 3, so the value read tells which of them was
        // used.
        string leftover = StorePath + ".tmp-0123456789ab";
        File.WriteAllText(leftover, "{\"curentLVL\": 9");   // the crash cut it short

        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("curentLVL"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Here the whole file counts as broken, not one entry: it is not exactly one JSON object, or
    /// its text is not valid Unicode. Several rows hold a good "keys" or "curentLVL" next to the
    /// damage, so a store that kept whatever it could parse would be caught by the HasKey checks.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"curentLVL\": 3, \"keys\": ") },
        { "empty file", [] },
        { "a list, not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text after the object", Encoding.UTF8.GetBytes("{\"keys\": 1} {\"keys\": 2}") },
        { "plain text", Encoding.UTF8.GetBytes("curentLVL=3") },
        { "a key that is not UTF-8", [.. "{\"cur"u8, 0xC3, 0x28, .. "\": 3, \"keys\": 1}"u8] },
        { "a value that is not UTF-8", [.. "{\"keys\": 1, \"wbcolvp\": \"12"u8, 0xFF, .. "\"}"u8] },
        { "a surrogate encoded as UTF-8 bytes", [.. "{\"keys\": 1, \"wbcolvp\": \""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
        { "a lone high surrogate escape", Encoding.UTF8.GetBytes("{\"keys\": 1, \"wbcolvp\": \"\\ud800\"}") },
        { "a lone low surrogate escape in a key", Encoding.UTF8.GetBytes("{\"keys\": 1, \"\\udc00\": 2}") },
        { "only a byte-order mark", [0xEF, 0xBB, 0xBF] },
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
        // Compared as bytes, because some rows are not valid text and decoding them could hide a
        // change.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // A broken file is moved away. One with only some unusable entries is copied instead and
        // stays in place.
        Assert.False(File.Exists(StorePath));

        // The store works on: new values are saved and read back.
        store.SetInt("curentLVL", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Open().GetInt("curentLVL"));
    }

    /// <summary>
    /// A number is judged by its value, not its spelling: 30E-1 is 30 × 0.1 = 3, and -2.147483648e9
    /// is exactly int.MinValue.
    /// </summary>
    public static TheoryData<string, byte[], int> ReadableLevels => new()
    {
        { "a UTF-8 byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"curentLVL\":3}"u8], 3 },
        { "a whole number with a fraction part", Encoding.UTF8.GetBytes("{\"curentLVL\": 3.0}"), 3 },
        { "a whole number with an exponent", Encoding.UTF8.GetBytes("{\"curentLVL\": 30E-1}"), 3 },
        { "a hundred with an exponent", Encoding.UTF8.GetBytes("{\"curentLVL\": 1e2}"), 100 },
        { "negative zero", Encoding.UTF8.GetBytes("{\"curentLVL\": -0.000}"), 0 },
        { "the largest int as a fraction", Encoding.UTF8.GetBytes("{\"curentLVL\": 2147483647.00}"), int.MaxValue },
        { "the smallest int with an exponent", Encoding.UTF8.GetBytes("{\"curentLVL\": -2.147483648e9}"), int.MinValue },
    };

    [Theory]
    [MemberData(nameof(ReadableLevels))]
    public void Readable_values_are_read_as_they_are_meant_without_warnings(string what, byte[] content, int level)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        // The fallback is -99 so that a missing key cannot pass for the row that expects 0.
        Assert.True(level == store.GetInt("curentLVL", -99), what);
        Assert.Empty(_sink.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".broken-*"));
        // Taking 3.0 as 3 is not a change; otherwise the next flush would rewrite a file nobody
        // had touched.
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// Two rows miss the range by one: 2147483648.0 is int.MaxValue + 1 and -2147483649 is
    /// int.MinValue - 1. Others catch rounding: as a double, 1e-400 becomes 0 and the long
    /// 3.00...01 becomes 3, and both would wrongly pass as whole. The last has an exponent too
    /// large even for a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("3.5")]
    [InlineData("1e40")]
    [InlineData("2147483648.0")]
    [InlineData("-2147483649")]
    [InlineData("3.00000000000000000000000000001")]
    [InlineData("1e-400")]
    [InlineData("0.1e1000000000000000000000")]
    public void A_number_that_is_not_a_whole_int_loses_only_its_own_key(string number)
    {
        string content = $"{{\"curentLVL\": {number}, \"keys\": 2, \"wbcolvp\": \"120:9f\"}}";
        File.WriteAllText(StorePath, content);

        var store = Open();

        Assert.False(store.HasKey("curentLVL"));
        Assert.Equal(2, store.GetInt("keys"));
        Assert.Equal("120:9f", store.GetString("wbcolvp"));
        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        // The warning quotes the number as it stands in the file, since a parsed form such as 0
        // for 1e-400 would mislead the reader.
        Assert.Contains($"\"curentLVL\" (number {number} is not a whole 32-bit integer)", warning);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_set_aside_once_and_saving_works()
    {
        Directory.CreateDirectory(StorePath);
        // A file inside shows that the folder is moved with its contents, not emptied or replaced.
        File.WriteAllText(Path.Combine(StorePath, "note.txt"), "someone's files");

        var store = Open();

        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains("is a folder, not a file", warning);
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Contains(aside, warning);
        Assert.Equal("someone's files", File.ReadAllText(Path.Combine(aside, "note.txt")));

        store.SetInt("curentLVL", 4);
        Assert.True(store.Flush());
        Assert.Equal(4, Open().GetInt("curentLVL"));
        // Still one warning: the save put a regular file in place, so the reopening had nothing to
        // set aside.
        Assert.Single(_sink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Surrogates come as numbers, and a second of 0 means there is none. 0xD800 is the first high
    /// surrogate, 0xDFFF the last low one, so the rows touch both ends of the range.
    /// </summary>
    [Theory]
    [InlineData("", 0xD800, 0)]
    [InlineData("tail ", 0xDFFF, 0)]
    [InlineData("", 0xDC00, 0xD83E)]    // a low surrogate before a high one is no pair
    public void Text_with_a_lone_surrogate_is_refused_instead_of_coming_back_changed(string before, int first, int second)
    {
        // Built here: the test runner turns a lone surrogate in theory data into U+FFFD.
        string text = before + (char)first + (second == 0 ? "" : ((char)second).ToString());
        var store = Open();
        store.SetString("wbcolvp", "kept");

        // UTF-8 has no form for a lone surrogate, and an encoder that replaced it would save a
        // different text. The store therefore refuses it when it is set, in keys as well as in
        // values.
        var e = Assert.Throws<ArgumentException>(() => store.SetString("wbcolvp", text));
        Assert.Contains("\"wbcolvp\"", e.Message);
        Assert.Throws<ArgumentException>(() => store.SetInt(text, 1));
        Assert.Throws<ArgumentException>(() => store.SetString(text, "x"));

        Assert.True(store.Flush());
        // The refused call must leave the earlier value as it was, both in memory and in what is
        // saved.
        Assert.Equal("kept", Open().GetString("wbcolvp"));
        store.SetString("pair", "🦔");  // a surrogate pair is one character
        Assert.True(store.Flush());
        Assert.Equal("🦔", Open().GetString("pair"));
    }

    [Fact]
    public void Entries_of_the_wrong_types_are_skipped_the_rest_is_kept_and_the_original_is_copied_aside()
    {
        // Five entries the store cannot hold: a boolean, a fraction, a number beyond int, an
        // object and a null. The good ones stand first and last, so reading has to go on past a
        // skipped entry.
        const string content = "{\"curentLVL\": 3, \"flag\": true, \"ratio\": 0.5, \"huge\": 99999999999, \"nested\": {\"a\": 1}, \"none\": null, \"wbcolvp\": \"x\"}";
        File.WriteAllText(StorePath, content);

        var store = Open();

        Assert.Equal(3, store.GetInt("curentLVL"));
        Assert.Equal("x", store.GetString("wbcolvp"));
        foreach (var key in new[] { "flag", "ratio", "huge", "nested", "none" }) Assert.False(store.HasKey(key), key);
        // One warning names all the skipped keys, rather than one warning for each.
        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        foreach (var key in new[] { "flag", "ratio", "huge", "nested", "none" }) Assert.Contains($"\"{key}\"", warning);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Still usable as it was until the next flush, which writes only the kept entries.
        Assert.Equal(content, File.ReadAllText(StorePath));
        // Nothing was set, yet memory no longer matches the file, so the store counts as changed
        // and the next flush will write.
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void The_world_reads_its_store_from_the_data_folder_and_flushes_it_when_disposed()
    {
        var options = WorldOptions.ForTests(_folder.Path);
        using (var world = new World(options))
        {
            // No Flush is called: leaving the using block disposes the world, and that is what
            // saves. The file is therefore checked only after the block.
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
        // The sink goes in with the options because the store is opened while the world is being
        // built; one added afterwards would miss the warning.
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
