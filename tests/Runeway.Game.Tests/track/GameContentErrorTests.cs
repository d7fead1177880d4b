using Runeway.Game.Assets;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

/// <summary>Broken content is refused with a message naming the file and the field; each case breaks one file of a small valid set.</summary>
public sealed class GameContentErrorTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "runeway-content-tests", Guid.NewGuid().ToString("N"));

    private static readonly Dictionary<string, string> ValidFiles = new()
    {
        ["panels/long_wall.json"] = """{ "type": "PanelLongSettingsSO", "_panelData": { "_keyPriority": 1, "_mainSpawnObject": "Wall", "_farObject": "KeyPickup" } }""",
        ["panels/pad.json"] = """{ "type": "PanelGenericSettingsSO", "_panelData": { "_mainSpawnObject": "CrystalDecoration" } }""",
        ["parts/outer.json"] = """{ "type": "OuterTunelPartSettingsSO", "_partData": { "rotationMainRootSpeed": 20, "_panel_3hData": "long_wall" } }""",
        ["parts/ring.json"] = """{ "type": "OrbitalTrioPartSettingsSO", "_partData": { "_panel_12hDataMain": "pad" } }""",
        ["parts/finish.json"] = """{ "type": "FinishPartSettingsSO", "_partData": { "_finishTrackPartTemplate": "FinishGate" } }""",
        ["levels/first.json"] = """
            {
              "_levelID": 1,
              "_finishPartSettings": "finish",
              "_trackPartInitializerList": [
                { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "partLength": 14 },
                { "partTemplate": "OrbitalTrioRing", "partSettingsSO": "ring", "superObstacle": "Laser", "defaultPosition": false, "superObstaclePosition": [1, 2, 3] }
              ]
            }
            """,
        ["levels/order.json"] = """["first"]""",
    };

    private void Write(Dictionary<string, string?> overrides)
    {
        foreach (var (file, text) in ValidFiles.Concat(overrides.Where(o => !ValidFiles.ContainsKey(o.Key))!))
        {
            string? content = overrides.TryGetValue(file, out var changed) ? changed : text;
            if (content is null) continue;
            string path = Path.Combine(_folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, content);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_valid_set_loads_with_its_references_resolved()
    {
        using var t = new TrackTestWorld();
        Write(new());

        var level = Assert.Single(GameContent.Load(_folder));

        Assert.Equal("first", level.AssetName);
        Assert.Equal("finish", level.FinishSettings!.AssetName);
        var outer = level.TrackPartInitializeDataList[0];
        Assert.Equal(14f, outer.partLength);
        var data = Assert.IsType<OuterTunelTrackPartData>(outer.partSettingsSO!.TrackPartData);
        Assert.Equal(20f, data.rotationMainRootSpeed);
        Assert.True(data.toRotate);
        Assert.Equal(1, data.KeyMaxPriority);
        var ring = level.TrackPartInitializeDataList[1];
        Assert.Equal(13f, ring.partLength);
        Assert.Equal(Core.SuperObstacle.Laser, ring.superObstacle);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), ring.superObstaclePosition);
    }

    public static TheoryData<string, string, string?, string, string> Broken => new()
    {
        // case, file to change, its new text (null: removed), file named, field named
        { "malformed JSON", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", """, "parts/outer.json", "" },
        { "unknown asset type", "parts/outer.json", """{ "type": "OuterTunnelSettings", "_partData": {} }""", "parts/outer.json", "type" },
        { "missing asset type", "panels/pad.json", """{ "_panelData": {} }""", "panels/pad.json", "type" },
        { "part type in the panels folder", "panels/pad.json", """{ "type": "OuterTunelPartSettingsSO" }""", "panels/pad.json", "type" },
        { "missing template", "panels/long_wall.json", """{ "type": "PanelLongSettingsSO", "_panelData": { "_mainSpawnObject": "Wal" } }""", "panels/long_wall.json", "_panelData._mainSpawnObject" },
        { "template given as a number", "panels/long_wall.json", """{ "type": "PanelLongSettingsSO", "_panelData": { "_closeObject": 3 } }""", "panels/long_wall.json", "_panelData._closeObject" },
        { "misspelt field", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": { "_panel_3hdata": "long_wall" } }""", "parts/outer.json", "_partData._panel_3hdata" },
        { "missing panel settings", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": { "_panel_6hData": "short_wall" } }""", "parts/outer.json", "_partData._panel_6hData" },
        { "generic panel where a long one is needed", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": { "_panel_9hData": "pad" } }""", "parts/outer.json", "_partData._panel_9hData" },
        { "number of the wrong kind", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": { "toRotate": 1 } }""", "parts/outer.json", "_partData.toRotate" },
        { "finish without its template", "parts/finish.json", """{ "type": "FinishPartSettingsSO", "_partData": { } }""", "parts/finish.json", "_partData._finishTrackPartTemplate" },
        { "finish template that is no finish", "parts/finish.json", """{ "type": "FinishPartSettingsSO", "_partData": { "_finishTrackPartTemplate": "OuterTunnel" } }""", "parts/finish.json", "_partData._finishTrackPartTemplate" },
        { "missing part settings", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outr" } ] }""", "levels/first.json", "_trackPartInitializerList[0].partSettingsSO" },
        { "settings of another part type", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "DuoTunnel", "partSettingsSO": "outer" } ] }""", "levels/first.json", "_trackPartInitializerList[0].partSettingsSO" },
        { "finish settings used for a part", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "finish" } ] }""", "levels/first.json", "_trackPartInitializerList[0].partSettingsSO" },
        { "template that is no part", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "Wall", "partSettingsSO": "outer" } ] }""", "levels/first.json", "_trackPartInitializerList[0].partTemplate" },
        { "entry without a template", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partSettingsSO": "outer" } ] }""", "levels/first.json", "_trackPartInitializerList[0].partTemplate" },
        { "length as text", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "partLength": "long" } ] }""", "levels/first.json", "_trackPartInitializerList[0].partLength" },
        { "length not above 0", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "partLength": 0 } ] }""", "levels/first.json", "_trackPartInitializerList[0].partLength" },
        { "unknown super obstacle", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "superObstacle": "Lazer" } ] }""", "levels/first.json", "_trackPartInitializerList[0].superObstacle" },
        { "position of two numbers", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "superObstaclePosition": [1, 2] } ] }""", "levels/first.json", "_trackPartInitializerList[0].superObstaclePosition" },
        { "no finish", "levels/first.json", """{ "_trackPartInitializerList": [] }""", "levels/first.json", "_finishPartSettings" },
        { "part settings as the finish", "levels/first.json", """{ "_finishPartSettings": "outer" }""", "levels/first.json", "_finishPartSettings" },
        { "parts not a list", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": { } }""", "levels/first.json", "_trackPartInitializerList" },
        { "no order", "levels/order.json", null, "levels/order.json", "" },
        { "order names a missing level", "levels/order.json", """["first", "second"]""", "levels/order.json", "[1]" },
        { "order is no list", "levels/order.json", """{ "levels": ["first"] }""", "levels/order.json", "" },
        { "order lists nothing", "levels/order.json", """[]""", "levels/order.json", "" },
        { "level left out of the order", "levels/extra.json", """{ "_finishPartSettings": "finish" }""", "levels/order.json", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_names_the_file_and_the_field(string @case, string file, string? text, string expectedFile, string expectedField)
    {
        using var t = new TrackTestWorld();
        Write(new() { [file] = text });

        var error = Assert.Throws<ContentException>(() => GameContent.Load(_folder));

        Assert.True(expectedFile == error.File, $"{@case}: named {error.File} ({error.Message})");
        Assert.True(expectedField == error.Field, $"{@case}: named field \"{error.Field}\" ({error.Message})");
        Assert.StartsWith(expectedFile, error.Message);
        if (expectedField.Length > 0) Assert.Contains($"\"{expectedField}\"", error.Message);
    }

    [Fact]
    public void A_missing_content_folder_is_reported()
    {
        using var t = new TrackTestWorld();
        var error = Assert.Throws<ContentException>(() => GameContent.Load(_folder));
        Assert.Contains(_folder, error.Message);
    }
}
