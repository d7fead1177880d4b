using Runeway.Desktop.Hosting;
using Runeway.Desktop.Replay;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Engine.Randomness;
using Runeway.Game.Bot;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Desktop.Tests.Replay;

/// <summary>
/// A run recorded as the game records it (the seed, the progress it starts from, every frame's
/// input and what no frame decides, such as the video's real-time waits and the files' loads and
/// saves), then played again headless from the recording alone: the game state's hash must match
/// at every checkpoint.
/// </summary>
public sealed class ReplayRunTests
{
    /// <summary>What the recorded run went through, and where its recording is.</summary>
    internal sealed record Recorded(string File, int Frames, bool Died, bool Respawned, bool Won);

    /// <summary>Progress of a player at level 10 (every obstacle) with every spell kind learned.</summary>
    internal static void WriteProgress(string folder, int level = 9) =>
        File.WriteAllText(Path.Combine(folder, "prefs.json"),
            $"{{\"Attack\":2,\"EduComp\":1,\"Shield\":2,\"Transformation\":2,\"curentLVL\":{level},\"levelsWon\":{level}}}");

    /// <summary>
    /// Plays until a death, a respawn paid with a video and then a win: a bot that raises no shield
    /// until it falls, then one that shields and asks for the respawn (a restart instead, when the
    /// video was not ready, starts it over). Frames of <paramref name="dt"/>, or jittered when 0.
    /// </summary>
    internal static Recorded RecordDeathRespawnWin(string dataFolder, float dt, int seed = 7, int maxFrames = 60_000)
    {
        var options = new HostOptions { DataDir = dataFolder, Headless = true, AutoPlay = false };
        var start = RecordingStart.Begin(options, seed)!;
        using var world = WorldFactory.Create(options, 720, 1280, start.Seed);
        Assert.Null(HostScenes.InstallDefault(world, demo: false).ContentError);
        var host = new HeadlessFrames(world, autoPlay: false);
        string file;
        var jitter = new RandomSource(3);
        int frames = 0;
        bool died = false, respawned = false, won = false;
        using (var recording = start.Open(world, pausesWhenAway: false)!)
        {
            host.Recording = recording;
            file = recording.Path;
            var touches = new TouchInput { Journal = host.Input.Events };
            AutoPlayer bot = new(touches) { Shields = false };
            PlayerStateManager? fell = null;
            for (; frames < maxFrames && !won; frames++)
            {
                var player = world.FindFirst<PlayerStateManager>();
                var state = player?.CurentState ?? PlayerStateKeys.None;
                if (state == PlayerStateKeys.Dead && fell is null)
                {
                    died = true;
                    fell = player;
                    bot.Lift(world);
                    bot = new AutoPlayer(touches);
                }
                else if (fell is not null && state is not PlayerStateKeys.Dead)
                {
                    // The same player running on is a respawn; a new scene's player is a restart.
                    if (player == fell && state == PlayerStateKeys.Moving) respawned = true;
                    else if (!respawned)
                    {
                        bot.Lift(world);
                        bot = new AutoPlayer(touches) { Shields = false };
                    }
                    fell = null;
                }
                won = respawned && state == PlayerStateKeys.Win;
                bot.BeforeFrame(world);
                host.Run(dt > 0 ? dt : jitter.Range(1f / 240f, 1f / 30f));
            }
        }
        return new Recorded(file, frames, died, respawned, won);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0f)] // jittered, from 1/240 s to 1/30 s
    public void A_bot_run_with_a_death_a_respawn_and_a_win_replays_headless_with_the_same_state_at_every_checkpoint(float dt)
    {
        using var folder = new TempFolder();
        WriteProgress(folder.Path);
        var run = RecordDeathRespawnWin(folder.Path, dt);
        Assert.True(run.Died && run.Respawned && run.Won, $"the run did not go through a death, a respawn and a win: {run}");

        string prefsBefore = File.ReadAllText(Path.Combine(folder.Path, "prefs.json"));
        var (reader, why) = ReplayRun.Open(run.File);
        Assert.True(reader is not null, why);
        Assert.True(reader!.Header.StartFiles.Any(f => f.Key == "prefs.json"), "the progress the run started from is not in the recording");
        var outcome = ReplayRun.Play(new HostOptions { Headless = true }, run.File, reader, null, () => false, out string? contentError);
        Assert.Null(contentError);
        Assert.Null(outcome!.Divergence);
        Assert.Equal(run.Frames, outcome.Frames);
        Assert.Equal(run.Frames / RunRecording.CheckpointFrames, outcome.Checkpoints);
        Assert.False(outcome.WasCut);
        // The replay played in a folder of its own: the player's progress is as the run left it.
        Assert.Equal(prefsBefore, File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));
    }
}
