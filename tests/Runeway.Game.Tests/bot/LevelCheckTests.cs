/*
 * Plays small made-up levels through LevelCheck and looks at what the check leaves behind and how
 * it words its result. LevelFile writes a level into the test's temporary folder, Staged builds a
 * content folder round that file, and LevelCheck.Run plays index 0 of it. A test that stages
 * content removes it in a finally block, so a failing assertion does not leave it on disk. The
 * numbering test plays nothing: it reads the order file beside a level and formats a result made
 * by hand.
 */
using Runeway.Game.Bot;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Bot;

/// <summary>The level check's own bookkeeping: the folders it plays in, what it calls won, how it numbers a level.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of this class for each case, so the fixed file names
    /// used below never meet those of another case.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The order text is written as it stands, so it may be invalid JSON. With null no order.json
    /// is written, which is itself one of the numbering cases.
    /// </summary>
    private string LevelFile(string name, string json, string? order = null)
    {
        string file = _folder.File(name + ".json");
        File.WriteAllText(file, json);
        if (order is not null) File.WriteAllText(_folder.File("order.json"), order);
        return file;
    }

    private string Staged(string file)
    {
        string content = LevelCheckContent.ContentWithLevel(file, InstalledGame.ShippedContent);
        _staged.Add(content);
        return content;
    }

    private readonly List<string> _staged = [];

    /// <summary>
    /// The first level names a finish that does not exist and must be reported invalid; the second
    /// loads. Both must leave no data folder, so the clean-up is held to on the failing path too.
    /// </summary>
    [Theory]
    [InlineData("{ \"_levelID\": 1, \"_finishPartSettings\": \"no_such_finish\" }", false)]
    [InlineData("""{ "_levelID": 1, "_finishPartSettings": "finish_default", "_trackPartInitializerList": [ { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_first" } ] }""", true)]
    public void The_data_folder_a_check_plays_in_is_gone_when_it_ends(string json, bool loads)
    {
        string content = Staged(LevelFile("one", json));
        string data = _folder.File("check-data");
        try
        {
            var result = LevelCheck.Run(content, 0, dataFolder: data);

            Assert.Equal(!loads, result.Invalid);
            // The world saves its progress as it is disposed: the folder must go after that, not before.
            Assert.False(Directory.Exists(data), $"{data} was left behind ({result})");
        }
        finally { LevelCheckContent.RemoveFolder(content); }
    }

    [Fact]
    public void A_level_won_with_an_enemy_left_standing_says_so()
    {
        // A caster far back on a long panel, behind a wall: no line from the hand meets it. No
        // shipped part puts one there, so the check gets a part of its own.
        string content = Staged(LevelFile("far_caster", """
            { "_levelID": 1, "_finishPartSettings": "finish_default", "_trackPartInitializerList": [
              { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_first" },
              { "partTemplate": "TrioTunnel", "partSettingsSO": "trio_far_caster" } ] }
            """));
        // Settings are found by file name: the level names trio_far_caster, which names
        // wall_far_caster as its third panel. Both files can only be written once the content is
        // staged, and must be there before the check runs.
        File.WriteAllText(Path.Combine(content, "panels", "wall_far_caster.json"), """
            { "type": "PanelLongSettingsSO", "_panelData": { "_mainSpawnObject": "Wall", "_farObject": "EnemyCaster" } }
            """);
        File.WriteAllText(Path.Combine(content, "parts", "trio_far_caster.json"), """
            { "type": "RotatingTunelTrioPartSettingsSO", "_partData": { "rotationRootSpeed": -25,
              "_mainPanelSettings": "crowd_cheering", "_secondaryPanelSettings": "enemy_main", "_thirdPanelSettings": "wall_far_caster" } }
            """);
        try
        {
            var result = LevelCheck.Run(content, 0, respawns: true);

            Assert.True(result.Won, result.ToString());
            // The whole list is compared, so a second enemy left standing or another stop number
            // fails as well.
            Assert.Equal(["1 enemy out of reach left standing at stop 2"], result.LeftStanding);
            Assert.EndsWith(", 1 enemy out of reach left standing at stop 2", result.ToString());
        }
        finally { LevelCheckContent.RemoveFolder(content); }
    }

    [Theory]
    [InlineData("[\"a\", \"lone\", \"b\"]", 2)]
    [InlineData("[\"a\", \"b\"]", null)]
    [InlineData("not json", null)]
    [InlineData(null, null)]
    public void A_lone_level_file_is_numbered_as_its_folder_orders_it_or_not_at_all(string? order, int? number)
    {
        string file = LevelFile("lone", "{}", order);

        // Numbers count from 1: "lone" is at index 1 of its order and gets 2. An order without it,
        // an unreadable one and a missing one all give null instead of an exception.
        Assert.Equal(number, LevelCheckContent.NumberInItsFolder(file));
        var result = new LevelCheckResult(true, 0, "lone", null, null, 1, "won", 1f, false) { Number = number };
        Assert.StartsWith(number is int n ? $"lone (level {n}): won" : "lone: won", result.ToString());
    }
}
