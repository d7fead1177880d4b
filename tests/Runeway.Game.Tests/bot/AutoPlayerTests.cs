using Runeway.Engine.Input;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Bot;
using Runeway.Game.Input;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Bot;

/// <summary>The bot as a player: only touches, levels it cannot win named by the part, a death paid for with a video.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    private readonly List<string> _folders = [];

    /// <summary>A content folder of the shipped parts and panels whose only level is <paramref name="levelJson"/>.</summary>
    private string ContentWith(string name, string levelJson)
    {
        string file = Path.Combine(Path.GetTempPath(), "runeway-tests", Guid.NewGuid().ToString("N"), name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, levelJson);
        _folders.Add(Path.GetDirectoryName(file)!);
        string folder = LevelCheckContent.ContentWithLevel(file, InstalledGame.ShippedContent);
        _folders.Add(Path.GetDirectoryName(folder)!);
        return folder;
    }

    /// <summary>
    /// A calm first part, then three calm parts whose damage fields lie far along them, beyond the
    /// floor panel where shots land: none can be broken, each costs the runner a hit point, and
    /// the player has three.
    /// </summary>
    public const string UnwinnableLevel = """
        {
          "_levelID": 1,
          "_finishPartSettings": "finish_default",
          "_trackPartInitializerList": [
            { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_first" },
            { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField", "defaultPosition": false, "superObstaclePosition": [0, -2.5, 10] },
            { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField", "defaultPosition": false, "superObstaclePosition": [0, -2.5, 10] },
            { "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField", "defaultPosition": false, "superObstaclePosition": [0, -2.5, 10] }
          ]
        }
        """;

    [Fact]
    public void The_bot_acts_only_through_the_touches_it_puts_into_the_input()
    {
        // Its touches go to an input the game never reads: if it reached into the game any other
        // way, the run would start, spells would be cast or the wheel would turn.
        using var game = new InstalledGame(storedLevel: 3);
        var bot = new AutoPlayer(new TouchInput());
        int casts = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            bot.BeforeFrame(game.World);
            game.World.Step(1f / 60f);
            casts += game.World.FindAll<SpellComponent>().Count;
        }
        Assert.Equal(Idle, game.Player.CurentState);
        Assert.Equal(0, casts);

        // The same bot on the world's own input plays: the game moves only because of its touches.
        var playing = new AutoPlayer();
        Assert.True(game.PlayUntil(playing, () => game.Player.CurentState == Casting, 60 * 20));
        Assert.True(game.PlayUntil(playing, () => game.World.FindAll<SpellComponent>().Count > 0, 60 * 10), "no spell was cast");
    }

    [Fact]
    public void A_level_the_bot_cannot_win_is_reported_lost_naming_the_part_and_the_cause()
    {
        var result = LevelCheck.Run(ContentWith("out_of_reach", UnwinnableLevel), 0);
        string told = result + "\n" + string.Join("\n", result.Steps);

        Assert.False(result.Won, told);
        Assert.False(result.Invalid, told);
        Assert.Equal("out_of_reach", result.LevelName);
        Assert.Equal(3, result.PartIndex);
        Assert.Equal("OuterTunnel with outer_still", result.PartName);
        Assert.Contains("the player died", result.Cause);
        Assert.Contains("burnt by DamageFieldSuperObstacle", result.Cause);
        Assert.Equal(3, result.HitsTaken);
        Assert.StartsWith("out_of_reach (level 1): lost at stop 4 of 4 (OuterTunnel with outer_still)", result.ToString());
    }

    [Theory]
    [InlineData("{ \"_levelID\": 1, \"_finishPartSettings\": \"no_such_finish\" }", "no_such_finish")]
    [InlineData("{ \"_levelID\": 1, \"_finishPartSettings\": \"finish_default\", \"_trackPartInitializerList\": [ { \"partTemplate\": \"OuterTunnel\", \"partSettingsSO\": \"trio_casters\" } ] }", "trio_casters")]
    [InlineData("not json", "bad_level.json")]
    public void A_level_that_cannot_be_loaded_is_reported_as_such_naming_the_fault(string json, string named)
    {
        var result = LevelCheck.Run(ContentWith("bad_level", json), 0);

        Assert.False(result.Won);
        Assert.True(result.Invalid);
        Assert.Contains(named, result.Cause);
    }

    [Fact]
    public void Without_shields_the_player_dies_to_the_enemies_then_respawns_after_a_video_and_wins()
    {
        using var game = new InstalledGame(seed: WorldTest.SeedFor(AddManager.RewardReadyAbove, true, true, true, true, true, true), storedLevel: 5);
        var bot = new AutoPlayer { Shields = false, GoesOn = false };
        int deaths = 0;
        bool wasDead = false;
        Assert.True(game.PlayUntil(bot, () =>
        {
            bool dead = game.Player.CurentState == Dead;
            if (dead && !wasDead) deaths++;
            wasDead = dead;
            return game.Player.CurentState == Win;
        }, 60 * 240), $"the level was not won ({deaths} deaths; last: {bot.Doing})");

        Assert.True(deaths >= 1, "the player never died");
        Assert.Contains(game.Infos, m => m.StartsWith(">>>AddManager>>> Reward Video") && m.EndsWith("watched"));
        Assert.Equal(0, game.World.Scenes.LoadCount - 1); // never restarted: every death was paid for
        Assert.Contains(game.Warnings.Concat(game.Infos), m => m.Contains("hit by") || m.Contains("EnemyBolt hit"));
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
