/*
 * Turns parsed JSON objects into authored records by reflection. `Fill` walks the keys of an
 * object, finds the member for each in a table built per class, and hands the value to `Read`,
 * which picks a reader by the declared type. `Read` calls itself for list items and `Fill` for
 * nested records, while the path grows along the way, as in "parts[2].speed", so that a failure
 * can name the spot. `File` has to be set before filling, because failures read it when they are
 * made. Asset names are looked up at that moment too, so the tables must already hold the
 * instances a file refers to.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.Serialization;

namespace Runeway.Game.Assets;

/// <summary>
/// Fills authored records from JSON objects. Which members are authored is the engine's stored-data
/// rule (<see cref="StoredMembers"/>); keys are member names verbatim, missing keys keep the
/// defaults, unknown and repeated keys are refused (they are almost always typos). Templates and
/// other assets are referred to by name. Every failure names the file and the field.
/// </summary>
public sealed class ContentBinder
{
    /// <summary>Any authored number beyond this is a slip (a level 1e38 units long never ends).</summary>
    public const double NumberLimit = 100_000;

    private readonly TemplateLibrary _templates;
    private readonly IReadOnlyList<AssetKind> _kinds;
    private readonly IReadOnlyDictionary<string, Sprite> _sprites;
    /// <summary>
    /// Kept by reference, so assets added after construction are found too. The lookups index it by
    /// kind directly, so each kind of the rules needs an entry, even an empty one.
    /// </summary>
    private readonly IReadOnlyDictionary<AssetKind, Dictionary<string, ContentAsset>> _assets;

    internal ContentBinder(TemplateLibrary templates, ContentRules rules, IReadOnlyDictionary<AssetKind, Dictionary<string, ContentAsset>> assets)
    {
        _templates = templates;
        _kinds = rules.Kinds;
        _sprites = rules.Sprites;
        _assets = assets;
    }

    /// <summary>The file being read, relative to the content folder; every failure names it.</summary>
    public string File { get; set; } = "";

    /// <summary>Sets the members of <paramref name="target"/> from the keys of <paramref name="json"/>, skipping <paramref name="skip"/>.</summary>
    public void Fill(object target, JsonElement json, string path, string? skip = null)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected(path, "an object", json);
        // The runtime class decides which keys are known, not the type through which the caller
        // holds the target.
        var members = MembersOf(target.GetType(), path);
        // `EnumerateObject` yields repeated keys one after the other, so without this set the last
        // one would win silently.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            string memberPath = Join(path, ContentException.Show(property.Name));
            if (!seen.Add(property.Name)) throw Fail(memberPath, "is given twice; keep one");
            // Comes after the repeat check, so a skipped key given twice is still refused. Nested
            // records are filled without a skip, so the key is passed over in the outermost object
            // alone.
            if (property.Name == skip) continue;
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw Fail(memberPath, $"{target.GetType().Name} has no field of that name (known: {string.Join(", ", members.Keys)})");
            }
            // Members are set one by one in file order, so a failure further on leaves the target
            // partly filled.
            member.Stored.Set(target, Read(member, member.Stored.Type, property.Value, memberPath));
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write `throw Fail(...)` inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    public ContentException Fail(string path, string problem) => new(File, path, problem);

    /// <summary>
    /// `member` carries the range and template rules down unchanged, so a range on a list of
    /// numbers holds for each item. A nested record goes through `Fill` and brings the rules of its
    /// own members.
    /// </summary>
    private object? Read(Member member, Type type, JsonElement json, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            // An `int?` takes null here and is otherwise read as a plain int. For a plain int,
            // null falls through to the reader below and is refused.
            if (json.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        // The kind is tested first because `TryGetInt32` throws on anything but a number. It also
        // wants integer notation, so 3.0 is refused where 3 is taken.
        if (type == typeof(int)) return CheckRange(member, path, json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? i : throw Expected(path, "a whole number", json));
        if (type == typeof(float)) return (float)CheckRange(member, path, ReadFloat(json, path));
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
        if (type == typeof(Vector3)) return ReadVector(member, json, path);
        if (type == typeof(Color)) return ReadColor(json, path);
        if (type == typeof(Sprite)) return json.ValueKind == JsonValueKind.Null ? null : ResolveSprite(json, path);
        if (type == typeof(Template)) return json.ValueKind == JsonValueKind.Null ? null : ResolveTemplate(member, json, path);
        // Must stay ahead of the record branch below: an asset class with a public parameterless
        // constructor would otherwise be built in place instead of being looked up by name.
        if (AssetKind.ForReference(type, _kinds) is { } kind) return json.ValueKind == JsonValueKind.Null ? null : ResolveAsset(type, kind, json, path);
        // The reverse test of the line above: reached when the field's type is not covered by one
        // kind but is itself a base of some, such as a field declared as `ContentAsset`.
        if (AssetKind.ForAnyOf(type, _kinds) is { Count: > 0 } kinds) return json.ValueKind == JsonValueKind.Null ? null : ResolveAnyAsset(type, kinds, json, path);
        // Records and lists are always there: null would only break whoever reads them later.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "a list", json);
            var element = type.GetGenericArguments()[0];
            // A new list replaces the one the target's initialiser may have made; authored items
            // are not appended to default ones.
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            int n = 0;
            foreach (var item in json.EnumerateArray()) list.Add(Read(member, element, item, $"{path}[{n++}]"));
            return list;
        }
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // Starts from the class's own defaults, not from the record the target already holds.
            // If the outer class presets a nested value and the file gives that record without the
            // key, the preset is lost.
            var record = Activator.CreateInstance(type)!;
            Fill(record, json, path);
            return record;
        }
        // Types without a reader end here, for instance double, long, arrays, and structs other
        // than the two handled above.
        throw Fail(path, $"a field of type {type.Name} cannot be authored");
    }

    private float ReadFloat(JsonElement json, string path)
    {
        // A number too large for a float, such as 1e39, can parse to infinity, hence the finite
        // test on top of the parse.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetSingle(out float f) || !float.IsFinite(f)) throw Expected(path, "a number", json);
        return f;
    }

    private T CheckRange<T>(Member member, string path, T value) where T : IConvertible
    {
        // Compared as double so that one check serves int and float; both ends of the range are
        // allowed.
        double v = value.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
        var (min, max) = member.Range;
        if (v < min || v > max) throw Fail(path, $"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range; expected a number from {min} to {max}");
        return value;
    }

    private object ReadEnum(Type type, JsonElement json, string path)
    {
        // Exactly one of the names: Enum.TryParse would also take " Laser", "1" or "None, Laser".
        if (json.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(json.GetString(), StringComparer.Ordinal))
        {
            return Enum.Parse(type, json.GetString()!);
        }
        // Numbers count only if a name stands for exactly that value, so a sum of flags without a
        // name of its own is refused.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && Enum.IsDefined(type, n)) return Enum.ToObject(type, n);
        var names = Enum.GetNames(type);
        // A long list (the texts' meanings) would drown the message: its first names and the count say enough.
        string choices = names.Length <= 12 ? string.Join(", ", names) : $"one of the {names.Length} names of {type.Name} ({string.Join(", ", names.Take(4))}, ...)";
        // With up to 12 names the message lists them all behind "one of". With 13, `choices`
        // already begins "one of the 13 names of", so the prefix is left out.
        throw Expected(path, names.Length <= 12 ? $"one of {choices}" : choices, json);
    }

    private Vector3 ReadVector(Member member, JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            var v = new float[3];
            int k = 0;
            foreach (var item in json.EnumerateArray())
            {
                string at = $"{path}[{k}]";
                // Each component is held to the member's range, and a bad second one is reported
                // as "path[1]".
                v[k++] = CheckRange(member, at, ReadFloat(item, at));
            }
            return new Vector3(v[0], v[1], v[2]);
        }
        throw Expected(path, "three numbers [x, y, z]", json);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels from 0 to 1.</summary>
    private Color ReadColor(JsonElement json, string path)
    {
        const string what = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        if (json.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(json.GetString(), out var hex) ? hex : throw Expected(path, what, json);
        }
        int count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : 0;
        if (count is not (3 or 4)) throw Expected(path, what, json);
        // Alpha stays 1 when three channels are given: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        var c = new float[] { 1f, 1f, 1f, 1f };
        int k = 0;
        foreach (var item in json.EnumerateArray())
        {
            string at = $"{path}[{k}]";
            float v = ReadFloat(item, at);
            // Channels have this fixed range; a `ContentRangeAttribute` on the member is not
            // consulted for colours.
            if (v < 0f || v > 1f) throw Fail(at, $"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range; a colour channel runs from 0 to 1");
            c[k++] = v;
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private Sprite ResolveSprite(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, "a sprite name", json);
        string name = json.GetString()!;
        if (_sprites.TryGetValue(name, out var sprite)) return sprite;
        throw Fail(path, $"no sprite named \"{ContentException.Show(name)}\" (known: {string.Join(", ", _sprites.Keys)})");
    }

    private Template ResolveTemplate(Member member, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, "a template name", json);
        string name = json.GetString()!;
        if (!_templates.TryGet(name, out var template)) throw Fail(path, $"no template named \"{ContentException.Show(name)}\" is registered");
        foreach (var rule in member.TemplateRules)
        {
            // The first rule that refuses ends the read with its reason; a member without rules
            // takes any registered template.
            if (rule.Refuse(template) is { } why) throw Fail(path, why);
        }
        return template;
    }

    private ContentAsset ResolveAsset(Type type, AssetKind kind, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, $"the name of {kind.Description} in {kind.Folder}/", json);
        string name = json.GetString()!;
        if (!_assets[kind].TryGetValue(name, out var asset)) throw Fail(path, $"no {kind.Description} named \"{ContentException.Show(name)}\" (looked for {kind.Folder}/{ContentException.Show(name)}.json)");
        // A field may ask for one class of a kind with several: one of type `PanelLongSettingsSO`
        // finds a `PanelGenericSettingsSO` by name in the same table but must not take it.
        if (!type.IsInstanceOfType(asset)) throw Fail(path, $"\"{ContentException.Show(name)}\" is a {asset.GetType().Name}, but this field takes a {type.Name}");
        // Hands on the shared instance without looking at its fields, so two assets can refer to
        // each other before both are filled.
        return asset;
    }

    /// <summary>A field that takes assets of several kinds names one as "folder/name", e.g. "magics/ember".</summary>
    private ContentAsset ResolveAnyAsset(Type type, IReadOnlyList<AssetKind> kinds, JsonElement json, string path)
    {
        string folders = string.Join(" or ", kinds.Select(k => k.Folder + "/"));
        string what = $"\"folder/name\" of an asset in {folders}";
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, what, json);
        string reference = json.GetString()!;
        int slash = reference.IndexOf('/');
        // Splits at the first slash: "magics/ember" has it at 6, giving folder "magics" and name
        // "ember". Without a slash there is no kind, and the next line refuses the text.
        var kind = slash < 0 ? null : kinds.FirstOrDefault(k => string.Equals(k.Folder, reference[..slash], StringComparison.Ordinal));
        if (kind is null) throw Fail(path, $"expected {what}, found \"{ContentException.Show(reference)}\"");
        string name = reference[(slash + 1)..];
        if (!_assets[kind].TryGetValue(name, out var asset)) throw Fail(path, $"no {kind.Description} named \"{ContentException.Show(name)}\" (looked for {kind.Folder}/{ContentException.Show(name)}.json)");
        if (!type.IsInstanceOfType(asset)) throw Fail(path, $"\"{ContentException.Show(reference)}\" is a {asset.GetType().Name}, but this field takes a {type.Name}");
        return asset;
    }

    private ContentException Expected(string path, string what, JsonElement found) => Fail(path, $"expected {what}, found {Describe(found)}");

    /// <summary>What was found, shortened: an error message must stay readable whatever the file holds.</summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{ContentException.Show(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {ContentException.Show(json.GetRawText())}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// The outermost object has an empty path, so its keys stand without a leading dot.
    /// </summary>
    private static string Join(string path, string name) => string.IsNullOrEmpty(path) ? name : $"{path}.{name}";

    private sealed record Member(StoredMember Stored, (double Min, double Max) Range, TemplateRuleAttribute[] TemplateRules);

    /// <summary>
    /// Shared by all binders and keyed by class, so entries may hold nothing that depends on one
    /// binder, its file or its templates.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> MemberCache = new();

    private Dictionary<string, Member> MembersOf(Type type, string path)
    {
        try
        {
            // Two threads may both build the table for a class, but one result is kept. When
            // building throws, nothing is cached, and the next use tries again.
            return MemberCache.GetOrAdd(type, Describe);
        }
        catch (NotSupportedException e)
        {
            // A class whose members are not supported is reported like any content error, with the
            // file and the path where it was met.
            throw Fail(path, e.Message);
        }
    }

    private static Dictionary<string, Member> Describe(Type type)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var stored in StoredMembers.Of(type))
        {
            // Attributes sit on the field or property itself, so it is found again by name, fields
            // first. If neither turns up, the default range applies and there are no template
            // rules.
            var info = (MemberInfo?)FindField(type, stored.Name) ?? type.GetProperty(stored.Name);
            var range = info?.GetCustomAttribute<ContentRangeAttribute>();
            var rules = info?.GetCustomAttributes<TemplateRuleAttribute>(inherit: true).ToArray() ?? [];
            members.Add(stored.Name, new Member(stored, range is null ? (-NumberLimit, NumberLimit) : (range.Min, range.Max), rules));
        }
        return members;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Reflection on a derived class does not return private fields of its bases, so each level
        // is asked for its own, the most derived first.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }
}
