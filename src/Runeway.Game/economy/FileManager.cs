using System.Globalization;
using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Engine.Storage;

namespace Runeway.Game.Economy;

/// <summary>
/// Keeps plain records as small JSON files in one folder below the data folder, one record per
/// file ("name" is stored as "name.dt"). Reads and writes never block the main thread and resume
/// on it. Every write replaces the file crash-safely (a temporary file renamed over it), so an
/// interrupted save leaves the old record or the new one. A file that exists but cannot be read
/// as its record is set aside under a new name before the caller builds a fresh record, so what
/// it held is never overwritten.
/// </summary>
public sealed class FileManager
{
    public const string Extension = ".dt";
    public const char Separator = '/';

    /// <summary>No record file is larger than this; a longer one is damaged (or not ours).</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly WorldLocal<string?> _persistantPath = new((string?)null);
    private static readonly WorldLocal<string?> _actualPath = new((string?)null);

    private string _folderPath = "";

    public FileManager(string? folderPath)
    {
        _Init();
        InitializeFolder(folderPath);
        World.Current.Log.Info(">>>{0}>>> file manager inited ", nameof(FileManager));
    }

    /// <summary>Full path of this store's folder.</summary>
    public string FolderPath => _folderPath;

    /// <summary>Where the store keeps <paramref name="fileName"/>.</summary>
    public string PathOf(string fileName)
    {
        if (WhyNotFileName(fileName) is { } why) throw new ArgumentException($"\"{fileName}\" cannot name a record file: {why}.", nameof(fileName));
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}", _folderPath, Separator, fileName, Extension);
    }

    /// <summary>True when something is stored under <paramref name="fileName"/> (it may still be unreadable).</summary>
    public bool Exists(string fileName)
    {
        try { return Path.Exists(World.Current.Files.FullPath(PathOf(fileName))); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// Why <paramref name="name"/> cannot be a record's file name (null when it can): it must be
    /// one plain name inside the store's folder, whatever data it came from.
    /// </summary>
    public static string? WhyNotFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "it is empty";
        if (name.Length > 128) return "it is longer than 128 characters";
        if (name is "." or "..") return "it names a folder";
        foreach (char c in name)
        {
            if (c is '/' or '\\') return "it contains a folder separator";
            if (char.IsControl(c)) return "it contains a control character";
            if (c is ':' or '*' or '?' or '"' or '<' or '>' or '|') return $"it contains '{c}'";
        }
        return null;
    }

    public void InitializeFolder(string? folderPath)
    {
        _folderPath = _actualPath.Value!;
        if (folderPath is null) return;
        folderPath = folderPath.TrimEnd(Separator);
        if (folderPath.Length == 0) return;
        _folderPath = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", _actualPath.Value, Separator, folderPath);
        var files = World.Current.Files;
        if (!files.DirectoryExists(_folderPath)) files.CreateDirectory(_folderPath);
        files.DeleteInterruptedWrites(_folderPath);
    }

    private static void _Init()
    {
        _persistantPath.Value = World.Current.Files.PersistentDataPath;
        _UpdateActualPath();
    }

    private static void _UpdateActualPath()
    {
        _actualPath.Value = _persistantPath.Value;
        World.Current.Log.Info(">>>FM>>> _actualPath inited {0};", _actualPath.Value);
    }

    /// <summary>Writes <paramref name="data"/> as the file of <paramref name="fileName"/>: true once it is on disk, false when the write failed.</summary>
    public async Task<bool> SaveDataToFile(string fileName, object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_actualPath.Value is null) _Init();
        string text = Json.Serialize(data, data.GetType());
        string path = PathOf(fileName);
        var world = World.Current;
        try
        {
            await world.Files.WriteAllTextAsync(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Warning("{0}", e.Message);
            return false;
        }
    }

    /// <summary>
    /// A fresh <paramref name="type"/> filled from the file of <paramref name="fileName"/>, or null
    /// when there is no such file or it cannot be read as one (then it is set aside first).
    /// </summary>
    public async Task<object?> GetDataFromFile(string fileName, Type type)
    {
        if (_actualPath.Value is null) _Init();
        var world = World.Current;
        string path = "";
        try
        {
            path = PathOf(fileName);
            world.Log.Info(">>>FM>>> Try get data from path {0};", path);
            string text = await world.Files.ReadAllTextAsync(path, maxBytes: MaxFileBytes);
            world.Log.Info(">>>FM>>> Got {0} from {1}", text, path);
            try
            {
                return Json.Deserialize(text, type);
            }
            catch (JsonFormatException e)
            {
                world.Log.Warning(">>>FM>>> got error {0};", e.Message);
                SetAside(path, e.Message);
                return null;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            world.Log.Warning(">>>FM>>> got error {0};", e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            world.Log.Warning(">>>FM>>> got error {0};", e.Message);
            if (path.Length > 0 && e is not ArgumentException) SetAside(path, e.Message);
            return null;
        }
    }

    /// <summary>Moves a damaged record file out of the way, keeping it, with a warning naming both files.</summary>
    private static void SetAside(string path, string why)
    {
        var world = World.Current;
        try
        {
            string aside = world.Files.SetAside(path);
            world.Log.Warning(">>>FM>>> {0} cannot be read ({1}); it is kept as {2} and the record starts afresh", path, why, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Warning(">>>FM>>> {0} cannot be read ({1}) nor set aside: {2}", path, why, e.Message);
        }
    }
}
