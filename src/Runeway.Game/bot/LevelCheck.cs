using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Tracks;

namespace Runeway.Game.Bot;

/// <summary>
/// Plays one level headless with the <see cref="AutoPlayer"/>, from the idle screen to the win,
/// in frames of 1/60 s, and tells where it was lost: the first death, a part the player could not
/// clear in time, or a run that never reached the finish.
/// </summary>
public static class LevelCheck
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Seconds at one part before it counts as one the player cannot get past.</summary>
    public const float PartTimeLimit = 45f;

    /// <summary>Seconds for the whole level.</summary>
    public const float LevelTimeLimit = 600f;

    /// <summary>Checks level <paramref name="level"/> (play order) of the content in <paramref name="contentFolder"/>.</summary>
    /// <param name="respawns">A death is paid with a video and played on instead of ending the check.</param>
    /// <param name="dataFolder">The throwaway data folder to play in (a new one under the temporary folder when null); removed when the check ends.</param>
    public static LevelCheckResult Run(string contentFolder, int level, int seed = 1, bool respawns = false, string? dataFolder = null)
    {
        // Disposing the world saves the progress last and then removes the folder, so nothing is left behind.
        using var world = CheckWorld(seed, dataFolder);
        try
        {
            world.Prefs.SetInt(LevelManager._playerPrefscurentLvLDataName, level);
            if (GameSetup.Install(world, contentFolder) is { } error) return new(false, level, "?", null, null, 0, error, 0f, false, Invalid: true);
            return Play(world, level, respawns);
        }
        catch (Exception e)
        {
            // A fault of the game itself must show up as a failed check, never as a pass.
            return new(false, level, "?", null, null, 0, $"the game failed: {e.GetBaseException().Message}", (float)world.Time.Time, false, Invalid: true);
        }
    }

    /// <summary>Plays the level already installed in <paramref name="world"/> (tests set up their own).</summary>
    public static LevelCheckResult Play(World world, int level, bool respawns = false, AutoPlayer? bot = null)
    {
        bot ??= new AutoPlayer { Respawns = respawns, GoesOn = false };
        string name = "?";
        List<TrackPart> parts = [];
        TrackPart? at = null;
        int? partIndex = null;
        float partSince = 0f, clock = 0f;
        int lastHp = int.MinValue, hits = 0;
        string lastHit = "", doing = "";
        var steps = new List<string>();
        var leftStanding = new List<string>();
        var lastState = PlayerStateKeys.None;
        int gemsPlaced = 0;

        for (; clock < LevelTimeLimit; clock += FrameSeconds)
        {
            bot.BeforeFrame(world);
            world.Step(FrameSeconds);
            // The check itself reads the game (the bot does not): the state, the part reached, the hit points.
            var player = world.FindFirst<PlayerStateManager>();
            if (bot.Doing != doing)
            {
                doing = bot.Doing;
                steps.Add($"{clock:0.0} s{(partIndex is int n ? $", stop {n + 1}" : "")}: {doing}");
            }
            if (parts.Count == 0 && world.FindFirst<Track>() is { } track)
            {
                parts = [.. track.TrackParts.Where(p => p is not FinishTrackPart).OrderBy(p => p.Transform.Position.Z)];
                name = LevelCheckWords.LevelName(level);
                foreach (var gem in world.FindAll<Curency_Gem>()) gemsPlaced += gem.Value;
            }
            var state = player?.CurentState ?? PlayerStateKeys.None;
            // Moving on from a stop: whatever still stands there was out of the bot's reach.
            if (lastState == PlayerStateKeys.Casting && state == PlayerStateKeys.Moving && at is not null && partIndex is int stop
                && LevelCheckWords.LeftStanding(at) is { } standing)
            {
                leftStanding.Add($"{standing} left standing at stop {stop + 1}");
                steps.Add($"{clock:0.0} s, stop {stop + 1}: moved on with {standing} left standing");
            }
            lastState = state;
            if (state == PlayerStateKeys.Win) return Result(true, "won", clock);

            if (world.FindFirst<Track>()?.GetPlayerActiveTransformableObject() is TrackPart { IsAlive: true } active && active != at && parts.IndexOf(active) is int i and >= 0)
            {
                at = active;
                partIndex = i;
                partSince = clock;
            }
            if (player?.PlayerComponent?.HealthContainer is { } health)
            {
                if (health.HP < lastHp && lastHp != int.MinValue)
                {
                    lastHit = LevelCheckWords.WhatHit(world, player!, health);
                    hits += lastHp - health.HP;
                    steps.Add($"{clock:0.0} s: lost {lastHp - health.HP} hit point{(lastHp - health.HP == 1 ? "" : "s")}{(lastHit.Length > 0 ? $", {lastHit}" : "")}");
                }
                lastHp = health.HP;
            }
            if (state == PlayerStateKeys.Dead && !respawns)
            {
                string where = bot.Doing == "running" ? "while running on" : $"while {bot.Doing}";
                return Result(false, $"the player died {where}{(lastHit.Length > 0 ? $", {lastHit}" : "")}", clock);
            }
            if (state == PlayerStateKeys.Casting && clock - partSince > PartTimeLimit)
            {
                var left = at is null ? [] : LevelCheckWords.Standing(at).Select(t => t.GameObject.Name).Distinct();
                return Result(false, $"the part was not cleared in {PartTimeLimit:0} s (still standing: {string.Join(", ", left)}; last: {bot.Doing})", clock);
            }
            if (state == PlayerStateKeys.Idle && clock > 30f && at is null) return Result(false, "the run never started", clock);
        }
        return Result(false, $"the finish was not reached in {LevelTimeLimit:0} s (last: {bot.Doing})", clock);

        LevelCheckResult Result(bool won, string cause, float seconds)
        {
            string? partName = partIndex is int p ? LevelCheckWords.PartName(level, p) : null;
            return new(won, level, name, won ? null : partIndex, won ? null : partName, parts.Count, cause, seconds, KeyManager.KeyCollected) { Steps = steps, HitsTaken = hits, LeftStanding = leftStanding, GemsCollected = CurencyManager.OnLevelCurency, GemsPlaced = gemsPlaced };
        }
    }

    internal static World CheckWorld(int seed, string? dataFolder = null) => new(new WorldOptions
    {
        // A throwaway folder: a check never touches the player's progress.
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "runeway-check", Guid.NewGuid().ToString("N")),
        DeleteDataFolderOnDispose = true,
        // Videos and other waits follow the frames, so a check is the same on any machine.
        Clock = new ManualClock(),
        RandomSeed = seed,
        RethrowCallbackErrors = true,
    });
}
