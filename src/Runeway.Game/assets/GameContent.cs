using System.Text.Json;
using Runeway.Engine.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Assets;

/// <summary>
/// Loads the authored level content from a folder and checks it before anything is built:
/// <list type="bullet">
/// <item>"panels/*.json" — panel settings assets ("type": PanelGenericSettingsSO or PanelLongSettingsSO);</item>
/// <item>"parts/*.json" — part settings assets, finish settings included ("type" names the asset class);</item>
/// <item>"levels/*.json" — level descriptions (<see cref="TrackInfoSO"/>), played in the order of "levels/order.json".</item>
/// </list>
/// Assets are known by their file name without ".json"; templates by their registered name in
/// the current world's template library. Anything wrong raises a <see cref="ContentException"/>
/// naming the file and the field.
/// </summary>
public static class GameContent
{
    public const string PanelsFolder = "panels";
    public const string PartsFolder = "parts";
    public const string LevelsFolder = "levels";
    public const string OrderFile = "order.json";

    private static readonly Dictionary<string, Type> PanelTypes = TypesByName(typeof(PanelGenericSettingsSO), typeof(PanelLongSettingsSO));

    private static readonly Dictionary<string, Type> PartTypes = TypesByName(
        typeof(OuterTunelPartSettingsSO),
        typeof(RotatingTunelDuoPartSettingsSO),
        typeof(RotatingTunelTrioPartSettingsSO),
        typeof(RotatingDoubleBladePartSettingsSO),
        typeof(OrbitalTrioPartSettingsSO),
        typeof(FinishPartSettingsSO));

    /// <summary>The levels in play order, with every reference resolved through <c>World.Current.Templates</c>.</summary>
    public static IReadOnlyList<TrackInfoSO> Load(string contentFolder) => Load(contentFolder, World.Current.Templates);

    public static IReadOnlyList<TrackInfoSO> Load(string contentFolder, TemplateLibrary templates)
    {
        if (!Directory.Exists(contentFolder)) throw new ContentException(contentFolder, "", "the content folder does not exist");
        var panels = new Dictionary<string, PanelSettingsSO>(StringComparer.Ordinal);
        var parts = new Dictionary<string, PartSettingsSO>(StringComparer.Ordinal);
        var binder = new ContentBinder(templates, panels, parts);

        foreach (var (name, file, json) in ReadFolder(contentFolder, PanelsFolder))
        {
            binder.File = file;
            var asset = (PanelSettingsSO)CreateTyped(binder, json, PanelTypes);
            binder.Fill(asset, json, "", "type");
            asset.AssetName = name;
            panels.Add(name, asset);
        }

        foreach (var (name, file, json) in ReadFolder(contentFolder, PartsFolder))
        {
            binder.File = file;
            var asset = (PartSettingsSO)CreateTyped(binder, json, PartTypes);
            binder.Fill(asset, json, "", "type");
            asset.AssetName = name;
            if (asset is FinishPartSettingsSO finish) CheckFinish(binder, finish, "_partData");
            parts.Add(name, asset);
        }

        var levels = new Dictionary<string, TrackInfoSO>(StringComparer.Ordinal);
        foreach (var (name, file, json) in ReadFolder(contentFolder, LevelsFolder, except: OrderFile))
        {
            binder.File = file;
            var level = new TrackInfoSO { AssetName = name };
            binder.Fill(level, json, "");
            CheckLevel(binder, level);
            levels.Add(name, level);
        }

        return Order(contentFolder, levels);
    }

