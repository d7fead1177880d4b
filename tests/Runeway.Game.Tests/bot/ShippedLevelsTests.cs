using System.Text.Json;
using Runeway.Game.Bot;
using Runeway.Game.Tests.Support;
using Xunit.Abstractions;

namespace Runeway.Game.Tests.Bot;

/// <summary>Every shipped level is played headless by the bot, from the idle screen to the win, without dying.</summary>
public sealed class ShippedLevelsTests(ITestOutputHelper output)
{
    /// <summary>The shipped levels in play order, by index and file name (the name makes a failing case readable).</summary>
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var order = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(InstalledGame.ShippedContent, "levels", "order.json")))!;
        for (int i = 0; i < order.Length; i++) data.Add(i, order[i]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level(int level, string name)
    {
        var result = LevelCheck.Run(InstalledGame.ShippedContent, level);
        output.WriteLine(result.ToString());
        foreach (var step in result.Steps) output.WriteLine(step);
        Assert.Equal(name, result.LevelName);
        Assert.True(result.Won, result.ToString());
        // Nothing that stands on a part is out of reach: a caster left behind shoots the runner in the back, a wall's ward costs a heart.
        Assert.Empty(result.LeftStanding);
        // The level's key hangs on the way and the runner took it.
        Assert.True(result.KeyCollected, $"{name}: the key was not picked up");
        // Every level carries gems, all of them where the runner passes: it took every one.
        Assert.True(result.GemsPlaced > 0, $"{name}: no gems on the track");
        Assert.Equal(result.GemsPlaced, result.GemsCollected);
    }
}
