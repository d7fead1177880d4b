/*
 * Feeds seeded monkey input to the game's screens in two ways: in-process, where the report's
 * faults, frame counts and verdict are checked, and through the --monkey command, where the exit
 * and the printed text are. The fixed seeds keep the input the same from one run to the next.
 */
using Runeway.Desktop.Hosting;
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Game;
using Runeway.Game.Bot;
using Xunit.Abstractions;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>
/// The desktop's monkey: the mouse, keys and a gamepad through the host's input router, with touch
/// points, on every screen; nothing fails and the bot still wins a level afterwards.
/// </summary>
public sealed class MonkeyRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// A minimum for each screen, not a total, so the length of the run grows with the number of
    /// MonkeyScreen values.
    /// </summary>
    public const int FramesPerScreen = 10_000;

    [Fact]
    public void Every_screen_takes_ten_thousand_frames_of_mouse_keys_gamepad_and_touches_and_the_bot_still_wins_afterwards()
    {
        // Seeds both the world and the monkey.
        const int seed = 3;
        using var world = new World(new WorldOptions
        {
            DataFolder = WorldOptions.TestFolderPrefix + Guid.NewGuid().ToString("N"),
            DeleteDataFolderOnDispose = true,
            Clock = new ManualClock(),
            RandomSeed = seed,
            Language = "en",
        });
        Assert.Null(GameSetup.Install(world, GameSetup.DefaultContentFolder));
        var report = MonkeyRun.Configure(world, seed).Run(FramesPerScreen, output.WriteLine);
        output.WriteLine(report.Summary());

        // Checked ahead of the verdict so that a failure lists the faults themselves.
        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.All(Enum.GetValues<MonkeyScreen>(), s => Assert.True(report.Frames[s] >= FramesPerScreen, $"{s}: {report.Frames[s]} frames"));
        Assert.True(report.Passed, report.Summary());
    }

    [Fact]
    public void The_monkey_command_names_its_seed_and_every_screen_and_passes()
    {
        // DISPLAY is removed from the environment, so the command has to work without a window.
        var result = DesktopProcess.Run(["--monkey", "300", "--seed", "5"], env => env.Remove("DISPLAY"), timeoutSeconds: 240);

        Assert.True(result.Succeeded, result.Describe());
        Assert.Contains("Monkey of 300 frames a screen, seed 5", result.Stdout);
        // Goes through the enum, so a newly added screen is expected in the output too.
        foreach (var screen in Enum.GetValues<MonkeyScreen>()) Assert.Contains($"{screen}: 300 frames", result.Stdout);
        Assert.Contains("Monkey passed.", result.Stdout);
    }
}
