using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Runeway.Testing;

public enum JsonMutation
{
    ByteFlip,
    Truncate,
    ByteOrderMark,
    InvalidUtf8,
    DeleteKey,
    DuplicateKey,
    WrongType,
    Null,
    ExtremeNumber,
    DeepNesting,
    LongString,
    LoneSurrogate,
    OtherName,
    Traversal,
}

/// <summary>
/// One changed document: its bytes, what was done, and the field it touched in the readers' path
/// notation ("a.b[2].c", "" for the document itself); null for changes made to the raw bytes.
/// <see cref="Harmless"/> changes (a byte-order mark) must not change what a reader gets.
/// </summary>
public sealed record JsonMutant(byte[] Bytes, JsonMutation Kind, string What, string? Path, bool Harmless = false);

/// <summary>
/// Changes a JSON document in one of the ways hand-edited and damaged files go wrong, either on
/// its bytes or on its tree (a field deleted, given twice, or given another value). Deterministic
/// for a given <see cref="Random"/>.
/// </summary>
/// <param name="names">Texts that mean something in this kind of file (template, asset or key names): values of the wrong kind.</param>
public sealed class JsonMutator(IReadOnlyList<string> names)
{
    public static readonly JsonMutation[] Kinds = Enum.GetValues<JsonMutation>();

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    public JsonMutant Mutate(byte[] document, Random random) => Mutate(document, Kinds[random.Next(Kinds.Length)], random);

    public JsonMutant Mutate(byte[] document, JsonMutation kind, Random random)
    {
        switch (kind)
        {
            case JsonMutation.ByteFlip: return FlipBytes(document, random);
            case JsonMutation.Truncate:
                int keep = document.Length == 0 ? 0 : random.Next(document.Length);
                return new(document[..keep], kind, $"cut to {keep} of {document.Length} bytes", null);
            case JsonMutation.ByteOrderMark:
                bool twice = random.Next(4) == 0;
                // A second mark is a character in front of the document, and so is a mark before one already there.
                bool harmless = !twice && !document.AsSpan().StartsWith(Bom);
                return new([.. Bom, .. twice ? Bom : [], .. document], kind, twice ? "two byte-order marks" : "a byte-order mark", null, harmless);
            case JsonMutation.InvalidUtf8:
                var bad = JsonFragments.InvalidUtf8[random.Next(JsonFragments.InvalidUtf8.Length)];
                int at = RandomStringStart(document, random) ?? random.Next(document.Length + 1);
                return new([.. document[..at], .. bad, .. document[at..]], kind, $"bytes {Convert.ToHexString(bad)} at {at}", null);
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(document, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Already broken beyond a tree (stacked changes): the bytes are all there is to change.
            return FlipBytes(document, random);
        }
        try
        {
            var nodes = new List<Node>();
            Walk(root, "", member: false, nodes);
            return EditTree(root, nodes, kind, random) ?? FlipBytes(document, random);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return FlipBytes(document, random);
        }
    }

    private JsonMutant? EditTree(JsonNode? root, List<Node> nodes, JsonMutation kind, Random random)
    {
        var members = nodes.Where(n => n.Member).ToList();
        Node Pick(Func<Node, bool> preferred)
        {
            var fitting = nodes.Where(preferred).ToList();
            return fitting.Count > 0 && random.Next(4) != 0 ? fitting[random.Next(fitting.Count)] : nodes[random.Next(nodes.Count)];
        }
        static bool IsString(Node n) => n.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String;
        static bool IsNumber(Node n) => n.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

        Edit edit;
        switch (kind)
        {
            case JsonMutation.DeleteKey:
                if (members.Count == 0) return null;
                edit = new(members[random.Next(members.Count)].Path, EditKind.Delete, null, "deleted");
                break;
            case JsonMutation.DuplicateKey:
                if (members.Count == 0) return null;
                var twin = members[random.Next(members.Count)];
                bool same = random.Next(2) == 0;
                byte[] second = same ? Emit(twin.Value) : JsonFragments.Utf8(Any(random, JsonFragments.WrongTypes));
                // A list item given again is a new item just after it; a key given again is the same field.
                string? touched = twin.Key is null && twin.Member ? NextItem(twin.Path) : null;
                edit = new(twin.Path, EditKind.Duplicate, second, same ? "given twice" : $"given again as {Show(second)}", touched);
                break;
            case JsonMutation.WrongType:
                edit = Replace(nodes[random.Next(nodes.Count)], JsonFragments.Utf8(Any(random, JsonFragments.WrongTypes)));
                break;
            case JsonMutation.Null:
                edit = Replace(nodes[random.Next(nodes.Count)], "null"u8.ToArray());
                break;
            case JsonMutation.ExtremeNumber:
                edit = Replace(Pick(IsNumber), JsonFragments.Utf8(Any(random, JsonFragments.ExtremeNumbers)));
                break;
            case JsonMutation.DeepNesting:
                edit = Replace(nodes[random.Next(nodes.Count)], JsonFragments.Nesting(random, Any(random, JsonFragments.NestingDepths)));
                break;
            case JsonMutation.LongString:
                edit = Replace(Pick(IsString), JsonFragments.LongString(random, Any(random, JsonFragments.LongStringBytes)));
                break;
            case JsonMutation.LoneSurrogate:
                var lone = JsonFragments.Utf8(Any(random, JsonFragments.LoneSurrogates));
                var keyed = nodes.Where(n => n.Member && n.Key is not null).ToList();
                if (keyed.Count > 0 && random.Next(4) == 0)
                {
                    var renamed = keyed[random.Next(keyed.Count)];
                    // The field is now known by its new key, as written (escapes and all).
                    string parent = renamed.Path[..^renamed.Key!.Length].TrimEnd('.');
                    edit = new(renamed.Path, EditKind.RenameKey, lone, $"key renamed {Show(lone)}", Join(parent, Show(lone)[1..^1]));
                }
                else
                {
                    edit = Replace(Pick(IsString), lone);
                }
                break;
            case JsonMutation.OtherName:
                var name = JsonFragments.Quoted(names.Count == 0 ? "x" : Any(random, names));
                edit = Replace(Pick(IsString), random.Next(8) == 0 ? JsonFragments.BrokenString(random) : name);
                break;
            case JsonMutation.Traversal:
                edit = Replace(Pick(IsString), JsonFragments.Quoted(Any(random, JsonFragments.Traversals)));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        var output = new MemoryStream();
        Emit(root, "", edit, output);
        return new JsonMutant(output.ToArray(), kind, $"\"{edit.Path}\" {edit.What}", edit.Touched ?? edit.Path);
    }

    private static Edit Replace(Node node, byte[] raw) => new(node.Path, EditKind.Replace, raw, $"set to {Show(raw)}");

    private static T Any<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>A short readable form of a raw value for failure messages.</summary>
    private static string Show(byte[] raw)
    {
        string text = Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, 40));
        return raw.Length > 40 ? $"{text}... ({raw.Length} bytes)" : text;
    }

