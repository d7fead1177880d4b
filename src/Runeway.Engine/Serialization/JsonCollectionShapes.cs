/*
 * Reads and writes lists, arrays, string-keyed dictionaries and nullable values by handing their
 * contents to the shape of the element or value type. Lists and arrays share WriteItems and
 * ReadItems, since both can be handled as IList. The read loops advance one token at a time and
 * depend on each nested read stopping on the last token of its value. A path segment is pushed on
 * the context before a nested call and popped after it, so an error raised inside can name the
 * place.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Runeway.Engine.Serialization;

/// <summary>Lists of any stored type, as JSON arrays.</summary>
internal sealed class JsonListShape : JsonShape
{
    private readonly JsonShape _element;

    public JsonListShape(Type type, JsonShape element) : base(type) => _element = element;

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context) =>
        JsonArrayShape.WriteItems(writer, (IList?)value, _element, context);

    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        // JsonShapes builds this shape only for List<T> itself, which has a constructor without
        // arguments. Its IList.Add refuses a value of another type, so the element shape must
        // return a boxed T exactly: an Int32, not an Int64, for a List<int>.
        var list = (IList)Activator.CreateInstance(Type)!;
        JsonArrayShape.ReadItems(ref reader, context, _element, list, Type);
        return list;
    }
}

/// <summary>One-dimensional arrays, as JSON arrays.</summary>
internal sealed class JsonArrayShape : JsonShape
{
    private readonly JsonShape _element;

    public JsonArrayShape(Type type, JsonShape element) : base(type) => _element = element;

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context) =>
        WriteItems(writer, (IList?)value, _element, context);

    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        // The length is unknown until the closing bracket, so values are gathered boxed and then
        // copied into an array of the element type. An empty JSON list gives an array of length 0,
        // not null.
        var items = new List<object?>();
        ReadItems(ref reader, context, _element, items, Type);
        var array = Array.CreateInstance(_element.Type, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    internal static void WriteItems(Utf8JsonWriter writer, IList? items, JsonShape element, JsonWriteContext context)
    {
        if (items is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        for (int i = 0; i < items.Count; i++)
        {
            // Push throws once 64 segments are open, which ends the write of a record that is
            // reached again through its own list.
            context.Push(string.Create(CultureInfo.InvariantCulture, $"[{i}]"));
            element.Write(writer, items[i], context);
            context.Pop();
        }
        writer.WriteEndArray();
    }

    internal static void ReadItems(ref Utf8JsonReader reader, JsonReadContext context, JsonShape element, IList into, Type listType)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw context.Fail(ref reader, $"expected a list for {JsonShapes.Describe(listType)}, found {JsonScalarShape.Found(ref reader)}");
        }
        // Each Read lands on the first token of the next item or on the closing bracket. Nested
        // lists do not end the loop early, because the element shape has already consumed their
        // own closing bracket.
        for (int i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
        {
            context.Push(string.Create(CultureInfo.InvariantCulture, $"[{i}]"));
            into.Add(element.Read(ref reader, context));
            context.Pop();
        }
    }
}

/// <summary>Dictionaries with string keys, as JSON objects.</summary>
internal sealed class JsonDictionaryShape : JsonShape
{
    private readonly JsonShape _value;

    public JsonDictionaryShape(Type type, JsonShape value) : base(type) => _value = value;

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        // Through IDictionary the entries come as DictionaryEntry, so one loop serves any value
        // type. The cast of the key holds because JsonShapes refuses other key types.
        foreach (DictionaryEntry entry in (IDictionary)value)
        {
            string key = (string)entry.Key;
            writer.WritePropertyName(key);
            context.Push($"[\"{key}\"]");
            _value.Write(writer, entry.Value, context);
            context.Pop();
        }
        writer.WriteEndObject();
    }

    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw context.Fail(ref reader, $"expected an object for {JsonShapes.Describe(Type)}, found {JsonScalarShape.Found(ref reader)}");
        }
        var dictionary = (IDictionary)Activator.CreateInstance(Type)!;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            context.Push($"[\"{key}\"]");
            // Assigning through the indexer lets a repeated key replace the earlier value, where
            // Add would throw: {"a":1,"a":2} gives 2 for a.
            dictionary[key] = _value.Read(ref reader, context);
            context.Pop();
        }
        return dictionary;
    }
}

/// <summary>Nullable values: JSON null or the value.</summary>
internal sealed class JsonNullableShape : JsonShape
{
    private readonly JsonShape _inner;

    public JsonNullableShape(Type type, JsonShape inner) : base(type) => _inner = inner;

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context)
    {
        // A boxed nullable is either null or the plain boxed value, so the inner shape can take it
        // without unwrapping.
        if (value is null) writer.WriteNullValue();
        else _inner.Write(writer, value, context);
    }

    /// <summary>
    /// Null has to be caught here, because the inner shape is for a value type and would refuse it.
    /// </summary>
    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context) =>
        reader.TokenType == JsonTokenType.Null ? null : _inner.Read(ref reader, context);
}
