using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Game.Tracks;

namespace Runeway.Game.Assets;

/// <summary>
/// Fills authored records from JSON objects: keys are field names verbatim (public fields and
/// fields marked <see cref="SerializedAttribute"/>), missing keys keep the defaults, unknown keys
/// are refused (they are almost always typos). Templates and other assets are referred to by
/// name and resolved here; every failure names the file and the field.
/// </summary>
internal sealed class ContentBinder
{
    private readonly TemplateLibrary _templates;
    private readonly IReadOnlyDictionary<string, PanelSettingsSO> _panels;
    private readonly IReadOnlyDictionary<string, PartSettingsSO> _parts;

    public ContentBinder(TemplateLibrary templates, IReadOnlyDictionary<string, PanelSettingsSO> panels, IReadOnlyDictionary<string, PartSettingsSO> parts)
    {
        _templates = templates;
        _panels = panels;
        _parts = parts;
    }

    public string File { get; set; } = "";

    /// <summary>Sets the fields of <paramref name="target"/> from the keys of <paramref name="json"/>, skipping the keys in <paramref name="skip"/>.</summary>
    public void Fill(object target, JsonElement json, string path, params string[] skip)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object, found {Describe(json)}");
        var fields = FieldsOf(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            if (skip.Contains(property.Name)) continue;
            string fieldPath = Join(path, property.Name);
            if (!fields.TryGetValue(property.Name, out var field))
            {
                throw Fail(fieldPath, $"{target.GetType().Name} has no field of that name (known: {string.Join(", ", fields.Keys)})");
            }
            field.SetValue(target, Read(field.FieldType, property.Value, fieldPath));
        }
    }

    public ContentException Fail(string path, string problem) => new(File, path, problem);

    private object? Read(Type type, JsonElement json, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;
        if (type == typeof(int)) return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? i : throw Expected(path, "a whole number", json);
        if (type == typeof(float)) return ReadFloat(json, path);
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(path, "true or false", json),
            };
        }
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(path, "a text", json);
        if (type.IsEnum) return ReadEnum(type, json, path);
        if (type == typeof(Vector3)) return ReadVector(json, path);
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (type == typeof(Template)) return ResolveTemplate(json, path);
        if (typeof(PanelSettingsSO).IsAssignableFrom(type)) return ResolveAsset(type, json, path, _panels, "panel settings", "panels");
        if (typeof(PartSettingsSO).IsAssignableFrom(type)) return ResolveAsset(type, json, path, _parts, "part settings", "parts");
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "a list", json);
            var element = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            int n = 0;
            foreach (var item in json.EnumerateArray()) list.Add(Read(element, item, $"{path}[{n++}]"));
            return list;
        }
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var record = Activator.CreateInstance(type)!;
            Fill(record, json, path);
            return record;
        }
        throw Fail(path, $"a field of type {type.Name} cannot be authored");
    }

    private object ReadFloat(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetSingle(out float f) || !float.IsFinite(f)) throw Expected(path, "a number", json);
        return f;
    }

    private object ReadEnum(Type type, JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(type, named!) && !char.IsDigit(json.GetString()![0]))
        {
            return named!;
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && Enum.IsDefined(type, n)) return Enum.ToObject(type, n);
        throw Expected(path, $"one of {string.Join(", ", Enum.GetNames(type))}", json);
    }

    private Vector3 ReadVector(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            var v = new float[3];
            int k = 0;
            foreach (var item in json.EnumerateArray()) v[k] = (float)ReadFloat(item, $"{path}[{k++}]");
            return new Vector3(v[0], v[1], v[2]);
        }
        throw Expected(path, "three numbers [x, y, z]", json);
    }

    private Template ResolveTemplate(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, "a template name", json);
        string name = json.GetString()!;
        if (_templates.TryGet(name, out var template)) return template;
        throw Fail(path, $"no template named \"{name}\" is registered");
    }

    private object ResolveAsset<TAsset>(Type type, JsonElement json, string path, IReadOnlyDictionary<string, TAsset> assets, string kind, string folder)
        where TAsset : class
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, $"the name of {kind} in {folder}/", json);
        string name = json.GetString()!;
        if (!assets.TryGetValue(name, out var asset)) throw Fail(path, $"no {kind} named \"{name}\" (looked for {folder}/{name}.json)");
        if (!type.IsInstanceOfType(asset)) throw Fail(path, $"\"{name}\" is a {asset.GetType().Name}, but this field takes a {type.Name}");
        return asset;
    }

    private ContentException Expected(string path, string what, JsonElement found) => Fail(path, $"expected {what}, found {Describe(found)}");

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    private static string Join(string path, string name) => string.IsNullOrEmpty(path) ? name : $"{path}.{name}";

    /// <summary>The authored fields of each type met so far; every record and nested record is filled through them.</summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();

    private static Dictionary<string, FieldInfo> FieldsOf(Type type) => s_fields.GetOrAdd(type, FindFields);

    /// <summary>The authored fields of a type and its bases: public ones and those marked as serialized.</summary>
    private static Dictionary<string, FieldInfo> FindFields(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || (!f.IsPublic && f.GetCustomAttribute<SerializedAttribute>() is null)) continue;
                fields.TryAdd(f.Name, f);
            }
        }
        return fields;
    }
}
