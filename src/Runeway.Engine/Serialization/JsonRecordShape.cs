using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Runeway.Engine.Serialization;

/// <summary>
/// A plain record as one JSON object: one key per stored member, named exactly as the member.
///
/// Which members are stored is <see cref="StoredMembers"/>' rule. Reading starts from a fresh record made by
/// its parameterless constructor, so keys missing from the text keep the record's defaults; keys
/// the record lacks are skipped.
/// </summary>
internal sealed class JsonRecordShape : JsonShape
{
    private readonly Lazy<Member[]> _members;
    private readonly Lazy<Dictionary<string, Member>> _byName;

    private JsonRecordShape(Type type) : base(type)
    {
        _members = new Lazy<Member[]>(() => FindMembers(type));
        _byName = new Lazy<Dictionary<string, Member>>(() => _members.Value.ToDictionary(m => m.Name, StringComparer.Ordinal));
    }

    public static JsonRecordShape Create(Type type)
    {
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef
            || typeof(Delegate).IsAssignableFrom(type) || type.ContainsGenericParameters)
        {
            throw JsonShapes.Unsupported(type, "only concrete records, lists, arrays, dictionaries, enums and simple values are stored");
        }
        string ns = type.Namespace ?? "";
        if ((ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && ns != "System.Numerics")
        {
            // Framework types are not plain records: storing their public members would silently drop their state.
            throw JsonShapes.Unsupported(type, "framework types other than the System.Numerics vectors are not plain records");
        }
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw JsonShapes.Unsupported(type, "a record needs a constructor without parameters");
        }
        return new JsonRecordShape(type);
    }

    public IReadOnlyList<string> MemberNames => _members.Value.Select(m => m.Name).ToArray();

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        foreach (var member in _members.Value)
        {
            writer.WritePropertyName(member.Name);
            context.Push("." + member.Name);
            member.Shape.Write(writer, member.Get(value), context);
            context.Pop();
        }
        writer.WriteEndObject();
    }

    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null) return ReadNull(ref reader, context);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw context.Fail(ref reader, $"expected an object for {JsonShapes.Describe(Type)}, found {JsonScalarShape.Found(ref reader)}");
        }
        // Boxed once, so fields of a struct record are set on this one copy.
        object record = Activator.CreateInstance(Type, nonPublic: true)!;
        var byName = _byName.Value;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            if (!byName.TryGetValue(key, out var member))
            {
                reader.Skip();
                continue;
            }
            context.Push("." + key);
            member.Set(record, member.Shape.Read(ref reader, context));
            context.Pop();
        }
        return record;
    }

    private sealed class Member
    {
        private readonly Lazy<JsonShape> _shape;

        public Member(string name, Type type, Type owner, Func<object, object?> get, Action<object, object?> set)
        {
            Name = name;
            Get = get;
            Set = set;
            _shape = new Lazy<JsonShape>(() =>
            {
                try { return JsonShapes.For(type); }
                catch (NotSupportedException e)
                {
                    throw new NotSupportedException($"Json cannot store member {name} of {JsonShapes.Describe(owner)}: {e.Message}", e);
                }
            });
        }

        public string Name { get; }
        public Func<object, object?> Get { get; }
        public Action<object, object?> Set { get; }
        public JsonShape Shape => _shape.Value;
    }

    private static Member[] FindMembers(Type type)
    {
        var members = StoredMembers.Of(type).Select(m => new Member(m.Name, m.Type, type, m.Get, m.Set)).ToArray();
        // Builds the shapes now, so an unsupported member is reported on first use of the record.
        foreach (var m in members) _ = m.Shape;
        return members;
    }
}
