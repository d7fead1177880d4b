using System.Text.Json;
using Runeway.Engine.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Assets;

/// <summary>
/// All authored content, loaded from one folder and checked before anything is built: one
/// subfolder per asset kind (<see cref="AssetKinds"/>), one JSON file per asset, and the play
/// order in "levels/order.json". Assets are known by their file name without ".json"; templates
/// by their registered name. Anything wrong raises a <see cref="ContentException"/> naming the
/// file and the field.
/// </summary>
public sealed class GameContent
{
    public const string LevelsFolder = "levels";
    public const string OrderFile = "order.json";
    public const string TypeKey = "type";

    private readonly IReadOnlyDictionary<AssetKind, Dictionary<string, ContentAsset>> _assets;

    private GameContent(IReadOnlyList<TrackInfoSO> levels, IReadOnlyDictionary<AssetKind, Dictionary<string, ContentAsset>> assets)
    {
        Levels = levels;
        _assets = assets;
    }

    /// <summary>The levels in play order.</summary>
    public IReadOnlyList<TrackInfoSO> Levels { get; }

    /// <summary>Every loaded asset of class <typeparamref name="T"/>, by file name.</summary>
    public IEnumerable<T> All<T>() where T : ContentAsset =>
        _assets.Values.SelectMany(a => a.Values).OfType<T>().OrderBy(a => a.AssetName, StringComparer.Ordinal);

    public T? Find<T>(string name) where T : ContentAsset =>
        _assets.Values.Select(a => a.GetValueOrDefault(name)).OfType<T>().FirstOrDefault();

    /// <summary>Content made in code (tests): these levels and nothing else.</summary>
    public static GameContent FromLevels(IReadOnlyList<TrackInfoSO> levels) =>
        new(levels, new Dictionary<AssetKind, Dictionary<string, ContentAsset>>());

    /// <summary>Loads with every reference resolved through <c>World.Current.Templates</c>.</summary>
    public static GameContent Load(string contentFolder) => Load(contentFolder, World.Current.Templates);

    public static GameContent Load(string contentFolder, TemplateLibrary templates) => Load(contentFolder, templates, AssetKinds.All);

    public static GameContent Load(string contentFolder, TemplateLibrary templates, IReadOnlyList<AssetKind> kinds) =>
        Load(ContentSource.Folder(contentFolder), templates, kinds);

    internal static GameContent Load(ContentSource source, TemplateLibrary templates, IReadOnlyList<AssetKind> kinds)
    {
        if (!source.Exists) throw new ContentException(source.Name, "", "the content folder does not exist");
        var assets = kinds.ToDictionary(k => k, _ => new Dictionary<string, ContentAsset>(StringComparer.Ordinal));
        var binder = new ContentBinder(templates, kinds, assets);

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
        var levels = assets.FirstOrDefault(a => a.Key.BaseType == typeof(TrackInfoSO)).Value?.Values.Cast<TrackInfoSO>().ToDictionary(l => l.AssetName)
            ?? new Dictionary<string, TrackInfoSO>();
        return new GameContent(Order(source, levels), assets);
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

    private static List<TrackInfoSO> Order(ContentSource source, Dictionary<string, TrackInfoSO> levels)
    {
        string file = $"{LevelsFolder}/{OrderFile}";
        var json = ContentFiles.Parse(source, file);
        if (json.ValueKind != JsonValueKind.Array) throw new ContentException(file, "", "expected a list of level names");
        var ordered = new List<TrackInfoSO>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            string at = $"[{i++}]";
            if (item.ValueKind != JsonValueKind.String) throw new ContentException(file, at, "expected a level name");
            string name = item.GetString()!;
            if (!levels.TryGetValue(name, out var level)) throw new ContentException(file, at, $"no level named \"{ContentException.Show(name)}\" (looked for {LevelsFolder}/{ContentException.Show(name)}.json)");
            if (!listed.Add(name)) throw new ContentException(file, at, $"lists the level \"{ContentException.Show(name)}\" a second time");
            ordered.Add(level);
        }
        if (ordered.Count == 0) throw new ContentException(file, "", "lists no level");
        foreach (var name in levels.Keys.Order(StringComparer.Ordinal))
        {
            // A level left out of the order would silently never be played.
            if (!listed.Contains(name)) throw new ContentException(file, "", $"does not list the level \"{name}\" ({LevelsFolder}/{name}.json)");
        }
        return ordered;
    }
}
