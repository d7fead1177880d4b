using System.Text.Json;

namespace Runeway.Engine.Serialization;

/// <summary>
/// How values of one type are written to and read from JSON. One shape per type, built once
/// (see <see cref="JsonShapes"/>). A read starts on the value's first token and ends on its last.
/// </summary>
internal abstract class JsonShape
{
    protected JsonShape(Type type) => Type = type;

    public Type Type { get; }

    public abstract void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context);

    public abstract object? Read(ref Utf8JsonReader reader, JsonReadContext context);

    /// <summary>What a reader finds when a field holds JSON null; value types refuse it.</summary>
    protected object? ReadNull(ref Utf8JsonReader reader, JsonReadContext context) =>
        Type.IsValueType && Nullable.GetUnderlyingType(Type) is null
            ? throw context.Fail(ref reader, $"null is not a value for {JsonShapes.Describe(Type)}")
            : null;
}

/// <summary>Where a write is, for messages about values JSON cannot hold.</summary>
internal sealed class JsonWriteContext
{
    public const int MaxDepth = 64;
    private readonly List<string> _path = new();

    public void Push(string segment)
    {
        if (_path.Count >= MaxDepth)
        {
            throw new InvalidOperationException($"Cannot store {Path}: the record nests deeper than {MaxDepth} levels (does it contain itself?).");
        }
        _path.Add(segment);
    }

    public void Pop() => _path.RemoveAt(_path.Count - 1);

    public string Path => JsonReadContext.JoinPath(_path);

    public ArgumentException Fail(string problem) => new($"Cannot store {(Path.Length == 0 ? "the record" : Path)}: {problem}.");
}

/// <summary>Where a read is, for messages that name the field and the position in the text.</summary>
internal sealed class JsonReadContext
{
    private readonly byte[] _utf8;
    private readonly List<string> _path = new();

    public JsonReadContext(byte[] utf8, Type root)
    {
        _utf8 = utf8;
        Root = root;
    }

    public Type Root { get; }

    public void Push(string segment) => _path.Add(segment);
    public void Pop() => _path.RemoveAt(_path.Count - 1);

    public JsonFormatException Fail(ref Utf8JsonReader reader, string problem)
    {
        var (line, column) = Position(reader.TokenStartIndex);
        string path = JoinPath(_path);
        string where = path.Length == 0 ? "" : $" in field {path}";
        return new JsonFormatException(
            $"Cannot read {JsonShapes.Describe(Root)}{where}: {problem} (line {line}, byte {column}).", line, column, path.Length == 0 ? null : path);
    }

    /// <summary>The line and byte in line, both from 1, of a byte offset.</summary>
    public (long Line, long Column) Position(long offset)
    {
        long line = 1, lineStart = 0;
        long end = Math.Min(offset, _utf8.Length);
        for (long i = 0; i < end; i++)
        {
            if (_utf8[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, offset - lineStart + 1);
    }

    internal static string JoinPath(List<string> segments)
    {
        var text = string.Concat(segments);
        return text.StartsWith('.') ? text[1..] : text;
    }
}
