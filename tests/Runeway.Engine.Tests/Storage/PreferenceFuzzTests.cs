using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Storage;
using Xunit.Abstractions;

namespace Runeway.Engine.Tests.Storage;

/// <summary>
/// A valid "prefs.json" changed in thousands of seeded ways (see README "Fuzzing"). The store
/// never throws: it reads what the file holds, or starts fresh with the file set aside as
/// "prefs.json.broken-&lt;time&gt;" and a warning; nothing that was on disk is lost, and what it
/// read survives a flush and a reopen.
/// </summary>
public sealed class PreferenceFuzzTests(ITestOutputHelper output)
{
    private const int NormalInputs = 2000;

    private static readonly byte[] Valid = Encoding.UTF8.GetBytes("""
        {
          "curentLVL": 3,
          "keys": 2,
          "min": -2147483648,
          "name": "Ёж 🦔 \"quoted\"",
          "wbcolvp": "120:9f",
          "zero": 0
        }
        """);

    private static readonly JsonMutator Mutator = new(["curentLVL", "keys", "min", "name", "wbcolvp", "zero", "120:9f", "Ёж"]);

    [Fact]
    public void Every_mutant_of_a_valid_store_is_read_or_set_aside_and_never_throws()
    {
        var numbers = FuzzSettings.Numbers(NormalInputs).ToList();

        var outcomes = new ConcurrentDictionary<string, int>();

        var failures = FuzzLoop.Run(numbers, FuzzSettings.Workers(numbers.Count), () => new Worker(outcomes), TimeSpan.FromSeconds(10));

        foreach (var (outcome, count) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal)) output.WriteLine($"{outcome}: {count}");
        Assert.True(failures.Count == 0, $"{failures.Count} of {numbers.Count} inputs failed (seed {FuzzSettings.Seed}):\n{string.Join("\n\n", failures)}");
        if (numbers.Count < NormalInputs) return;
        // Every way the store can take a file must have come up, or the run proves little.
        Assert.Equal(["folder in its place", "read", "read, some entries skipped", "repeated keys", "set aside"], outcomes.Keys.Order(StringComparer.Ordinal));
    }

    private sealed class Worker(ConcurrentDictionary<string, int> outcomes) : IFuzzWorker
    {
        // In memory where the system has a RAM disk: every save is flushed to disk, which would make the run wait on it.
        private readonly TempFolder _folder = new(Directory.Exists("/dev/shm") ? "/dev/shm" : null);

        private string StorePath => _folder.File(PreferenceStore.FileName);

        public string? Try(int number)
        {
            var random = FuzzSettings.RandomFor(number);
            Clear();
            // Now and then something else entirely stands where the file should be.
            if (random.Next(40) == 0)
            {
                Count("folder in its place");
                return TryDirectory();
            }
            var mutant = Mutator.Mutate(Valid, random);
            File.WriteAllBytes(StorePath, mutant.Bytes);
            return Check(mutant) is { } why ? $"{mutant.Kind} {mutant.What}: {why}\n  file: {Show(mutant.Bytes)}" : null;
        }

        private string? Check(JsonMutant mutant)
        {
            var (log, sink) = NewLog();
            PreferenceStore store;
            try { store = new PreferenceStore(StorePath, log); }
            catch (Exception e) { return $"opening threw {e}"; }

            var expected = PreferenceOracle.Read(mutant.Bytes);
            Count(expected is null ? "set aside" : expected.Duplicates ? "repeated keys" : expected.Skipped ? "read, some entries skipped" : "read");
            var warnings = sink.Messages(LogLevel.Warning).ToList();
            var aside = Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".broken-*");
            if (aside.Length > 1) return $"set aside {aside.Length} times";
            if (aside.Length == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(mutant.Bytes)) return "the file set aside is not the file that was there";
            if (aside.Length == 1 && warnings.Count == 0) return "set the file aside without a warning";

            if (expected is null)
            {
                // Not a preference file: fresh, and the broken file kept.
                if (aside.Length == 0) return $"kept a broken file in use (warnings: {string.Join(" | ", warnings)})";
                if (File.Exists(StorePath)) return "a broken file is still in place";
                foreach (var key in PreferenceOracle.Keys) if (store.HasKey(key)) return $"holds \"{key}\" from a broken file";
            }
            else if (!expected.Duplicates)
            {
                if (mutant.Harmless && (warnings.Count > 0 || aside.Length > 0)) return $"a harmless change was not read as it was: {string.Join(" | ", warnings)}";
                if (expected.Skipped != (aside.Length == 1)) return expected.Skipped ? "skipped entries without keeping a copy" : $"set aside a file it could read: {string.Join(" | ", warnings)}";
                if (!File.Exists(StorePath)) return "the file it read is gone";
                if (Differs(store, expected) is { } why) return why;
            }
            else if (aside.Length == 0 && !File.ReadAllBytes(StorePath).AsSpan().SequenceEqual(mutant.Bytes))
            {
                return "changed the file without keeping what was there";
            }

            // What was read survives a flush and a reopen, which reads cleanly.
            try
            {
                if (!store.Flush()) return $"the flush failed: {string.Join(" | ", sink.Messages(LogLevel.Warning))}";
                var (again, againSink) = NewLog();
                var reopened = new PreferenceStore(StorePath, again);
                if (againSink.Entries.Count > 0) return $"the flushed file reads with warnings: {string.Join(" | ", againSink.Messages(LogLevel.Warning))}";
                foreach (var key in PreferenceOracle.Keys.Concat(expected?.Ints.Keys ?? Enumerable.Empty<string>()).Concat(expected?.Strings.Keys ?? Enumerable.Empty<string>()))
                {
                    if (store.GetInt(key, int.MinValue + 1) != reopened.GetInt(key, int.MinValue + 1) || store.GetString(key, "\0") != reopened.GetString(key, "\0"))
                    {
                        return $"\"{key}\" reads differently after a flush";
                    }
                }
            }
            catch (Exception e)
            {
                return $"the flush or reopen threw {e}";
            }
            return null;
        }

        private static string? Differs(PreferenceStore store, PreferenceOracle expected)
        {
            foreach (var (key, value) in expected.Ints)
            {
                if (store.GetInt(key, value == 1 ? 2 : 1) != value) return $"\"{key}\" should read {value}, reads {store.GetInt(key)} (string \"{store.GetString(key)}\")";
            }
            foreach (var (key, value) in expected.Strings)
            {
                if (store.GetString(key, "\0") != value) return $"\"{key}\" should read \"{value}\", reads \"{store.GetString(key, "\0")}\" (int {store.GetInt(key)})";
            }
            foreach (var key in PreferenceOracle.Keys.Except(expected.Ints.Keys).Except(expected.Strings.Keys))
            {
                if (store.HasKey(key)) return $"holds \"{key}\", which the file does not";
            }
            return null;
        }

        /// <summary>A folder named "prefs.json": the store starts fresh and what is inside stays.</summary>
        private string? TryDirectory()
        {
            Directory.CreateDirectory(StorePath);
            File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
            var (log, _) = NewLog();
            try
            {
                var store = new PreferenceStore(StorePath, log);
                if (store.HasKey("curentLVL")) return "a folder in place of the file: holds a key";
                store.SetInt("curentLVL", 4);
                store.Flush();
            }
            catch (Exception e)
            {
                return $"a folder in place of the file: threw {e}";
            }
            bool kept = Directory.GetFiles(_folder.Path, "inside.txt", SearchOption.AllDirectories).Any(f => File.ReadAllText(f) == "kept");
            return kept ? null : "a folder in place of the file: what was inside is gone";
        }

        private void Clear()
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(_folder.Path))
            {
                if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
            }
        }

        private void Count(string outcome) => outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);

        private static (Log, MemoryLogSink) NewLog()
        {
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            return (log, sink);
        }

        private static string Show(byte[] bytes)
        {
            string text = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 200)).ReplaceLineEndings(" ");
            return bytes.Length > 200 ? $"{text}... ({bytes.Length} bytes)" : text;
        }

        public void Dispose() => _folder.Dispose();
    }
}