    private static void CheckLevel(ContentBinder binder, TrackInfoSO level)
    {
        if (level._finishPartSettings is null) throw binder.Fail("_finishPartSettings", "every level needs finish settings (a FinishPartSettingsSO in parts/)");
        var entries = level._trackPartInitializerList;
        for (int i = 0; i < entries.Count; i++)
        {
            string at = $"_trackPartInitializerList[{i}]";
            var entry = entries[i] ?? throw binder.Fail(at, "expected a part entry, found null");
            if (entry.partTemplate is null) throw binder.Fail($"{at}.partTemplate", "every part entry needs a part template");
            var part = entry.partTemplate.RootComponent<TrackPart>()
                ?? throw binder.Fail($"{at}.partTemplate", $"the template \"{entry.partTemplate.Name}\" is not a track part");
            if (entry.partSettingsSO is null) throw binder.Fail($"{at}.partSettingsSO", "every part entry needs part settings");
            if (entry.partSettingsSO is FinishPartSettingsSO || !part.AcceptsData(entry.partSettingsSO.TrackPartData))
            {
                throw binder.Fail($"{at}.partSettingsSO",
                    $"\"{entry.partSettingsSO.AssetName}\" holds a {entry.partSettingsSO.TrackPartData.GetType().Name}, which {part.GetType().Name} does not take (it takes {part.GetSettingsType.Name})");
            }
            if (!(entry.partLength > 0f)) throw binder.Fail($"{at}.partLength", $"the length must be above 0, found {entry.partLength}");
        }
    }

    private static void CheckFinish(ContentBinder binder, FinishPartSettingsSO finish, string at)
    {
        var template = finish.TrackPartMajorData.FinishPartTemplate
            ?? throw binder.Fail($"{at}._finishTrackPartTemplate", "the finish needs its part template");
        if (template.RootComponent<FinishTrackPart>() is null)
        {
            throw binder.Fail($"{at}._finishTrackPartTemplate", $"the template \"{template.Name}\" is not a finish part");
        }
    }

    private static List<TrackInfoSO> Order(string contentFolder, Dictionary<string, TrackInfoSO> levels)
    {
        string file = $"{LevelsFolder}/{OrderFile}";
        var json = Parse(Path.Combine(contentFolder, LevelsFolder, OrderFile), file);
        if (json.ValueKind != JsonValueKind.Array) throw new ContentException(file, "", "expected a list of level names");
        var ordered = new List<TrackInfoSO>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            string at = $"[{i++}]";
            if (item.ValueKind != JsonValueKind.String) throw new ContentException(file, at, "expected a level name");
            string name = item.GetString()!;
            if (!levels.TryGetValue(name, out var level)) throw new ContentException(file, at, $"no level named \"{name}\" (looked for {LevelsFolder}/{name}.json)");
            ordered.Add(level);
            listed.Add(name);
        }
        if (ordered.Count == 0) throw new ContentException(file, "", "lists no level");
        foreach (var name in levels.Keys.Order(StringComparer.Ordinal))
        {
            // A level left out of the order would silently never be played.
            if (!listed.Contains(name)) throw new ContentException(file, "", $"does not list the level \"{name}\" ({LevelsFolder}/{name}.json)");
        }
        return ordered;
    }

    private static object CreateTyped(ContentBinder binder, JsonElement json, Dictionary<string, Type> types)
    {
        if (json.ValueKind != JsonValueKind.Object) throw binder.Fail("", "expected an object");
        if (!json.TryGetProperty("type", out var typeName)) throw binder.Fail("type", $"missing; expected one of {string.Join(", ", types.Keys)}");
        if (typeName.ValueKind != JsonValueKind.String || !types.TryGetValue(typeName.GetString()!, out var type))
        {
            throw binder.Fail("type", $"expected one of {string.Join(", ", types.Keys)}, found {typeName.GetRawText()}");
        }
        return Activator.CreateInstance(type)!;
    }

    /// <summary>Every "*.json" of a subfolder, in file-name order, parsed.</summary>
    private static IEnumerable<(string Name, string File, JsonElement Json)> ReadFolder(string contentFolder, string folder, string? except = null)
    {
        string dir = Path.Combine(contentFolder, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(path);
            if (fileName == except) continue;
            string file = $"{folder}/{fileName}";
            yield return (Path.GetFileNameWithoutExtension(path), file, Parse(path, file));
        }
    }

    private static JsonElement Parse(string path, string file)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, "", "is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"cannot be read: {e.Message}", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})", e);
        }
    }

    private static Dictionary<string, Type> TypesByName(params Type[] types) => types.ToDictionary(t => t.Name, StringComparer.Ordinal);
}
