/*
 * Loads small content folders through GameAssets and checks that faulty ones are refused with an
 * error pointing at the exact place. ValidFiles holds a set that loads; Write puts it on disk with
 * some files replaced, added or left out, and the test then loads the folder. The Broken table
 * feeds one theory with a single change per case, together with the file and field the error must
 * name. Separate tests cover the valid set, raw bytes that cannot be written as text, and a folder
 * that does not exist.
 */
using Runeway.Game.Assets;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

/// <summary>Broken content is refused with a message naming the file and the field; each case breaks one file of a small valid set.</summary>
public sealed class GameContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case writes into a
    /// folder of its own and no broken file leaks into the next.
    /// </summary>
    private readonly TempFolder _temp = new();

    /// <summary>The content folder, made by the first write (one test needs it missing).</summary>
    private string ContentFolder => _temp.File("content");

    /// <summary>
    /// Keys are paths below the content folder. Files refer to each other by file name without
    /// extension: the order lists "first", which uses "outer", "ring" and "finish", and those in
    /// turn use "long_wall" and "pad". The set must stay valid as a whole, since a fault in it
    /// would surface in the broken cases as the wrong file or field. Some fields are left out on
    /// purpose, so that their defaults can be checked.
    /// </summary>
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

    /// <summary>
    /// Writes the valid set with the given changes. An entry with text replaces the file of that
    /// name or adds a new one, an entry with null leaves the file out, and an empty dictionary
    /// gives the valid set unchanged.
    /// </summary>
    private void Write(Dictionary<string, string?> overrides)
    {
        // Only overrides with new names are appended, so a replaced file comes up once, under its
        // valid name, and an added one such as levels/extra.json is written as well.
        foreach (var (file, text) in ValidFiles.Concat(overrides.Where(o => !ValidFiles.ContainsKey(o.Key))!))
        {
            // TryGetValue tells an override of null, which removes the file, from no override at
            // all, which keeps the valid text.
            string? content = overrides.TryGetValue(file, out var changed) ? changed : text;
            if (content is null) continue;
            string path = Path.Combine(ContentFolder, file);
            // The subfolders are made on demand, and the content folder along with them, so it
            // exists only after a file has been written.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, content);
        }
    }

    /// <summary>
    /// Runs after each test case, whether it passed or failed, and hands the cleaning up to the
    /// temporary folder.
    /// </summary>
    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_valid_set_loads_with_its_references_resolved()
    {
        using var t = new TrackTestWorld();
        Write(new());

        // Single fails unless exactly one level was loaded, and returns that level.
        var level = Assert.Single(GameAssets.Load(ContentFolder).Levels);

        // The level file holds no name of its own; the asset name comes from levels/first.json.
        Assert.Equal("first", level.AssetName);
        // The text "finish" in the level has become the settings object loaded from
        // parts/finish.json.
        Assert.Equal("finish", level.FinishSettings!.AssetName);
        var outer = level.TrackPartInitializeDataList[0];
        Assert.Equal(14f, outer.partLength);
        var data = Assert.IsType<OuterTunelTrackPartData>(outer.partSettingsSO!.TrackPartData);
        Assert.Equal(20f, data.rotationMainRootSpeed);
        // Not given in parts/outer.json, so this is the default.
        Assert.True(data.toRotate);
        // The priority is set in panels/long_wall.json, so finding it here shows that the part's
        // panel reference was followed too.
        Assert.Equal(1, data.KeyMaxPriority);
        var ring = level.TrackPartInitializeDataList[1];
        // The ring's entry gives no length; 13 is the default, while the first entry's 14 was read
        // from the file.
        Assert.Equal(13f, ring.partLength);
        Assert.Equal(Core.SuperObstacle.Laser, ring.superObstacle);
        // An array of three numbers is read as X, Y and Z in that order.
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
        { "part settings record null", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": null }""", "parts/outer.json", "_partData" },
        { "finish record null", "parts/finish.json", """{ "type": "FinishPartSettingsSO", "_partData": null }""", "parts/finish.json", "_partData" },
        { "panel record null", "panels/pad.json", """{ "type": "PanelGenericSettingsSO", "_panelData": null }""", "panels/pad.json", "_panelData" },
        { "part list null", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": null }""", "levels/first.json", "_trackPartInitializerList" },
        { "part entry null", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ null ] }""", "levels/first.json", "_trackPartInitializerList[0]" },
        { "track part as panel content", "panels/pad.json", """{ "type": "PanelGenericSettingsSO", "_panelData": { "_mainSpawnObject": "TrioTunnel" } }""", "panels/pad.json", "_panelData._mainSpawnObject" },
        { "finish gate as panel content", "panels/long_wall.json", """{ "type": "PanelLongSettingsSO", "_panelData": { "_farObject": "FinishGate" } }""", "panels/long_wall.json", "_panelData._farObject" },
        { "track part as the finish object", "parts/finish.json", """{ "type": "FinishPartSettingsSO", "_partData": { "_finishTrackPartTemplate": "FinishGate", "_finishObject": "DuoTunnel" } }""", "parts/finish.json", "_partData._finishObject" },
        { "length of 1e5", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "partLength": 1e5 } ] }""", "levels/first.json", "_trackPartInitializerList[0].partLength" },
        { "length of 3.4e38", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "partLength": 3.4e38 } ] }""", "levels/first.json", "_trackPartInitializerList[0].partLength" },
        { "speed of 1e9", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": { "rotationMainRootSpeed": 1e9 } }""", "parts/outer.json", "_partData.rotationMainRootSpeed" },
        { "position far away", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "superObstaclePosition": [1, -1e30, 3] } ] }""", "levels/first.json", "_trackPartInitializerList[0].superObstaclePosition[1]" },
        { "key given twice", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "_partData": { "rotationMainRootSpeed": 20, "rotationMainRootSpeed": 30 } }""", "parts/outer.json", "_partData.rotationMainRootSpeed" },
        { "type given twice", "parts/outer.json", """{ "type": "OuterTunelPartSettingsSO", "type": "OuterTunelPartSettingsSO" }""", "parts/outer.json", "type" },
        { "level listed twice", "levels/order.json", """["first", "first"]""", "levels/order.json", "[1]" },
        { "lone surrogate in a name", "panels/pad.json", """{ "type": "PanelGenericSettingsSO", "_panelData": { "_mainSpawnObject": "\ud800" } }""", "panels/pad.json", "_panelData._mainSpawnObject" },
        { "nesting beyond reason", "parts/outer.json", "{ \"type\": \"OuterTunelPartSettingsSO\", \"_partData\": " + new string('[', 200) + new string(']', 200) + " }", "parts/outer.json", "" },
        { "lone surrogate in a key", "panels/pad.json", """{ "type": "PanelGenericSettingsSO", "\udc00": 1 }""", "panels/pad.json", @"\udc00" },
        { "lone surrogate in a nested key", "panels/pad.json", """{ "type": "PanelGenericSettingsSO", "_panelData": { "x\ud800": 1 } }""", "panels/pad.json", @"_panelData.x\ud800" },
        { "super obstacle spelt with a space", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "superObstacle": " Laser" } ] }""", "levels/first.json", "_trackPartInitializerList[0].superObstacle" },
        { "super obstacles as a list of names", "levels/first.json", """{ "_finishPartSettings": "finish", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer", "superObstacle": "None, Laser" } ] }""", "levels/first.json", "_trackPartInitializerList[0].superObstacle" },
        { "template name of 2000 letters", "panels/pad.json", "{ \"type\": \"PanelGenericSettingsSO\", \"_panelData\": { \"_mainSpawnObject\": \"" + new string('x', 2000) + "\" } }", "panels/pad.json", "_panelData._mainSpawnObject" },
        { "level name of 2000 letters in the order", "levels/order.json", "[\"first\", \"" + new string('x', 2000) + "\"]", "levels/order.json", "[1]" },
        { "template name with a line break", "panels/pad.json", """{ "type": "PanelGenericSettingsSO", "_panelData": { "_mainSpawnObject": "Wa\nll" } }""", "panels/pad.json", "_panelData._mainSpawnObject" },
        { "asset type of 2000 letters", "parts/ring.json", "{ \"type\": \"" + new string('x', 2000) + "\" }", "parts/ring.json", "type" },
    };

    /// <summary>
    /// The case label does not affect the loading; it goes into the failure messages, so that a
    /// failing row can be found in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_names_the_file_and_the_field(string @case, string file, string? text, string expectedFile, string expectedField)
    {
        using var t = new TrackTestWorld();
        // The one changed file goes in as an override and the others stay valid, so the error can
        // only stem from this change.
        Write(new() { [file] = text });

        // Throws wants exactly ContentException, so a JSON or file system exception that slips
        // through unwrapped fails the test. Reading Levels inside the lambda lets an error count
        // whether it comes from loading or from that read.
        var error = Assert.Throws<ContentException>(() => GameAssets.Load(ContentFolder).Levels);

        // True with a message is used instead of Equal, so that a failure shows the case and the
        // full error text.
        Assert.True(expectedFile == error.File, $"{@case}: named {error.File} ({error.Message})");
        Assert.True(expectedField == error.Field, $"{@case}: named field \"{error.Field}\" ({error.Message})");
        // The file comes first in the message, so a reader sees where to look before the reason.
        Assert.StartsWith(expectedFile, error.Message);
        // An empty field has nothing to quote, so only the file is checked in those cases.
        if (expectedField.Length > 0) Assert.Contains($"\"{expectedField}\"", error.Message);
        // Whatever the file holds, the message stays readable: long names are cut.
        Assert.True(error.Message.Length <= 400, $"{@case}: a message of {error.Message.Length} characters");
        // The template name with an escaped line break becomes a real one once the JSON is parsed;
        // the message must not carry it over, or one error would spread over two lines.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The flag says whether the folder should load, and also where the bytes are put: in front of
    /// the text when it should, inside a name when it should not.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, true)]
    [InlineData(new byte[] { 0xC3, 0x28 }, false)]
    [InlineData(new byte[] { 0xFF }, false)]
    public void A_byte_order_mark_is_read_past_and_invalid_UTF8_is_refused(byte[] bytes, bool loads)
    {
        using var t = new TrackTestWorld();
        // The whole valid set is written first, and then one panel file is overwritten with the
        // changed bytes.
        Write(new());
        string path = Path.Combine(ContentFolder, "panels/pad.json");
        // The work is done on bytes, since encoding a string again would replace an invalid
        // sequence and the fault would never reach the disk.
        byte[] text = System.Text.Encoding.UTF8.GetBytes(ValidFiles["panels/pad.json"]);
        // A byte-order mark goes first; broken bytes go inside the template name.
        byte[] changed = loads ? [.. bytes, .. text] : Splice(text, "CrystalDecoration", bytes);
        File.WriteAllBytes(path, changed);

        if (loads)
        {
            // The mark must not be taken for part of the JSON: the file loads and the level still
            // comes out.
            Assert.Single(GameAssets.Load(ContentFolder).Levels);
            return;
        }
        // Only Load is called here, so bad encoding has to be reported while loading and not at a
        // later read of the levels.
        var error = Assert.Throws<ContentException>(() => GameAssets.Load(ContentFolder));
        // No field is checked, only the file, as the bytes are broken before any field can be
        // relied on.
        Assert.Equal("panels/pad.json", error.File);
    }

    /// <summary>
    /// Returns a copy of the text with the bytes put in right behind the first occurrence of the
    /// given word. The word must occur in the text.
    /// </summary>
    private static byte[] Splice(byte[] text, string after, byte[] insert)
    {
        // A character index from the string is used as a byte index. The two agree only while
        // everything up to that point is ASCII, with one byte per character, as it is in the panel
        // file.
        int at = System.Text.Encoding.UTF8.GetString(text).IndexOf(after, StringComparison.Ordinal) + after.Length;
        // The closing quote of the name follows the inserted bytes, so the JSON around them stays
        // well formed and the encoding is the only fault.
        return [.. text[..at], .. insert, .. text[at..]];
    }

    /// <summary>
    /// Write is not called, so the content folder was never made and its path leads nowhere.
    /// </summary>
    [Fact]
    public void A_missing_content_folder_is_reported()
    {
        using var t = new TrackTestWorld();
        var error = Assert.Throws<ContentException>(() => GameAssets.Load(ContentFolder).Levels);
        // With no file to name, the message has to give the folder's path, so that a wrong
        // location can be recognised.
        Assert.Contains(ContentFolder, error.Message);
    }
}
