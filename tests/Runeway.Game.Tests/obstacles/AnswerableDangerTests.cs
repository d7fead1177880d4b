using Runeway.Game.Bot;
using Runeway.Game.Tests.Support;
using Runeway.Testing;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>
/// Danger a player can answer, played by the bot at a human pace: what lies where shots land is
/// broken from the stop and costs nothing; the same danger beyond their reach costs a heart.
/// </summary>
public sealed class AnswerableDangerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string FieldParts(string position) => string.Join(",\n", Enumerable.Repeat(
        $$"""{ "partTemplate": "OuterTunnel", "partSettingsSO": "outer_still", "superObstacle": "DamageField"{{position}} }""", 2));

    [Theory]
    [InlineData("", 0)] // the builder's place: the middle of the floor panel, where shots land
    [InlineData(", \"defaultPosition\": false, \"superObstaclePosition\": [0, -2.5, 10]", 2)] // far along the part
    public void Damage_fields_where_shots_land_are_broken_from_the_stop(string position, int heartsLost)
    {
        string file = _folder.File("fields.json");
        File.WriteAllText(file, $$"""
            { "_levelID": 1, "_finishPartSettings": "finish_default", "_trackPartInitializerList": [
            {{FieldParts(position)}} ] }
            """);
        string content = LevelCheckContent.ContentWithLevel(file, InstalledGame.ShippedContent);
        try
        {
            var result = LevelCheck.Run(content, 0);
            Assert.True(result.Won, result.ToString());
            Assert.Equal(heartsLost, result.HitsTaken);
        }
        finally { LevelCheckContent.RemoveFolder(content); }
    }
}
