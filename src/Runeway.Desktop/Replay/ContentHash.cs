using System.Security.Cryptography;
using System.Text;

namespace Runeway.Desktop.Replay;

/// <summary>A hash of every file of a content folder (names and bytes, in name order): a recording names the content it was played with.</summary>
internal static class ContentHash
{
    public static string Of(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => (Relative: Path.GetRelativePath(folder, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (relative, full) in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(relative + "\0"));
                byte[] bytes = File.ReadAllBytes(full);
                sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
                sha.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
