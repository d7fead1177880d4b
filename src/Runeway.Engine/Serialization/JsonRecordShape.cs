using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Runeway.Engine.Serialization;

/// <summary>
/// A plain record as one JSON object: one key per stored member, named exactly as the member.
///
/// Stored members, base class first, then in declaration order: public instance fields and
/// non-public ones marked <see cref="SerializedAttribute"/> (not read-only ones), then public
/// properties with a public getter and setter (or init). <see cref="NonSerializedAttribute"/> and
/// <see cref="JsonIgnoreAttribute"/> leave a member out. Reading starts from a fresh record made by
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
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new List<Member>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (!IsStored(f)) continue;
                Add(new Member(f.Name, f.FieldType, type, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(declared).OrderBy(p => p.MetadataToken))
            {
                if (!IsStored(p)) continue;
                Add(new Member(p.Name, p.PropertyType, type, p.GetValue, p.SetValue));
            }
        }
        // Builds the shapes now, so an unsupported member is reported on first use of the record.
        foreach (var m in members) _ = m.Shape;
        return members.ToArray();

        void Add(Member m)
        {
            if (!names.Add(m.Name)) throw JsonShapes.Unsupported(type, $"two members are named {m.Name}");
            members.Add(m);
        }
    }

    private static bool IsStored(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (f.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        if (f.IsPublic) return true;
        return f.IsDefined(typeof(SerializedAttribute));
    }

    private static bool IsStored(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        var get = p.GetMethod;
        var set = p.SetMethod;
        return get is { IsPublic: true, IsStatic: false } && set is { IsPublic: true };
    }
}
