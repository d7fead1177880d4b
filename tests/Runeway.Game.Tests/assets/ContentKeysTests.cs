using System.Text.Json;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Tests.Assets;

/// <summary>
/// Authored files and stored files name a record's members by one rule: the keys the loader takes
/// for every record the asset table reaches (asset classes and the records nested in them) are
/// exactly the engine's stored members, in its order.
/// </summary>
public class ContentKeysTests
{
    public static TheoryData<Type> RecordTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var t in Records()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void The_loader_takes_exactly_the_stored_members_as_keys(Type type)
    {
        using var world = new World(WorldOptions.ForTests());
        var binder = new ContentBinder(world.Templates, GameAssets.Rules, GameAssets.Rules.Kinds.ToDictionary(k => k, _ => new Dictionary<string, ContentAsset>()));
        using var json = JsonDocument.Parse("""{ "no such key": 0 }""");

        var e = Assert.Throws<ContentException>(() => binder.Fill(Activator.CreateInstance(type)!, json.RootElement, ""));

        const string marker = "(known: ";
        int at = e.Problem.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, e.Message);
        var known = e.Problem[(at + marker.Length)..^1].Split(", ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(StoredMembers.Of(type).Select(m => m.Name), known);
    }

    [Fact]
    public void The_table_reaches_nested_records_too()
    {
        // Guards the walk above: a table of asset classes alone would leave the nested records unchecked.
        var types = Records();
        Assert.Contains(types, t => !typeof(ContentAsset).IsAssignableFrom(t));
        Assert.Equal(GameAssets.Rules.Kinds.Sum(k => k.Types.Count), types.Count(t => typeof(ContentAsset).IsAssignableFrom(t)));
    }

    private static List<Type> Records()
    {
        var found = new List<Type>();
        foreach (var kind in GameAssets.Rules.Kinds)
        {
            foreach (var type in kind.Types.Values) Walk(type, found);
        }
        return found;
    }

    private static void Walk(Type type, List<Type> found)
    {
        if (found.Contains(type)) return;
        found.Add(type);
        foreach (var member in StoredMembers.Of(type))
        {
            var t = member.Type;
            if (t.IsArray) t = t.GetElementType()!;
            else if (t.IsGenericType && t.GetGenericArguments().Length == 1 && typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) t = t.GetGenericArguments()[0];
            t = Nullable.GetUnderlyingType(t) ?? t;
            // Names of other assets, templates and sprites are references, not nested records.
            if (!t.IsClass || t == typeof(string) || typeof(ContentAsset).IsAssignableFrom(t) || t == typeof(Template) || t == typeof(Sprite)) continue;
            // The loader fills only records it can make (a class with a parameterless constructor).
            if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null) continue;
            Walk(t, found);
        }
    }
}
