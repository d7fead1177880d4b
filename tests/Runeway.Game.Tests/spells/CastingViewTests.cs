using System.Numerics;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Spells;

/// <summary>What the player sees of a cast at a part of the shipped level, and that it still works from there.</summary>
public sealed class CastingViewTests
{
    private sealed class AtFirstPart : InstalledGame
    {
        public AtFirstPart() : base(tutorialDone: true)
        {
            Press("StartButton");
            Assert.True(World.RunUntil(() => Player.CurentState == PlayerStateKeys.Casting, 60 * 30), "the player never reached a part");
            World.RunFrames(2);
        }

        public SpellCaster Caster => Player.SpellCaster!;
        public Camera Camera => Camera.Main(World)!;

        public void Turn(float speed, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Caster.CastingDelta(speed);
                World.Step(1f / 60f);
            }
        }

        /// <summary>The top of the spell wheel's power ring, in screen pixels from the bottom.</summary>
        public float WheelTop => SpellWheelScreen.WheelCentreY + SpellWheelScreen.RingSize * 0.5f;

        /// <summary>Where something standing on the part's floor panel (at 6 o'clock) has its middle.</summary>
        public Vector3 FloorPanelMiddle
        {
            get
            {
                var part = (TrackPart)World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;
                var panels = part.PanelsManipulationTransformRoot!;
                return panels.Position + new Vector3(0f, -TunnelTemplates.PanelRadius + WallTemplate.WallSize.Y * 0.5f, 0f);
            }
        }
    }

    [Fact]
    public void A_growing_shot_is_held_in_the_middle_of_the_view_above_the_wheel_and_flies_to_the_middle_of_the_floor_panel()
    {
        using var game = new AtFirstPart();
        game.Caster.StartCast(SpellType.Attack);
        game.Turn(300f, 30);
        var held = ((AttackSpellComponent)game.Caster.CastingSpell!).HeldAttackObject!;
        var small = held.Transform.LocalScale.X;
        game.Turn(300f, 60);
        Assert.True(held.Transform.LocalScale.X > small * 1.4f, "the shot does not grow with the power");

        // Its whole look, at full power, between the wheel and the top of the screen, in the middle.
        var centre = game.Camera.WorldToScreenPoint(held.Transform.Position);
        float radius = ProjectileTemplates.HaloSize * held.Transform.LocalScale.X;
        var edge = game.Camera.WorldToScreenPoint(held.Transform.Position + game.Camera.Transform.Up * radius);
        Assert.InRange(centre.X, 340f, 380f);
        Assert.True(centre.Y - (edge.Y - centre.Y) > game.WheelTop, $"the shot's bottom at {centre.Y - (edge.Y - centre.Y)} is behind the wheel (top {game.WheelTop})");
        Assert.True(edge.Y < 1280f - 60f, $"the shot's top at {edge.Y} is off the screen");

        // The line it leaves by passes through the middle of what stands on the floor panel ahead.
        var castPoint = game.Caster.CastPoint!;
        var to = game.FloorPanelMiddle - castPoint.Position;
        float along = Vector3.Dot(to, castPoint.Forward);
        Assert.True(along > 4f);
        Assert.InRange((to - castPoint.Forward * along).Length(), 0f, 0.25f);
    }

    [Fact]
    public void The_shield_stands_upright_in_view_above_the_wheel_and_covers_the_body_against_shots_from_below_and_above()
    {
        using var game = new AtFirstPart();
        game.Caster.StartCast(SpellType.Shield);
        game.Turn(400f, 60);
        var shield = ((ShieldSpellComponent)game.Caster.CastingSpell!).ShieldObject!;
        Assert.True(Rotations.Angle(shield.Transform.Rotation, game.Camera.Transform.Rotation) < 0.5f, "the shield is tipped away from the eyes");
        var bottom = game.Camera.WorldToScreenPoint(shield.Transform.Position - game.Camera.Transform.Up * ShieldTemplates.RuneRingSize * 0.5f);
        var top = game.Camera.WorldToScreenPoint(shield.Transform.Position + game.Camera.Transform.Up * ShieldTemplates.RuneRingSize * 0.5f);
        Assert.True(bottom.Y > game.WheelTop, $"the shield's ring reaches down to {bottom.Y}, behind the wheel (top {game.WheelTop})");
        Assert.True(top.Y < 1280f, "the shield's ring leaves the screen at the top");

        // Shots from where enemies stand on the part (the floor panel, the one overhead, one at the side) at the body,
        // each against a fresh shield (a hit costs it power, and a second one soon after breaks it).
        var body = game.Player.Transform.Position;
        var below = game.FloorPanelMiddle;
        var sources = new[] { below, new Vector3(below.X, 2f * body.Y - below.Y, below.Z), body + new Vector3(2.6f, 1.4f, 6.5f) };
        var health = game.Player.PlayerComponent!.HealthContainer!;
        foreach (var from in sources)
        {
            if (game.Caster.CastingSpell is null)
            {
                game.Caster.StartCast(SpellType.Shield);
                game.Turn(400f, 60);
            }
            var shot = game.World.Instantiate(game.World.Templates.Get(SpellTemplates.FireShot(SpellPalette.Ember)), from,
                Rotations.LookRotation(body - from)).GetComponent<Projectile>()!;
            shot.Initialize(null, null);
            shot.ReleaseObject(8f);
            game.Turn(400f, 70);
            Assert.True(health.HP == PlayerObject.HitPoints, $"a shot from {from - body} got through to the body");
            game.Caster.StopCasting();
            game.World.RunFrames(2);
        }
    }
}
