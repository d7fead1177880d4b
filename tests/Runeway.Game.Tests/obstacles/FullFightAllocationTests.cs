using Runeway.Bench;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>
/// The simulation benchmark's fight allocates nothing in its frames, at every frame rate: the
/// densest shipped level (the last) with the runner at its busiest stop (where two lasers cross)
/// and every enemy and launcher of the level awake, the finger on the wheel casting attacks, shields and
/// transformations of several magics, the lasers keeping their rhythm, shots and particles in
/// flight, the HUD and the wheel up, and the log written to log.txt and the console as the
/// game's host writes it.
/// </summary>
public sealed class FullFightAllocationTests
{
    /// <summary>A console that takes lines without keeping them (the test output stays readable) and counts them.</summary>
    private sealed class QuietConsole : TextWriter
    {
        public int Lines { get; private set; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { }
        public override void Write(ReadOnlySpan<char> buffer) { }
        public override void WriteLine(ReadOnlySpan<char> buffer) => Lines++;
    }

    public static TheoryData<string> Rates => new() { "30 Hz", "60 Hz", "144 Hz", "240 Hz", "jittered" };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_densest_level_in_full_fight_allocates_nothing_per_frame(string rate)
    {
        var console = new QuietConsole();
        using var stage = new HeadlessFightStage(levelIndex: 19, console: console);
        stage.RunTo(stage.BusiestPart(), wakeAll: true);
        var rates = new FrameRates(rate);
        float Frame()
        {
            float dt = rates.Next();
            stage.BeforeFrame(dt);
            stage.FightFrame(dt);
            return dt;
        }
        // Every pool fills and every path runs often enough to be compiled for good.
        for (double spent = 0; spent < 25; ) spent += Frame();

        int casts = stage.Wheel.TimeCasted, enemyCasts = stage.Enemies.Sum(e => e.CastsStarted);
        int fired = stage.Launchers.Sum(l => l.Fired), periods = stage.Lasers.Sum(l => l.PeriodsStarted), burns = stage.Lasers.Sum(l => l.Hits);
        var health = stage.Player.PlayerComponent!.HealthContainer!;
        int hp = health.HP, lines = console.Lines;
        long logBytes = stage.LogBytes();
        // Some 12 s of fight: every cast of the finger's round, each of them again at 30 Hz.
        int frames = rate switch { "30 Hz" => 360, "60 Hz" => 720, "144 Hz" => 1728, "240 Hz" => 2880, _ => 1000 };
        var allocations = FrameAllocations.Measure(frames, () => Frame());

        string seen = $"{frames} frames at {rate}: casts {stage.Wheel.TimeCasted - casts}, enemy casts {stage.Enemies.Sum(e => e.CastsStarted) - enemyCasts}, " +
            $"launcher shots {stage.Launchers.Sum(l => l.Fired) - fired}, laser periods {stage.Lasers.Sum(l => l.PeriodsStarted) - periods}, " +
            $"laser hits {stage.Lasers.Sum(l => l.Hits) - burns}, " +
            $"player hit {hp - health.HP} times, console lines {console.Lines - lines}, log.txt +{stage.LogBytes() - logBytes} B";
        Assert.True(stage.Wheel.TimeCasted - casts >= 8, seen);
        Assert.True(stage.Enemies.Sum(e => e.CastsStarted) - enemyCasts >= stage.Enemies.Length, seen);
        Assert.True(stage.Launchers.Sum(l => l.Fired) - fired >= stage.Launchers.Length, seen);
        Assert.True(stage.Lasers.Sum(l => l.PeriodsStarted) - periods >= stage.Lasers.Length, seen);
        Assert.True(stage.Lasers.Sum(l => l.Hits) > burns, seen);
        Assert.True(hp > health.HP, seen);
        Assert.True(console.Lines > lines && stage.LogBytes() > logBytes, seen);
        Assert.True(allocations.Total == 0, seen + "; " + allocations.Describe());
    }
}
