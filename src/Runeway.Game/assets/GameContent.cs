using System.Text.Json;
using Runeway.Engine.Core;

namespace Runeway.Game.Assets;

/// <summary>
/// All authored content, loaded from one folder and checked before anything is built: one
/// subfolder per asset kind (the game's setup hands in the kinds, see <see cref="ContentRules"/>),
/// one JSON file per asset, and for an ordered kind (the levels) the play order in its
/// "order.json". Assets are known by their file name without ".json"; templates by their
/// registered name. Anything wrong raises a <see cref="ContentException"/> naming the
/// file and the field.
/// </summary>
public sealed class GameContent
{
    public const string OrderFile = "order.json";
    public const string TypeKey = "type";

    private readonly IReadOnlyDictionary<Type, IReadOnlyList<ContentAsset>> _ordered;
    private readonly IReadOnlyDictionary<AssetKind, Dictionary<string, ContentAsset>> _assets;

    private GameContent(IReadOnlyDictionary<Type, IReadOnlyList<ContentAsset>> ordered, IReadOnlyDictionary<AssetKind, Dictionary<string, ContentAsset>> assets)
    {
        _ordered = ordered;
        _assets = assets;
    }

    /// <summary>The assets of the ordered kind whose record class is <typeparamref name="T"/>, in their order file's order; none when no such kind was loaded.</summary>
    /// <remarks>Each list is an array of the kind's record class, so this hands it out without copying.</remarks>
    public IReadOnlyList<T> InOrder<T>() where T : ContentAsset =>
        _ordered.TryGetValue(typeof(T), out var list) ? (IReadOnlyList<T>)list : [];

    /// <summary>Every loaded asset of class <typeparamref name="T"/>, by file name.</summary>
    public IEnumerable<T> All<T>() where T : ContentAsset =>
        _assets.Values.SelectMany(a => a.Values).OfType<T>().OrderBy(a => a.AssetName, StringComparer.Ordinal);

    public T? Find<T>(string name) where T : ContentAsset =>
        _assets.Values.Select(a => a.GetValueOrDefault(name)).OfType<T>().FirstOrDefault();

    /// <summary>Content made in code (tests): these assets in this order, and nothing else.</summary>
    public static GameContent FromOrdered<T>(IReadOnlyList<T> ordered) where T : ContentAsset =>
        new(new Dictionary<Type, IReadOnlyList<ContentAsset>> { [typeof(T)] = ordered.ToArray() }, new Dictionary<AssetKind, Dictionary<string, ContentAsset>>());

    public static GameContent Load(string contentFolder, TemplateLibrary templates, ContentRules rules) =>
        Load(ContentSource.Folder(contentFolder), templates, rules);

    internal static GameContent Load(ContentSource source, TemplateLibrary templates, ContentRules rules)
    {
        if (!source.Exists) throw new ContentException(source.Name, "", "the content folder does not exist");
        var kinds = rules.Kinds;
        var assets = kinds.ToDictionary(k => k, _ => new Dictionary<string, ContentAsset>(StringComparer.Ordinal));
        var binder = new ContentBinder(templates, rules, assets);

        // First every asset is made and named, so that assets may refer to each other in any order.
        var files = new List<(AssetKind Kind, ContentAsset Asset, string File, JsonElement Json)>();
        foreach (var kind in kinds)
        {
            foreach (var (name, file, json) in ContentFiles.ReadFolder(source, kind.Folder, kind.Except))
            {
                binder.File = file;
                var asset = Create(binder, kind, json);
                asset.AssetName = name;
                assets[kind].Add(name, asset);
                files.Add((kind, asset, file, json));
            }
        }
        foreach (var (kind, asset, file, json) in files)
        {
            binder.File = file;
            binder.Fill(asset, json, "", kind.NeedsTypeKey ? TypeKey : null);
        }
        foreach (var (kind, asset, file, _) in files)
        {
            binder.File = file;
            kind.Check?.Invoke(binder, asset);
        }
        var ordered = new Dictionary<Type, IReadOnlyList<ContentAsset>>();
        foreach (var kind in kinds.Where(k => k.Ordered)) ordered[kind.BaseType] = Order(source, kind, assets[kind]);
        return new GameContent(ordered, assets);
    }

    private static ContentAsset Create(ContentBinder binder, AssetKind kind, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) throw binder.Fail("", "expected an object");
        if (!kind.NeedsTypeKey) return (ContentAsset)Activator.CreateInstance(kind.Types.Values.Single())!;
        string known = string.Join(", ", kind.Types.Keys);
        if (!json.TryGetProperty(TypeKey, out var typeName)) throw binder.Fail(TypeKey, $"missing; expected one of {known}");
        if (typeName.ValueKind != JsonValueKind.String || !kind.Types.TryGetValue(typeName.GetString()!, out var type))
        {
            throw binder.Fail(TypeKey, $"expected one of {known}, found {ContentException.Show(typeName.GetRawText())}");
        }
        return (ContentAsset)Activator.CreateInstance(type)!;
    }

    private static ContentAsset[] Order(ContentSource source, AssetKind kind, Dictionary<string, ContentAsset> byName)
    {
        string folder = kind.Folder, what = kind.Description;
        string file = $"{folder}/{OrderFile}";
        var json = ContentFiles.Parse(source, file);
        if (json.ValueKind != JsonValueKind.Array) throw new ContentException(file, "", $"expected a list of {what} names");
        var ordered = new List<ContentAsset>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            string at = $"[{i++}]";
            if (item.ValueKind != JsonValueKind.String) throw new ContentException(file, at, $"expected a {what} name");
            string name = item.GetString()!;
            if (!byName.TryGetValue(name, out var asset)) throw new ContentException(file, at, $"no {what} named \"{ContentException.Show(name)}\" (looked for {folder}/{ContentException.Show(name)}.json)");
            if (!listed.Add(name)) throw new ContentException(file, at, $"lists the {what} \"{ContentException.Show(name)}\" a second time");
            ordered.Add(asset);
        }
        if (ordered.Count == 0) throw new ContentException(file, "", $"lists no {what}");
        foreach (var name in byName.Keys.Order(StringComparer.Ordinal))
        {
            // An asset left out of the order (a level) would silently never be played.
            if (!listed.Contains(name)) throw new ContentException(file, "", $"does not list the {what} \"{ContentException.Show(name)}\" ({folder}/{ContentException.ShowName(name)}.json)");
        }
        var typed = (ContentAsset[])Array.CreateInstance(kind.BaseType, ordered.Count);
        ordered.CopyTo(typed);
        return typed;
    }
}
