using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Runeway.Engine.Serialization;

/// <summary>One stored member of a record: a field or a property, read and written by name.</summary>
public sealed class StoredMember
{
    internal StoredMember(string name, Type type, Func<object, object?> get, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
    }

    public string Name { get; }
    public Type Type { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }
}

/// <summary>
/// The one rule for which members of a plain record are data, shared by stored files and
/// authored content: base class first, then in declaration order, public instance fields and
/// non-public ones marked <see cref="SerializedAttribute"/> (not read-only or constant ones), then
/// public properties with a public getter and setter (or init). <see cref="NonSerializedAttribute"/>
/// and <see cref="JsonIgnoreAttribute"/> leave a member out. Two members of one name (a derived
/// class hiding a base member) are refused with <see cref="NotSupportedException"/>: either
/// choice would silently drop one of them.
/// </summary>
public static class StoredMembers
{
    private static readonly ConcurrentDictionary<Type, StoredMember[]> Cache = new();

    public static IReadOnlyList<StoredMember> Of(Type type) => Cache.GetOrAdd(type, Find);

    private static StoredMember[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new List<StoredMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (IsStored(f)) Add(new StoredMember(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(declared).OrderBy(p => p.MetadataToken))
            {
                if (IsStored(p)) Add(new StoredMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }
        return members.ToArray();

        void Add(StoredMember m)
        {
            if (!names.Add(m.Name)) throw JsonShapes.Unsupported(type, $"two members are named {m.Name}");
            members.Add(m);
        }
    }

    private static bool IsStored(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (f.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        return f.IsPublic || f.IsDefined(typeof(SerializedAttribute));
    }

    private static bool IsStored(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        return p.GetMethod is { IsPublic: true, IsStatic: false } && p.SetMethod is { IsPublic: true };
    }
}
