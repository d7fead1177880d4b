using System.Globalization;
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
/// gives the fallback (with a warning, once per key), as does reading a missing key; setting a key replaces a value of the other type.
///
/// A store file that cannot be read or parsed (including text that is not UTF-8) is moved aside as
/// "prefs.json.broken-&lt;UTC time&gt;" with a warning naming both files, and the store starts empty;
/// so is a folder that stands where the file should be, which would otherwise make every save
/// fail. Entries of a type the store does not hold (booleans, fractions, nested values) are
/// skipped with a warning; a copy of the file is kept aside the same way, so nothing that was on
/// disk is lost; so are values of the other type than a read asks for. A store file that is no
/// regular file (a named pipe, a device), a link out of its folder, or beyond <see cref="MaxFileBytes"/>
/// is moved aside unread. Nothing found on disk stops the game: every problem is one warning line.
///
/// The file format is described on <see cref="PreferenceFile"/>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The most of the file that is read: far beyond what preferences hold, and short of what would stall the start.</summary>
    public const long MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly object _gate = new();
    private bool _dirty;
    // Keys already reported as holding the other type, and whether the file as found is kept aside.
    private readonly HashSet<string> _wrongTypeKeys = new(StringComparer.Ordinal);
    private bool _keptAside;

    public PreferenceStore(string path, Log log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        if (AtomicFile.DeleteLeftovers(Path) is { } unlisted)
        {
            _log.Warning("The data folder of {0} cannot be listed, so files left by an interrupted save stay there: {1}", Path, unlisted);
        }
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

    /// <summary>
    /// The integer under <paramref name="key"/>; <paramref name="fallback"/> when missing or holding a
    /// string. A string found there is kept aside (see <see cref="WrongType"/>).
    /// </summary>
    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var v)) return v;
            // Told once per key: a value read every frame costs nothing after that.
            if (_strings.TryGetValue(key, out var text) && !_wrongTypeKeys.Contains(key)) WrongType(key, PreferenceFile.Quote(text), "an integer", fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckStorable(key, "key", key);
        lock (_gate)
        {
            bool hadString = _strings.Remove(key);
            if (!hadString && _ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// The string under <paramref name="key"/>; <paramref name="fallback"/> when missing or holding an
    /// integer. An integer found there is kept aside (see <see cref="WrongType"/>).
    /// </summary>
    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var v)) return v;
            if (_ints.TryGetValue(key, out var number) && !_wrongTypeKeys.Contains(key)) WrongType(key, number.ToString(CultureInfo.InvariantCulture), "a string", PreferenceFile.Quote(fallback ?? ""));
            return fallback!;
        }
    }

    /// <summary>
    /// A value of the other type than the one asked for is unreadable like a skipped entry (a hand-edited
    /// <c>"curentLVL": "3"</c>): the game goes on with the fallback, and lest the next save lose
    /// the value, the file is copied aside once; one warning per key names it, its value and the type asked.
    /// </summary>
    private void WrongType(string key, string stored, string asked, string fallback)
    {
        if (!_wrongTypeKeys.Add(key)) return;
        string? aside = null;
        if (!_keptAside && File.Exists(Path))
        {
            aside = AsidePath();
            try
            {
                RegularFiles.Copy(Path, aside, MaxFileBytes);
                _keptAside = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning("Preference {0} holds {1} where {2} is read, so {3} is used; {4} could not be copied aside: {5}",
                    PreferenceFile.Quote(key), stored, asked, fallback, Path, e.Message);
                return;
            }
        }
        if (aside is not null)
        {
            _log.Warning("Preference {0} holds {1} where {2} is read, so {3} is used; {4} was copied aside as {5}",
                PreferenceFile.Quote(key), stored, asked, fallback, Path, aside);
        }
        else
        {
            _log.Warning("Preference {0} holds {1} where {2} is read, so {3} is used", PreferenceFile.Quote(key), stored, asked, fallback);
        }
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>. Text with a lone surrogate is
    /// refused with an <see cref="ArgumentException"/>: it cannot be written as UTF-8 and would come
    /// back changed.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        CheckStorable(key, "key", key);
        CheckStorable(value, "value", key);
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

    private static void CheckStorable(string text, string what, string key)
    {
        if (PreferenceFile.WhyNotStorable(text) is { } why)
        {
            throw new ArgumentException($"The preference {what} of \"{key}\" cannot be stored: {why}.", what);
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
                AtomicFile.Write(Path, PreferenceFile.Write(_ints, _strings), WriteHook);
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

    private void Load()
    {
        // A link that leads out of the folder is not the player's file (a link to /dev/zero, to
        // someone else's store): it is moved aside, never read, and no save goes through it.
        if (WhereLinkLeadsOut() is { } outside)
        {
            SetAside(outside, move: true);
            return;
        }
        var kind = RegularFiles.KindOf(Path);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Directory)
        {
            SetAside("it is a folder, not a file, so nothing could be saved", move: true);
            return;
        }
        if (kind != FileKind.Regular)
        {
            SetAside($"it is {RegularFiles.Describe(kind)}, not a regular file, so it is not read", move: true);
            return;
        }
        byte[] bytes;
        try
        {
            bytes = RegularFiles.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return; // removed since it was looked at
        }
        catch (FileTooLongException)
        {
            SetAside($"it is longer than {MaxFileBytes} bytes, far more than preferences take, so it is not read", move: true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})", move: true);
            return;
        }

        var skipped = new List<string>();
        try
        {
            PreferenceFile.Read(bytes, _ints, _strings, skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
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

    /// <summary>Why the store file is a link out of its folder (a reason for <see cref="SetAside"/>), or null.</summary>
    private string? WhereLinkLeadsOut()
    {
        if (RegularFiles.KindOf(Path, followLinks: false) != FileKind.SymbolicLink) return null;
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            string real = DataFolders.ResolveLinks(Path);
            return DataFolders.IsInside(real, DataFolders.ResolveLinks(folder))
                ? null
                : $"it is a link to {real}, outside its folder {folder}, so it is not read";
        }
        catch (IOException e)
        {
            return $"it is a link that cannot be followed ({e.Message})";
        }
    }

    /// <summary>Keeps the problem file for inspection: moved aside when unusable, copied when partly used.</summary>
    private void SetAside(string reason, bool move)
    {
        string aside = AsidePath();
        try
        {
            if (!move) RegularFiles.Copy(Path, aside, MaxFileBytes);
            else if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside);
            _log.Warning("Preference file {0} was set aside as {1}: {2}", Path, aside, reason);
            _keptAside = true;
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
        // A dangling link counts as taken too: it would be replaced.
        for (int n = 1; RegularFiles.KindOf(candidate, followLinks: false) != FileKind.Missing; n++) candidate = $"{Path}.broken-{stamp}-{n}";
        return candidate;
    }
}
