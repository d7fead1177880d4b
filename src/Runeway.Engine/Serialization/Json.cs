using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Runeway.Engine.Serialization;

/// <summary>
/// JSON for plain records, used for stored data and for authored content.
///
/// Format written: one compact object (no spaces or line breaks), one key per stored member named
/// exactly as the member (no naming policy: "_speed" stays "_speed"), in declaration order, base
/// class first (which members are stored: <see cref="JsonRecordShape"/>). Integers and enums as
/// JSON integers, floats in the shortest form that reads back the same ("0.5", whatever the
/// culture), booleans as true/false, strings quoted with non-ASCII characters kept as they are,
/// nested records as objects, lists and arrays as arrays, string-keyed dictionaries as objects,
/// null references as null.
///
/// Reading fills a fresh record (parameterless constructor): keys missing from the text keep the
/// record's defaults, keys the record lacks are ignored, enums are read from integers or member
/// names. Malformed text, or a value of the wrong kind for a member, raises
/// <see cref="JsonFormatException"/> naming the problem, the member and the position.
/// Types that cannot be stored (interfaces, framework classes, records without a parameterless
/// constructor) raise <see cref="NotSupportedException"/>.
/// </summary>
public static class Json
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes <paramref name="record"/> with the members of its own (runtime) type, so a record passed as object or as a base keeps all its fields.</summary>
    public static string Serialize<T>(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return Serialize(record, record.GetType());
    }

    /// <summary>Writes <paramref name="record"/> as the type <paramref name="type"/> (its members, not a subclass's).</summary>
    public static string Serialize(object? record, Type type)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(type);
        var shape = JsonShapes.For(type);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            shape.Write(writer, record, new JsonWriteContext());
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

    /// <summary>A fresh value of <paramref name="type"/> filled from <paramref name="json"/>; never null.</summary>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var shape = JsonShapes.For(type);
        // A text read without decoding may still carry the byte-order mark.
        var utf8 = Encoding.UTF8.GetBytes(json.StartsWith('\uFEFF') ? json[1..] : json);
        var context = new JsonReadContext(utf8, type);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new JsonFormatException($"Cannot read {JsonShapes.Describe(type)}: the text is empty (line 1, byte 1).", 1, 1);
        }
        try
        {
            reader.Read();
            var value = shape.Read(ref reader, context)
                ?? throw context.Fail(ref reader, $"expected {JsonShapes.Describe(type)}, found null");
            // Reading on makes the reader reject anything after the value.
            while (reader.Read()) { }
            return value;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            string problem = e.Message;
            int cut = problem.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) problem = problem[..cut];
            throw new JsonFormatException(
                $"Malformed JSON for {JsonShapes.Describe(type)}: {problem.TrimEnd()} (line {line}, byte {column}).", line, column, null, e);
        }
    }

    /// <summary>Names of the keys a record of <paramref name="type"/> is written with, in order.</summary>
    public static IReadOnlyList<string> KeysOf(Type type) =>
        JsonShapes.For(type) is JsonRecordShape record ? record.MemberNames : Array.Empty<string>();
}
