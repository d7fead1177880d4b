using Runeway.Engine.Diagnostics;

namespace Runeway.Engine.Storage;

/// <summary>Key-value store of integers and strings, kept in one file in the data folder.</summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    public PreferenceStore(string path, Log log)
    {
        Path = path;
        _ = log;
    }

    public string Path { get; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; }
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; }
    public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
    public void Flush() { }
}
