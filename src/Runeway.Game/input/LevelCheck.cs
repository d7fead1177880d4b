using System.Numerics;
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.Input;

/// <summary>How a level check went.</summary>
/// <param name="Level">Index of the level in the play order.</param>
/// <param name="PartIndex">Index of the part (in track order, finish excluded) where it was lost; null when won or not begun.</param>
/// <param name="Cause">Why it was lost, or "won".</param>
public sealed record LevelCheckResult(bool Won, int Level, string LevelName, int? PartIndex, string? PartName, int PartCount,
    string Cause, float Seconds, bool KeyCollected, bool Invalid = false)
{
    /// <summary>Hit points the player lost on the way.</summary>
    public int HitsTaken { get; init; }

    /// <summary>What the bot did, one line per change ("12.3 s, stop 2: shooting at Wall").</summary>
    public IReadOnlyList<string> Steps { get; init; } = [];

    public override string ToString()
    {
        string level = $"{LevelName} (level {Level + 1})";
        if (Invalid) return $"{level}: cannot be checked: {Cause}";
        if (Won) return $"{level}: won in {Seconds:0.0} s, {HitsTaken} hit point{(HitsTaken == 1 ? "" : "s")} lost{(KeyCollected ? ", key found" : "")}";
        string where = PartIndex is int i ? $" at stop {i + 1} of {PartCount} ({PartName})" : "";
        return $"{level}: lost{where} after {Seconds:0.0} s: {Cause}";
    }
}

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

    /// <summary>
    /// A content folder made for checking one level file with the parts, panels, spells and
    /// magics of <paramref name="baseContent"/>: a copy of it whose only level is that file.
    /// The caller removes the folder (<see cref="RemoveFolder"/>).
    /// </summary>
    public static string ContentWithLevel(string levelFile, string baseContent)
    {
        if (!File.Exists(levelFile)) throw new FileNotFoundException($"{levelFile}: no such level file.", levelFile);
        string name = Path.GetFileNameWithoutExtension(levelFile);
        if (!levelFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Length == 0 || name == Path.GetFileNameWithoutExtension(Assets.GameContent.OrderFile))
        {
            throw new ArgumentException($"{levelFile}: a level is a .json file named after the level (like the files in content/levels), not {Path.GetFileName(levelFile)}.");
        }
        string folder = Path.Combine(Path.GetTempPath(), "runeway-check", Guid.NewGuid().ToString("N"), "content");
        CopyFolder(baseContent, folder);
        string levels = Path.Combine(folder, Assets.GameContent.LevelsFolder);
        if (Directory.Exists(levels)) Directory.Delete(levels, recursive: true);
        Directory.CreateDirectory(levels);
        File.Copy(levelFile, Path.Combine(levels, name + ".json"));
        File.WriteAllText(Path.Combine(levels, Assets.GameContent.OrderFile), System.Text.Json.JsonSerializer.Serialize(new[] { name }));
        return folder;
    }

    /// <summary>Removes a folder made by <see cref="ContentWithLevel"/> (with the folder above it).</summary>
    public static void RemoveFolder(string contentFolder) => TryDelete(Path.GetDirectoryName(contentFolder)!);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>The level names of a content folder in play order, or why it cannot be loaded.</summary>
    public static (IReadOnlyList<string> Names, string? Error) LevelNames(string contentFolder)
    {
        using var world = CheckWorld(1);
        GameTemplates.Register(world);
        try
        {
            return (GameAssetsNames(contentFolder, world), null);
        }
        catch (Exception e)
        {
            return (Array.Empty<string>(), e.Message);
        }
    }

    private static IReadOnlyList<string> GameAssetsNames(string folder, World world) =>
        [.. Assets.GameContent.Load(folder, world.Templates).Levels.Select(l => l.AssetName)];

    /// <summary>Checks level <paramref name="level"/> (play order) of the content in <paramref name="contentFolder"/>.</summary>
    /// <param name="respawns">A death is paid with a video and played on instead of ending the check.</param>
    public static LevelCheckResult Run(string contentFolder, int level, int seed = 1, bool respawns = false)
    {
        using var world = CheckWorld(seed);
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
        finally
        {
            TryDelete(world.DataFolder);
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

        for (; clock < LevelTimeLimit; clock += FrameSeconds)
        {
            bot.BeforeFrame(world);
            world.Step(FrameSeconds);
            var sight = new AutoPlayerSight(world);
            if (bot.Doing != doing)
            {
                doing = bot.Doing;
                steps.Add($"{clock:0.0} s{(partIndex is int n ? $", stop {n + 1}" : "")}: {doing}");
            }
            if (parts.Count == 0 && world.FindFirst<Track>() is { } track)
            {
                parts = [.. track.TrackParts.Where(p => p is not FinishTrackPart).OrderBy(p => p.Transform.Position.Z)];
                name = SafeName(level);
            }
            var state = sight.State;
            if (state == PlayerStateKeys.Win) return Result(true, "won", clock);

            if (sight.ActivePart is { } active && active != at && parts.IndexOf(active) is int i and >= 0)
            {
                at = active;
                partIndex = i;
                partSince = clock;
            }
            if (sight.PlayerHealth is { } health)
            {
                if (health.HP < lastHp && lastHp != int.MinValue)
                {
                    lastHit = WhatHit(world, sight);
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
                var left = sight.Targets().Select(t => t.GameObject.Name).Distinct();
                return Result(false, $"the part was not cleared in {PartTimeLimit:0} s (still standing: {string.Join(", ", left)}; last: {bot.Doing})", clock);
            }
            if (state == PlayerStateKeys.Idle && clock > 30f && at is null) return Result(false, "the run never started", clock);
        }
        return Result(false, $"the finish was not reached in {LevelTimeLimit:0} s (last: {bot.Doing})", clock);

        LevelCheckResult Result(bool won, string cause, float seconds)
        {
            string? partName = partIndex is int p ? PartName(level, p) : null;
            return new(won, level, name, won ? null : partIndex, won ? null : partName, parts.Count, cause, seconds, KeyManager.KeyCollected) { Steps = steps, HitsTaken = hits };
        }
    }

    /// <summary>The nearest thing that could have hurt the player: a hostile shot, or whatever else touches it.</summary>
    private static string WhatHit(World world, AutoPlayerSight sight)
    {
        if (sight.Player is not { } player) return "";
        var at = player.Transform.Position;
        var health = sight.PlayerHealth;
        string? best = null;
        float nearest = 2.5f;
        foreach (var shot in world.FindAll<Projectile>())
        {
            if (health is not null && shot.DamageDealer?.IgnoringContainer == health) continue;
            float d = Vector3.Distance(shot.Transform.Position, at);
            if (d < nearest) (nearest, best) = (d, shot.GameObject.Name);
        }
        if (best is not null) return $"hit by {best}";
        foreach (var laser in world.FindAll<LaserController>())
        {
            if (laser.HitGlowObject is { ActiveInHierarchy: true } glow && Vector3.Distance(glow.Transform.Position, at) < 1f) return $"burnt by the beam of {laser.GameObject.Name}";
        }
        foreach (var field in world.FindAll<DamageFieldObstacle>())
        {
            if (field.IsStriking) return $"burnt by {field.GameObject.Name}";
        }
        foreach (var collider in world.FindAll<Collider>())
        {
            if (collider.Transform.IsChildOf(player.Transform)) continue;
            if (collider.IsTrigger && collider.GetComponent<PlayerDetector>() is not null) continue; // a part's entry
            float d = Vector3.Distance(collider.Transform.Position, at);
            if (d < nearest) (nearest, best) = (d, collider.GameObject.Name);
        }
        return best is null ? "" : $"hurt near {best}";
    }

    /// <summary>The authored entry of the part: its template and settings, as the level file names them.</summary>
    private static string? PartName(int level, int index)
    {
        try
        {
            var entries = LevelManager.GetTrackInfo(level).TrackPartInitializeDataList
                .Where(e => e.partTemplate?.RootComponent<TrackPart>() is not null).ToList();
            if (index >= entries.Count) return null;
            var entry = entries[index];
            return $"{entry.partTemplate!.Name} with {entry.partSettingsSO?.AssetName ?? "no settings"}";
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    private static string SafeName(int level)
    {
        try { return LevelManager.GetTrackInfo(level).AssetName; }
        catch (ArgumentOutOfRangeException) { return "?"; }
    }

    private static World CheckWorld(int seed) => new(new WorldOptions
    {
        // A throwaway folder: a check never touches the player's progress.
        DataFolder = Path.Combine(Path.GetTempPath(), "runeway-check", Guid.NewGuid().ToString("N")),
        // Videos and other waits follow the frames, so a check is the same on any machine.
        Clock = new ManualClock(),
        RandomSeed = seed,
        RethrowCallbackErrors = true,
    });

    private static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
