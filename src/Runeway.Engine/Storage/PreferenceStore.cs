using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Storage;

/// <summary>
/// Key-value store of integers and strings, kept in one file ("prefs.json") in the data folder.
///
/// The file is read once, at construction; changes live in memory until <see cref="Flush"/>
/// (the world flushes when it is disposed). A flush writes only when something changed, and
/// writes crash-safely: a temporary file beside the store is flushed to disk and then renamed
/// over it, so a crash mid-write keeps what was stored before. Temporary files left by a
/// crashed flush are deleted at construction.
///
/// Values are typed: a key holds either an integer or a string. Reading a key as the other type
/// gives the fallback, as does reading a missing key; setting a key replaces a value of the other type.
///
/// A store file that cannot be read or parsed is moved aside as "prefs.json.broken-&lt;UTC time&gt;"
/// with a warning naming both files, and the store starts empty. Entries of a type the store does
/// not hold (booleans, fractions, nested values) are skipped with a warning; a copy of the file is
/// kept aside the same way, so nothing that was on disk is lost.
///
/// File format: one JSON object, one member per key in ordinal key order; integers as JSON
/// numbers, strings as JSON strings. Example: <c>{"curentLVL": 3, "wbcolvp": "120:9f"}</c>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly object _gate = new();
    private bool _dirty;

    public PreferenceStore(string path, Log log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        AtomicFile.DeleteLeftovers(Path);
        Load();
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>True when there are changes that <see cref="Flush"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Wraps the stream of the temporary file while flushing; tests inject write faults here.</summary>
    internal Func<Stream, Stream>? WriteHook { get; set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> when missing or holding a string.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool hadString = _strings.Remove(key);
            if (!hadString && _ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            _dirty = true;
        }
    }

    /// <summary>The string under <paramref name="key"/>; <paramref name="fallback"/> when missing or holding an integer.</summary>
    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            bool hadInt = _ints.Remove(key);
            if (!hadInt && _strings.TryGetValue(key, out var old) && old == value) return;
            _strings[key] = value;
            _dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count == 0 && _strings.Count == 0) return;
            _ints.Clear();
            _strings.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the changes to the store file. Returns true when the file holds the current values
    /// (also when nothing had changed); false when the write failed: the failure is logged as a
    /// warning, the old file stays as it was and the changes stay pending for the next flush.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                AtomicFile.Write(Path, Serialize(), WriteHook);
                _dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning("Preferences could not be saved to {0}: {1}", Path, e.Message);
                return false;
            }
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_ints.Count + _strings.Count);
        keys.AddRange(_ints.Keys);
        keys.AddRange(_strings.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                if (_ints.TryGetValue(key, out var i)) writer.WriteNumber(key, i);
                else writer.WriteString(key, _strings[key]);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})", move: true);
            return;
        }

        var skipped = new List<string>();
        try
        {
            Parse(bytes, skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            SetAside($"it is not a valid preference file ({e.Message})", move: true);
            return;
        }
        if (skipped.Count > 0)
        {
            SetAside($"entries of unsupported types were skipped: {string.Join(", ", skipped)}", move: false);
        }
    }

    private void Parse(byte[] bytes, List<string> skipped)
    {
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new InvalidDataException($"expected a JSON object, found {reader.TokenType}");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.Number when reader.TryGetInt32(out int i):
                    _strings.Remove(key);
                    _ints[key] = i;
                    break;
                case JsonTokenType.String:
                    _ints.Remove(key);
                    _strings[key] = reader.GetString()!;
                    break;
                default:
                    skipped.Add($"\"{key}\" ({Describe(ref reader)})");
                    reader.Skip();
                    break;
            }
        }
        // Makes the reader check that the object is closed and nothing follows it.
        while (reader.Read()) { }
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => "number " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan) + " is not a whole 32-bit integer",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        var other => other.ToString(),
    };

    /// <summary>Keeps the problem file for inspection: moved aside when unusable, copied when partly used.</summary>
    private void SetAside(string reason, bool move)
    {
        string aside = AsidePath();
        try
        {
            if (move) File.Move(Path, aside);
            else File.Copy(Path, aside);
            _log.Warning("Preference file {0} was set aside as {1}: {2}", Path, aside, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Preference file {0} is unusable ({1}) and could not be set aside: {2}", Path, reason, e.Message);
        }
        if (!move) _dirty = true;
    }

    private string AsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = $"{Path}.broken-{stamp}";
        for (int n = 1; File.Exists(candidate); n++) candidate = $"{Path}.broken-{stamp}-{n}";
        return candidate;
    }
}
