using System.Numerics;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Input;

/// <summary>Spells cast in a real level with nothing but touches on the wheel.</summary>
public sealed class LevelCastingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Puts a finger on the spell's button, circles it <paramref name="degrees"/> round the wheel (counter-clockwise positive) and lifts it.</summary>
    private static void Cast(InstalledGame game, string button, float degrees, Action? beforeLifting = null, float degreesPerFrame = 8f)
    {
        var wheel = game.World.FindFirst<WheelController>()!;
        var start = game.CentreOf(button);
        var centre = wheel.WheelCentre;
        float radius = Vector2.Distance(start, centre);
        float angle = MathF.Atan2(start.Y - centre.Y, start.X - centre.X) * 180f / MathF.PI;
        game.World.Input.Press(0, start);
        game.World.Step(Frame);
        int steps = (int)MathF.Ceiling(MathF.Abs(degrees) / degreesPerFrame);
        for (int i = 1; i <= steps; i++)
        {
            float a = (angle + degrees * i / steps) * MathF.PI / 180f;
            game.World.Input.Move(0, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            game.World.Step(Frame);
        }
        beforeLifting?.Invoke();
        game.World.Input.Release(0);
        game.World.Step(Frame);
    }

    [Fact]
    public void At_a_part_a_wall_is_broken_a_shield_raised_and_the_part_turned_with_touches_only_then_the_player_moves_on()
    {
        using var game = new InstalledGame(tutorialDone: true);
        game.Tap(game.CentreOf("StartButton"));
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, 60 * 30), "the player never reached a part");
        var part = (TrackPart)game.World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;

        // A wall on the way the spells fly, five steps ahead of the hands.
        var castPoint = game.Player.SpellCaster!.CastPoint!;
        var wallAt = castPoint.Position + castPoint.Forward * 5f - new Vector3(0f, Runeway.Game.Obstacles.WallTemplate.WallSize.Y * 0.5f, 0f);
        var wall = game.World.Instantiate(game.World.Templates.Get(ObstacleTemplates.Wall), wallAt, Quaternion.Identity)
            .GetComponent<HealthContainer>()!;
        game.World.Step(Frame);
        int wallHp = wall.HP;
        Cast(game, "AttackButton", 300f); // a full charge
        game.World.RunSeconds(3f);
        Assert.True(!wall.IsAlive || wall.HP < wallHp, $"the wall still has {wall.HP} of {wallHp} hit points");

        int shieldHp = 0;
        // One and a half turns: the shield stands with a hit point gained, as long as the finger is down.
        Cast(game, "ShieldButton", 540f, () => shieldHp = game.World.FindFirst<Shield>()?.HealthContainer?.HP ?? 0);
        Assert.True(shieldHp >= 2, $"the shield had {shieldHp} hit points");

        var panels = part.PanelsManipulationTransformRoot ?? part.Transform;
        var before = panels.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Select(r => r.Transform).Select(t => t.Position).ToList();
        Cast(game, "TransformationButton", -120f); // a third of a turn clockwise
        var after = panels.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Select(r => r.Transform).Select(t => t.Position).ToList();
        Assert.Contains(Enumerable.Range(0, before.Count), i => Vector3.Distance(before[i], after[i]) > 0.5f);

        Assert.Equal(3, game.World.FindFirst<WheelController>()!.TimeCasted);
        game.Tap(game.CentreOf(SpellWheelScreen.KeepMovingButtonName));
        Assert.Equal(Moving, game.Player.CurentState);
        Assert.Empty(game.Errors);
    }
}
