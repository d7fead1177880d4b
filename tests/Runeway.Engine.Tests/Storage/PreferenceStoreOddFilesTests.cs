/*
 * Runs PreferenceStore over links, pipes and oversized files in place of "prefs.json", and over
 * values read as the wrong type. A test puts something at StorePath, opens the store, and compares
 * what it returns with the warnings in _sink and the entries Aside finds. The _outside folder
 * stands for places beyond the store's own folder, which a save must leave alone. Stores made by
 * Open share one log, so warning counts include reopenings.
 */
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Storage;

namespace Runeway.Engine.Tests.Storage;

/// <summary>
/// Things in place of "prefs.json" that are not the player's file (a pipe, a device, a link out of
/// the folder) and values of the wrong type: never read as progress, never lost, one warning each.
/// </summary>
public sealed class PreferenceStoreOddFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _outside = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public PreferenceStoreOddFilesTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    private string StorePath => _folder.File(PreferenceStore.FileName);

    private PreferenceStore Open() => new(StorePath, _log);

    /// <summary>
    /// Lists entries of whatever kind, since a link, a pipe or a file may have been moved aside.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_folder.Path, PreferenceStore.FileName + ".broken-*");

    /// <summary>
    /// Pairs a name that Place understands with words the warning must hold. The three links share
    /// one reason: what counts is where a link leads, so even a valid store outside is refused.
    /// </summary>
    public static TheoryData<string, string> NotThePlayersFile => new()
    {
        { "a link to /dev/zero", "outside its folder" },
        { "a link to /dev/urandom", "outside its folder" },
        { "a link to a store outside the folder", "outside its folder" },
        { "a named pipe", "is a named pipe (FIFO), not a regular file" },
        { "a file beyond the limit", $"it is longer than {PreferenceStore.MaxFileBytes} bytes" },
    };

    /// <summary>
    /// Puts the named thing at StorePath and returns the path behind it: a link's target, or
    /// StorePath when there is no link. A name without a case falls to the default, the link to an
    /// outside store, so a new row needs its own case.
    /// </summary>
    private string Place(string what)
    {
        switch (what)
        {
            // Both devices are endless, so reading one to its end would never finish.
            case "a link to /dev/zero": File.CreateSymbolicLink(StorePath, "/dev/zero"); return "/dev/zero";
            case "a link to /dev/urandom": File.CreateSymbolicLink(StorePath, "/dev/urandom"); return "/dev/urandom";
            case "a named pipe": NamedPipes.Make(StorePath); return StorePath;
            case "a file beyond the limit":
                // A valid store, padded past the limit: read whole it would say level 7.
                File.WriteAllText(StorePath, "{\"curentLVL\": 7" + new string(' ', (int)PreferenceStore.MaxFileBytes) + "}");
                return StorePath;
            default:
                string other = _outside.File("prefs.json");
                File.WriteAllText(other, "{\"curentLVL\": 7}");
                File.CreateSymbolicLink(StorePath, other);
                return other;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(NotThePlayersFile))]
    public void What_is_not_the_players_file_is_moved_aside_unread_and_saving_writes_a_file_of_its_own(string what, string reason)
    {
        Skip.If(NamedPipes.WhyNot is not null, NamedPipes.WhyNot);
        string target = Place(what);
        // Stays null for rows that place nothing in the outside folder, which switches off the
        // last check.
        string? outsideBefore = File.Exists(_outside.File("prefs.json")) ? File.ReadAllText(_outside.File("prefs.json")) : null;

        PreferenceStore store = null!;
        // A device without end or a pipe without a writer could hold the constructor for ever,
        // hence the limit around it.
        NamedPipes.RunWithin(10, $"opening the store over {what}", () => store = Open(), StorePath);

        // 0 is the fallback for a missing key. A 7 would mean the padded file or the outside store
        // had been read.
        Assert.Equal(0, store.GetInt("curentLVL"));
        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains(StorePath, warning);
        Assert.Contains(reason, warning);
        var aside = Assert.Single(Aside());
        Assert.Contains(aside, warning);
        // What stood there is kept as it was: the link itself, or the pipe.
        var kept = what switch { "a named pipe" => FileKind.NamedPipe, "a file beyond the limit" => FileKind.Regular, _ => FileKind.SymbolicLink };
        // Following the link would report the kind of its target and say nothing about the entry
        // that was moved.
        Assert.Equal(kept, RegularFiles.KindOf(aside, followLinks: false));
        if (kept == FileKind.SymbolicLink) Assert.Equal(target, File.ResolveLinkTarget(aside, returnFinalTarget: false)!.FullName);
        // The 16 bytes beyond the padding are the JSON around it: 15 characters up to and
        // including the 7, and the closing brace.
        if (kept == FileKind.Regular) Assert.Equal(PreferenceStore.MaxFileBytes + 16, new FileInfo(aside).Length);

        store.SetInt("curentLVL", 2);
        Assert.True(store.Flush());
        // The save has to make a new regular file. Writing through a link still in place would
        // have changed its target.
        Assert.Equal(FileKind.Regular, RegularFiles.KindOf(StorePath, followLinks: false));
        Assert.Equal(2, Open().GetInt("curentLVL"));
        if (outsideBefore is not null) Assert.Equal(outsideBefore, File.ReadAllText(_outside.File("prefs.json")));
    }

    [Fact]
    public void A_link_to_a_store_inside_the_folder_is_read()
    {
        Directory.CreateDirectory(_folder.File("saves"));
        File.WriteAllText(_folder.File("saves/mine.json"), "{\"curentLVL\": 4}");
        // A relative target is resolved from the link's own folder, so this one stays inside the
        // store's folder.
        File.CreateSymbolicLink(StorePath, "saves/mine.json");

        Assert.Equal(4, Open().GetInt("curentLVL"));
        Assert.Empty(_sink.Messages(LogLevel.Warning));
        Assert.Empty(Aside());
    }

    /// <summary>
    /// Each row also carries "keys": 2, a healthy neighbour that must outlive the next save. In the
    /// second row the JSON escape becomes a real line break in the value, and the warning has to
    /// show it escaped again to stay on one line.
    /// </summary>
    public static TheoryData<string, string, string, string> WrongTypes => new()
    {
        // file, key, read as, words of the warning
        { "{\"curentLVL\": \"3\", \"keys\": 2}", "curentLVL", "int", "\"curentLVL\" holds \"3\" where an integer is read, so 0 is used" },
        { "{\"curentLVL\": \"line\\nbreak\", \"keys\": 2}", "curentLVL", "int", "\"curentLVL\" holds \"line\\nbreak\" where an integer is read" },
        { "{\"keys\": 2, \"wbcolvp\": 120}", "wbcolvp", "string", "\"wbcolvp\" holds 120 where a string is read, so \"\" is used" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_of_the_wrong_type_reads_as_the_fallback_and_the_file_is_kept_aside_once(string content, string key, string readAs, string words)
    {
        File.WriteAllText(StorePath, content);
        var store = Open();
        // Opening alone finds no fault: "3" is a valid string, and only a read as an integer shows
        // the mismatch.
        Assert.Empty(_sink.Messages(LogLevel.Warning));

        // Repeats the read, because each one must give the fallback while only the first may warn
        // and copy the file.
        for (int i = 0; i < 3; i++)
        {
            if (readAs == "int") Assert.Equal(0, store.GetInt(key));
            else Assert.Equal("", store.GetString(key));
        }

        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains(words, warning);
        Assert.DoesNotContain('\n', warning);
        var aside = Assert.Single(Aside());
        Assert.Contains(aside, warning);
        Assert.Equal(content, File.ReadAllText(aside));
        // The next save (a win storing the next level) loses nothing: the original stays aside.
        if (readAs == "int") store.SetInt(key, 1); else store.SetString(key, "x");
        Assert.True(store.Flush());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(2, Open().GetInt("keys"));
        Assert.Single(Aside());
    }

    [Fact]
    public void A_value_of_the_wrong_type_read_every_frame_is_told_once_and_then_costs_nothing()
    {
        File.WriteAllText(StorePath, "{\"curentLVL\": \"3\", \"wbcolvp\": 5}");
        var store = Open();
        // The first reads warn and set a copy aside, which allocates. Doing them before the
        // measurement leaves only the repeats to be counted.
        store.GetInt("curentLVL");
        store.GetString("wbcolvp");

        FrameAllocations.Measure(100, () =>
        {
            store.GetInt("curentLVL");
            store.GetString("wbcolvp");
        }).AssertNone();
        // One warning for each of the two keys; the measured repeats add none.
        Assert.Equal(2, _sink.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_file_already_kept_aside_for_skipped_entries_is_not_copied_again_for_a_wrong_type()
    {
        // Two troubles found at different times: true is neither number nor string and is skipped
        // on opening, while the "3" only shows when read as an integer. That makes two warnings,
        // but the first copy already holds the whole file, so there is one copy.
        const string content = "{\"curentLVL\": \"3\", \"flag\": true}";
        File.WriteAllText(StorePath, content);
        var store = Open();

        Assert.Equal(0, store.GetInt("curentLVL"));
        Assert.Equal(2, _sink.Messages(LogLevel.Warning).Count());
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));
    }
}
