using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Desktop.Tests.Rendering;

/// <summary>
/// Shots at a wall on the floor panel of the part the player stands at, in a real window: each
/// hit flashes and shakes the wall, the last one breaks it into debris. The pictures are kept with
/// the spell looks.
/// </summary>
[Collection(DisplayCollection.Name)]
public class HitLooksTests
{
    [SkippableFact]
    public void A_wall_on_the_floor_panel_shows_every_hit_and_its_break()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var stage = new SpellStage();
        var part = (TrackPart)stage.World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;
        // The floor panel's top face, 3.2 below the part's axis.
        var foot = part.PanelsManipulationTransformRoot!.Position - Vector3.UnitY * 3.2f;
        // The first part has a wall there; any other gets one.
        var wall = stage.World.FindAll<Game.Obstacles.WallObstacle>().Select(w => w.GameObject).FirstOrDefault(w => (w.Transform.Position - foot).Length() < 0.5f)
            ?? stage.World.Instantiate(stage.World.Templates.Get(ObstacleTemplates.Wall), foot, Quaternion.Identity);
        var health = wall.GetComponent<Game.GameFlow.HealthContainer>()!;
        stage.Frames(2);
        stage.Shot("20_wall_on_floor_panel");

        // A fire shot takes one hit point: the wall flashes and shakes.
        stage.HoldMagic("ember");
        Shoot(stage, 450f);
        Assert.True(WaitForHit(stage, health, 3), "the fire shot did not hit the wall");
        var reaction = wall.GetComponent<HitReaction>();
        Assert.True(reaction is { IsShaking: true, IsFlashing: true }, "the hit shows no shake and flash");
        stage.Shot("21_wall_hit");
        stage.Frames(3);
        stage.Shot("22_wall_shaking");
        stage.Frames(60);

        // A prime shot takes the rest: the wall breaks into debris.
        stage.HoldMagic("default");
        Shoot(stage, 600f);
        Assert.True(WaitForHit(stage, health, health.HP), "the prime shot did not hit the wall");
        stage.Shot("23_wall_breaks");
        stage.Frames(8);
        stage.Shot("24_wall_debris");
        stage.Frames(1);
        Assert.False(wall.IsAlive);
        Assert.NotNull(stage.World.FindObject(BreakDebris.ObjectName));
        stage.Frames(120);
        Assert.Null(stage.World.FindObject(BreakDebris.ObjectName));
    }

    private static void Shoot(SpellStage stage, float speed)
    {
        stage.Caster.StartCast(SpellType.Attack);
        stage.Frames(60, speed);
        stage.Caster.StopCasting();
    }

    /// <summary>Frames until the wall's hit points drop below <paramref name="from"/>; false when they never did.</summary>
    private static bool WaitForHit(SpellStage stage, Game.GameFlow.HealthContainer health, int from)
    {
        for (int i = 0; i < 400; i++)
        {
            if (!health.IsAlive || health.HP < from) return true;
            stage.Frames(1);
        }
        return false;
    }
}
