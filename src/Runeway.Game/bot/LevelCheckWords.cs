using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.Bot;

/// <summary>The words of a level check's report: the level and part by their authored names, and what hurt the player.</summary>
public static class LevelCheckWords
{
    /// <summary>The nearest thing that could have hurt the player: a hostile shot, or whatever else touches it.</summary>
    public static string WhatHit(World world, PlayerStateManager player, HealthContainer health)
    {
        var at = player.Transform.Position;
        string? best = null;
        float nearest = 2.5f;
        foreach (var shot in world.FindAll<Projectile>())
        {
            if (shot.DamageDealer?.IgnoringContainer == health) continue;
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
    public static string? PartName(int level, int index)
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

    public static string LevelName(int level)
    {
        try { return LevelManager.GetTrackInfo(level).AssetName; }
        catch (ArgumentOutOfRangeException) { return "?"; }
    }

    /// <summary>What on <paramref name="part"/> still has hit points (walls, enemies).</summary>
    public static IEnumerable<HealthContainer> Standing(TrackPart part) =>
        part.GetComponentsInChildren<HealthContainer>().Where(h => h.IsAlive && h.GameObject.ActiveInHierarchy && h.HP > h.DeathHP);

    /// <summary>
    /// What on <paramref name="part"/> still has hit points, as "1 enemy out of reach" or
    /// "1 enemy and 2 walls out of reach"; null when nothing does.
    /// </summary>
    public static string? LeftStanding(TrackPart part)
    {
        int enemies = 0, walls = 0;
        foreach (var health in Standing(part))
        {
            if (health.GetComponent<EnemyControllerComponent>() is { } enemy) { if (!enemy.IsDead) enemies++; }
            else if (health.GetComponentInParent<WallObstacle>() is not null) walls++;
        }
        if (enemies + walls == 0) return null;
        var words = new List<string>();
        if (enemies > 0) words.Add($"{enemies} {(enemies == 1 ? "enemy" : "enemies")}");
        if (walls > 0) words.Add($"{walls} wall{(walls == 1 ? "" : "s")}");
        return $"{string.Join(" and ", words)} out of reach";
    }
}
