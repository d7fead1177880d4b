/*
 * Drives spells through the real player in an installed game, from the start button to the first
 * track part. AtFirstPart does the common setup: it starts the game, waits until the player is in
 * the casting state, and offers the caster, the active part and a way to turn the wheel. Each test
 * then starts a cast, feeds turning speed frame by frame, and checks the spell, the walls in its
 * way or the player's state. Casting has to wait for that state, since a cast started while the
 * player moves yields no spell.
 */
using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Spells;

/// <summary>Casting through the player's caster in the shipped level scene, headless.</summary>
public sealed class SpellLevelTests
{
    /// <summary>
    /// Its constructor returns only once the player can cast, so tests may call StartCast at once.
    /// The optional magic name is passed on to the base game and decides which spells the caster
    /// gets.
    /// </summary>
    private sealed class AtFirstPart : InstalledGame
    {
        public AtFirstPart(string? magic = null) : base(magic: magic)
        {
            Press("StartButton");
            // The limit is 60 * 30 = 1800 frames, half a minute at 60 frames a second; running out
            // fails the test here instead of at some later cast.
            Assert.True(World.RunUntil(() => Player.CurentState == PlayerStateKeys.Casting, 60 * 30), "the player never reached a part");
            World.RunFrames(2);
        }

        public SpellCaster Caster => Player.SpellCaster!;

        /// <summary>Where a wall stands with its middle <paramref name="distance"/> along the line the spells leave the cast point by.</summary>
        public Vector3 OnTheLineOfFire(float distance)
        {
            var castPoint = Caster.CastPoint!;
            // Lowering by half the wall's height puts the middle of the wall, and not its foot, on
            // the line of fire.
            return castPoint.Position + castPoint.Forward * distance - new Vector3(0f, Runeway.Game.Obstacles.WallTemplate.WallSize.Y * 0.5f, 0f);
        }

        public TrackPart ActivePart => (TrackPart)World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;