/// <summary>
/// What a preference file holds, read independently of the store: null when it is no JSON object
/// of valid text. Numbers count when their value is a whole 32-bit integer however written
/// ("3.0", "1e2"); other values are skipped.
/// </summary>
internal sealed class PreferenceOracle
{
    /// <summary>Keys a test looks for in any store (the valid file's, and a few more).</summary>
    public static readonly string[] Keys = ["curentLVL", "keys", "min", "name", "wbcolvp", "zero", "", "a"];

    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
    public bool Skipped { get; private set; }
    public bool Duplicates { get; private set; }

    public static PreferenceOracle? Read(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var read = new PreferenceOracle();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string key = p.Name;
                read.Duplicates |= !seen.Add(key);
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    read.Strings[key] = p.Value.GetString()!;
                }
                else if (p.Value.ValueKind == JsonValueKind.Number && WholeInt(p.Value.GetRawText()) is int i)
                {
                    read.Ints[key] = i;
                }
                else
                {
                    // Never read, so never decoded: whatever text it holds is kept aside as it is.
                    read.Skipped = true;
                }
            }
            return read;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int? WholeInt(string raw)
    {
        if (!decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return null;
        // decimal rounds "1e-400" to 0: a value of 0 must be written with zeros only.
        string mantissa = raw.Split('e', 'E')[0];
        if (d == 0 && mantissa.Any(c => c is >= '1' and <= '9')) return null;
        return d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;
    }
}
