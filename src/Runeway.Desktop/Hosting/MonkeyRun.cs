using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// --monkey N: random touches, drags, several fingers, the mouse, keys and a gamepad thrown at every
/// screen for N frames each, headless, through the host's own input router (see <see cref="Monkey"/>);
/// then the bot must win a level in the same world. Exit code 0 when nothing failed, 10 otherwise.
/// </summary>
internal static class MonkeyRun
{
    public static int Run(HostOptions options, int framesPerScreen)
    {
        using var signals = new StopSignals();
        using var world = CheckWorld.Open(options, "runeway-monkey", out string folder);
        if (world is null) return HeadlessLoop.ContentErrorExitCode;
        int seed = CheckWorld.SeedOf(options);
        Console.WriteLine($"Monkey of {framesPerScreen} frames a screen, seed {seed}, data folder {folder}{CheckWorld.FolderNote(options)}");
        var monkey = Configure(world, seed, () => signals.StopRequested ? signals.Signal : null);
        var report = monkey.Run(framesPerScreen, line => Console.WriteLine($"  {line}"));
        Console.WriteLine(report.Summary());
        foreach (var fault in report.Faults) Console.WriteLine($"FAILED: {fault}");
        int code = report.Passed && !signals.StopRequested ? 0 : SoakRun.FailedExitCode;
        Console.WriteLine(code == 0 ? "Monkey passed." : "Monkey failed.");
        world.EndRun(signals.Describe(code));
        return code;
    }

    /// <summary>
    /// The monkey of the desktop: its mouse, keys and gamepad go into each frame's input as the window's
    /// reader puts them, its touch points as the frame's touches, and every frame goes through the
    /// host's router. <paramref name="stopped"/> names what stops the run (a signal), or null.
    /// </summary>
    internal static Monkey Configure(World world, int seed, Func<string?>? stopped = null)
    {
        var frames = new HeadlessFrames(world, autoPlay: false);
        var hands = new MonkeyKeys(frames.Input);
        return new Monkey(world, seed)
        {
            Fingers = [1, 2, 3],
            Touches = new TouchInput { Journal = frames.Input.Events },
            StepFrame = dt =>
            {
                if (stopped?.Invoke() is { } why) throw new OperationCanceledException($"stopped by {why}");
                frames.Run(dt);
            },
            KeysAndPad = (_, random) => hands.Throw(random),
            LetGo = _ => hands.LetGo(),
        };
    }
}
