using Runeway.Engine.Core;

namespace Runeway.Testing;

/// <summary>
/// A fresh folder for one test, removed with everything in it at Dispose. It sits with the test
/// worlds' data folders under <see cref="WorldOptions.TestFolderPrefix"/>, so
/// <see cref="LeftoverFolders"/> sees one that was never disposed.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="root">
    /// Another folder to make it in (a RAM disk for tests that save thousands of times); folders
    /// there are outside what <see cref="LeftoverFolders"/> looks at.
    /// </param>
    public TempFolder(string? root = null)
    {
        string name = WorldOptions.TestFolderPrefix + Guid.NewGuid().ToString("N");
        Path = root is null ? name : System.IO.Path.Combine(root, System.IO.Path.GetFileName(name));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder (not created).</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // counted by LeftoverFolders
    }
}
