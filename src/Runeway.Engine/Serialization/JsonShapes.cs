/*
 * Chooses the shape for a type and keeps it, so that later requests return the same instance. For
 * looks in the cache under a lock and calls Create on a miss; Create calls For again for element,
 * value and inner types. Types that match no special case go to JsonRecordShape.Create, which
 * refuses those it cannot store.
 */
namespace Runeway.Engine.Serialization;

/// <summary>Finds (and caches) the shape of each type that <see cref="Json"/> handles.</summary>
internal static class JsonShapes
{
    private static readonly Dictionary<Type, JsonShape> Cache = new();
    private static readonly object Gate = new();

    public static JsonShape For(Type type)
    {
        // The lock is re-entrant, which the nested calls from Create need. If Create throws,
        // nothing is cached for that type and the next call tries again.
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var shape)) return shape;
            // Records are cached before their members are looked at, so a record may hold lists of itself.
            shape = Create(type);
            Cache[type] = shape;
            return shape;
        }
    }

    private static JsonShape Create(Type type)
    {
        if (JsonScalarShape.TryCreate(type) is { } scalar) return scalar;
        if (type.IsEnum) return new JsonEnumShape(type);
        if (Nullable.GetUnderlyingType(type) is { } inner) return new JsonNullableShape(type, For(inner));
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw Unsupported(type, "only one-dimensional arrays are stored");
            return new JsonArrayShape(type, For(type.GetElementType()!));
        }
        // Only List<T> itself matches; derived types and IList<T> fall through to the record
        // check.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new JsonListShape(type, For(type.GetGenericArguments()[0]));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            if (args[0] != typeof(string)) throw Unsupported(type, "dictionaries are stored only with string keys");
            return new JsonDictionaryShape(type, For(args[1]));
        }
        return JsonRecordShape.Create(type);
    }

    public static NotSupportedException Unsupported(Type type, string why) =>
        new($"Json cannot store {Describe(type)}: {why}.");

    /// <summary>A readable type name, with generic arguments ("List&lt;PartData&gt;").</summary>
    public static string Describe(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Describe(inner) + "?";
        if (type.IsArray) return Describe(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        // Cuts the arity mark, so Dictionary`2 becomes Dictionary<String, Int32>. A type nested in
        // a generic one can be generic without a mark.
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>";
    }
}
