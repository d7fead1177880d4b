using System.Text.Json;
using Runeway.Engine.Storage;

namespace Runeway.Game.Assets;

/// <summary>Reads and parses the JSON files of the content folder; any failure names the file.</summary>
internal static class ContentFiles
{
    /// <summary>Files beyond this are not authored by hand; reading them would only stall the start.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Every "*.json" of a subfolder, in file-name order, parsed.</summary>
    public static IEnumerable<(string Name, string File, JsonElement Json)> ReadFolder(ContentSource source, string folder, string? except = null)
    {
        foreach (var fileName in source.JsonFiles(folder).Order(StringComparer.Ordinal).ToList())
        {
            if (fileName == except) continue;
            string file = $"{folder}/{fileName}";
            yield return (Path.GetFileNameWithoutExtension(fileName), file, Parse(source, file));
        }
    }

    public static JsonElement Parse(ContentSource source, string file)
    {
        byte[] bytes;
        try
        {
            if (source.Length(file) is null) throw new ContentException(file, "", "is missing");
            // Bounded while reading: a link to /dev/zero claims no length at all.
            bytes = source.Read(file, MaxFileBytes);
        }
        catch (FileTooLongException e)
        {
            throw new ContentException(file, "", $"is more than {MaxFileBytes} bytes long; content files stay under {MaxFileBytes} bytes", e);
        }
        catch (NotARegularFileException e)
        {
            throw new ContentException(file, "", $"is {RegularFiles.Describe(e.Kind)}, not a regular file; it is not read", e);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, "", "is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"cannot be read: {DataFolders.OneLine(e.Message)}", e);
        }
        try
        {
            // Readers reject invalid UTF-8 here, so no broken text reaches a record.
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };
            ReadOnlyMemory<byte> utf8 = bytes.AsMemory();
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) utf8 = utf8[3..];
            using var doc = JsonDocument.Parse(utf8, options);
            CheckText(doc.RootElement, file, "");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})", e);
        }
    }

    /// <summary>Every string and key must decode: a lone surrogate escape ("\ud800") parses but cannot be read as text.</summary>
    private static void CheckText(JsonElement json, string file, string path)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in json.EnumerateObject())
                {
                    string at = Join(path, KeyOf(p, file, path));
                    CheckText(p.Value, file, at);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in json.EnumerateArray()) CheckText(item, file, $"{path}[{i++}]");
                break;
            case JsonValueKind.String:
                Decode(json.GetString, file, path);
                break;
        }
    }

    private static string KeyOf(JsonProperty property, string file, string path)
    {
        try
        {
            return ContentException.Show(property.Name);
        }
        catch (InvalidOperationException e)
        {
            throw new ContentException(file, Join(path, RawKey(property)), "this key is not valid text (bytes that are not UTF-8, or a lone surrogate escape)", e);
        }
    }

    /// <summary>The key as written, escapes and all (broken bytes shown as U+FFFD): it cannot be decoded, and the field must still be named.</summary>
    private static string RawKey(JsonProperty property) =>
        ContentException.Show(System.Text.Encoding.UTF8.GetString(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(property)));

    private static string Join(string path, string name) => string.IsNullOrEmpty(path) ? name : $"{path}.{name}";

    private static string Decode(Func<string?> read, string file, string path)
    {
        try
        {
            return read() ?? "";
        }
        catch (InvalidOperationException e)
        {
            throw new ContentException(file, path, "holds text that is not valid UTF-8 (e.g. a lone surrogate escape)", e);
        }
    }
}
