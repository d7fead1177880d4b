namespace Runeway.Engine.Storage;

/// <summary>Text files below the persistent data folder.</summary>
public sealed class DataFiles
{
    public DataFiles(string root) => PersistentDataPath = root;

    public string PersistentDataPath { get; }
}