    private static JsonMutant FlipBytes(byte[] document, Random random)
    {
        var bytes = (byte[])document.Clone();
        if (bytes.Length == 0) return new([(byte)random.Next(256)], JsonMutation.ByteFlip, "one random byte", null);
        int count = 1 + random.Next(3);
        var at = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int p = random.Next(bytes.Length);
            bytes[p] = random.Next(2) == 0 ? (byte)(bytes[p] ^ (1 << random.Next(8))) : (byte)random.Next(256);
            at.Add(p);
        }
        return new(bytes, JsonMutation.ByteFlip, $"bytes changed at {string.Join(", ", at)}", null);
    }

    /// <summary>The position just after an opening quote, so broken bytes land inside a string; null when there is none.</summary>
    private static int? RandomStringStart(byte[] document, Random random)
    {
        if (random.Next(2) == 0) return null;
        var quotes = new List<int>();
        for (int i = 0; i < document.Length; i++) if (document[i] == (byte)'"') quotes.Add(i + 1);
        return quotes.Count == 0 ? null : quotes[random.Next(quotes.Count)];
    }

    private sealed record Node(string Path, JsonNode? Value, bool Member, string? Key);

    private enum EditKind { Replace, Delete, Duplicate, RenameKey }

    /// <param name="Touched">The field's path after the edit, when it differs from <paramref name="Path"/> (a renamed key).</param>
    private sealed record Edit(string Path, EditKind Kind, byte[]? Raw, string What, string? Touched = null);

    private static void Walk(JsonNode? node, string path, bool member, List<Node> nodes, string? key = null)
    {
        nodes.Add(new Node(path, node, member, key));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o) Walk(v, Join(path, k), member: true, nodes, k);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Walk(a[i], $"{path}[{i}]", member: true, nodes);
                break;
        }
    }

    private static string NextItem(string itemPath)
    {
        int open = itemPath.LastIndexOf('[');
        return $"{itemPath[..open]}[{int.Parse(itemPath[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture) + 1}]";
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    private static byte[] Emit(JsonNode? node)
    {
        var output = new MemoryStream();
        // An edit of a path no node has: the tree as it is.
        Emit(node, "", new Edit("\u0000", EditKind.Delete, null, ""), output);
        return output.ToArray();
    }

    /// <summary>Writes the tree compactly with the edit applied; raw bytes go out as they are, valid or not.</summary>
    private static void Emit(JsonNode? node, string path, Edit edit, MemoryStream output)
    {
        if (path == edit.Path && edit.Kind == EditKind.Replace)
        {
            output.Write(edit.Raw);
            return;
        }
        switch (node)
        {
            case JsonObject o:
                output.WriteByte((byte)'{');
                bool first = true;
                foreach (var (k, v) in o)
                {
                    string at = Join(path, k);
                    byte[] key = JsonFragments.Quoted(k);
                    if (at == edit.Path && edit.Kind == EditKind.Delete) continue;
                    if (at == edit.Path && edit.Kind == EditKind.RenameKey) key = edit.Raw!;
                    Separate(output, ref first);
                    output.Write(key);
                    output.WriteByte((byte)':');
                    Emit(v, at, edit, output);
                    if (at == edit.Path && edit.Kind == EditKind.Duplicate)
                    {
                        output.WriteByte((byte)',');
                        output.Write(key);
                        output.WriteByte((byte)':');
                        output.Write(edit.Raw);
                    }
                }
                output.WriteByte((byte)'}');
                break;
            case JsonArray a:
                output.WriteByte((byte)'[');
                bool firstItem = true;
                for (int i = 0; i < a.Count; i++)
                {
                    string at = $"{path}[{i}]";
                    if (at == edit.Path && edit.Kind == EditKind.Delete) continue;
                    Separate(output, ref firstItem);
                    Emit(a[i], at, edit, output);
                    if (at == edit.Path && edit.Kind == EditKind.Duplicate)
                    {
                        output.WriteByte((byte)',');
                        output.Write(edit.Raw);
                    }
                }
                output.WriteByte((byte)']');
                break;
            case null:
                output.Write("null"u8);
                break;
            default:
                output.Write(JsonFragments.Utf8(node.ToJsonString()));
                break;
        }
    }

    private static void Separate(MemoryStream output, ref bool first)
    {
        if (!first) output.WriteByte((byte)',');
        first = false;
    }
}