        /// <summary>Feeds the caster <paramref name="speed"/> before each of <paramref name="frames"/> frames, as the wheel does.</summary>
        public void Turn(float speed, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The speed must be fed again before every step; degrees turned are speed * frames
                // / 60, so 180 for 30 frames makes 90 degrees.
                Caster.CastingDelta(speed);
                World.Step(1f / 60f);
            }
        }
    }

    [Fact]
    public void The_player_casts_with_the_default_magic_from_between_the_hands()
    {
        using var game = new AtFirstPart();
        Assert.Equal("default", game.Caster.UsingMagic!.AssetName);
        game.Caster.StartCast(SpellType.Attack);
        var spell = Assert.IsType<AttackSpellComponent>(game.Caster.CastingSpell);
        Assert.Equal("CastPoint", spell.Transform.Parent!.GameObject.Name);
        Assert.Same(game.Player.PlayerComponent!.HealthContainer, game.Caster.ConnectedHealthContainer);
    }

    [Fact]
    public void Charged_shots_break_a_wall_standing_in_their_way()
    {
        using var game = new AtFirstPart();
        var wall = game.World.Instantiate(game.World.Templates.Get(ObstacleTemplates.Wall), game.OnTheLineOfFire(5f), Quaternion.Identity);
        // The second charge is fired only if the first left the wall alive; each gets a second to
        // fly the 5 units.
        for (int shot = 0; shot < 2 && wall.IsAlive; shot++)
        {
            game.Caster.StartCast(SpellType.Attack);
            // 300 * 130 / 60 is 650 degrees, against 300 for a power of 1.0.
            game.Turn(300f, 130); // past two full turns' worth: the power stands at its cap
            game.Caster.StopCasting();
            game.World.RunSeconds(1f);
        }
        Assert.False(wall.IsAlive, "the wall still stands after two full charges");
        // Neither the shots nor their explosions may cost the player hit points or push the player
        // out of the casting state.
        Assert.Equal(PlayerObject.HitPoints, game.Player.PlayerComponent!.HealthContainer!.HP);
        Assert.Equal(PlayerStateKeys.Casting, game.Player.CurentState);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("frost")]
    public void A_shield_stands_while_the_wheel_turns_and_goes_with_the_cast(string? magic)
    {
        using var game = new AtFirstPart(magic);
        game.Caster.StartCast(SpellType.Shield);
        // Accepts subclasses too, so the two magics may bring different kinds of shield.
        var spell = Assert.IsAssignableFrom<ShieldSpellComponent>(game.Caster.CastingSpell);
        // 60 frames at 400 make 400 degrees, past the one full turn that earns a hit point.
        game.Turn(400f, 60);
        var shield = spell.ShieldObject!;
        Assert.Equal(1f, shield.ShieldValue);
        Assert.True(shield.Collider!.Enabled);
        Assert.True(shield.HealthContainer!.HP >= 2);
        game.Caster.StopCasting();
        // The shield need not vanish inside StopCasting itself; it has two frames to leave play.
        game.World.RunFrames(2);
        Assert.False(shield.InPlay());
    }

    [Fact]
    public void The_wheel_turns_the_part_the_player_stands_at()
    {
        using var game = new AtFirstPart();
        var part = game.ActivePart;
        var panel = part._Panels[0].Transform;
        var pivot = part.PanelsManipulationTransformRoot!;
        // Measured relative to the pivot, so that a movement of the whole part does not count as
        // turning.
        var before = Quaternion.Inverse(pivot.Rotation) * panel.Rotation;
        game.Caster.StartCast(SpellType.Transformation);
        game.Turn(180f, 30); // 90 degrees of wheel
        var after = Quaternion.Inverse(pivot.Rotation) * panel.Rotation;
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value treats q and -q as the same rotation, and the clamp keeps a rounding
        // error above 1 from making Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, after)), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 10f, $"the panel turned {turned} degrees");
        // A transformation reports 1000 plus the turns made, so a quarter turn forward gives about
        // 1000.25.
        Assert.True(game.Caster.CurentSpellPower > 1000f);
    }

    [Fact]
    public void Moving_on_ends_the_running_spell_and_no_spell_starts_on_the_way()
    {
        using var game = new AtFirstPart();
        game.Caster.StartCast(SpellType.Shield);
        var spell = (SpellComponent)game.Caster.CastingSpell!;
        game.Player.SetState(Core.PlayerStateKeys.Moving); // what keep-moving asks for (its button shows only after a cast the wheel finished)
        Assert.True(spell.IsStopped);
        game.Caster.StartCast(SpellType.Attack);
        // Null shows two things: the shield spell was let go, and the attack was refused while
        // moving.
        Assert.Null(game.Caster.CastingSpell);
    }

    [Fact]
    public void Another_magic_picked_at_start_casts_its_own_spells()
    {
        using var game = new AtFirstPart("storm");
        Assert.Equal("storm", game.Caster.UsingMagic!.AssetName);
        game.Caster.StartCast(SpellType.Attack);
        var laser = Assert.IsType<LaserSpellComponent>(game.Caster.CastingSpell).ConnectedLaser!;
        // 360 * 70 / 60 is 420 degrees, enough to pass the 300 at which the laser lights.
        game.Turn(360f, 70);
        Assert.True(laser.IsOn);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_laser_burns_through_a_wall_in_its_way()
    {
        using var game = new AtFirstPart("storm");
        var wall = game.World.Instantiate(game.World.Templates.Get(ObstacleTemplates.Wall), game.OnTheLineOfFire(5f), Quaternion.Identity);
        game.Caster.StartCast(SpellType.Attack);
        // Of these 120 frames about 50 go into the first 300 degrees, which leaves some 70 for
        // burning the wall.
        game.Turn(360f, 120);
        Assert.False(wall.IsAlive);
        // Stopping after the target has gone, then running on, checks that ending the beam throws
        // nothing.
        game.Caster.StopCasting();
        game.World.RunFrames(3);
    }
}
