/*
 * Listens to the game through a RecordingAudioSink and checks which sounds are played or looped,
 * how often, at which pitch and on which frame. The tests of the charge tone, hits and shelter use
 * a SpellRig, which drives a caster without the rest of the game. The others run an InstalledGame,
 * where AtFirstPart starts a run and waits for the player to reach the casting state, and Cast
 * then draws a spell with a finger. A sink records from the moment it is attached, so it goes in
 * before the action, and it is cleared where earlier sounds would spoil a count.
 */
using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Spells;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;
using static Runeway.Testing.RecordingAudioSink;

namespace Runeway.Game.Tests;

/// <summary>What the game is heard saying: the charge tone, hits, explosions, pickups, the music, a death and a win.</summary>
public sealed class GameSoundsTests
{
    /// <summary>
    /// The step for touches moved by hand, one frame at 60 Hz.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void The_charge_tone_starts_low_with_the_cast_rises_with_the_power_and_stops_at_the_release(string rate)
    {
        using var rig = new SpellRig(r => SpellRig.MakeMagic(r.Attack(), null, null));
        var sink = RecordingAudioSink.Into(rig.World);
        var rates = new FrameRates(rate);
        rig.Caster.StartCast(SpellType.Attack);
        // The frame numbers of the cast and of the release are kept so that the recorded sounds
        // can be matched to the very frame that caused them.
        int castFrame = rig.World.Time.FrameCount;
        rig.Driver.Speed = 360f;
        // 1.2 power: above the release, below the top, so the tone never stands still at the clamp.
        rates.Run(rig.World, 1.0);
        // Read while the cast is still running, so that the last tone can be compared with the
        // power behind it.
        float power = rig.Caster.CurentSpellPower;
        rig.Driver.Speed = 0f;
        rig.Caster.StopCasting(true);
        int releaseFrame = rig.World.Time.FrameCount;
        rates.Run(rig.World, 0.5);

        var tone = sink.Loops(GameSounds.Charge).ToList();
        string heard = $"{rate}: {sink.Describe()}";
        // A second at 30 Hz has 30 frames, so 25 entries ask for a tone that is updated on nearly
        // every frame, not one started once and left alone.
        Assert.True(tone.Count >= 25, heard);
        Assert.Equal(castFrame, tone[0].Frame);
        Assert.Equal(GameSounds.ChargePitch(0f), tone[0].Pitch);
        // The rise is strict: two equal pitches in a row fail. That holds only as long as the
        // power stays below its top.
        for (int i = 1; i < tone.Count; i++) Assert.True(tone[i].Pitch > tone[i - 1].Pitch, heard);
        // Compared with the power: the same rise at every frame rate.
        Assert.Equal(GameSounds.ChargePitch(power), tone[^1].Pitch, 4);
        // Within a frame's turn (12 degrees at 30 Hz) of what 60 Hz hears.
        Assert.InRange(tone[^1].Pitch, GameSounds.ChargePitch(1.2f) - 0.03f, GameSounds.ChargePitch(1.2f) + 0.03f);
        Assert.Contains(sink.Entries, e => e is { Call: Call.StopLoop, Sound: GameSounds.Charge } && e.Frame == releaseFrame);
        Assert.Single(sink.Plays(GameSounds.Release), e => e.Frame == releaseFrame);
        Assert.DoesNotContain(tone, e => e.Frame > releaseFrame);
        Assert.False(sink.IsLooping(GameSounds.Charge), heard);
    }

    /// <summary>
    /// Two of the speeds are negative, since a turn the other way must raise the tone as well.
    /// </summary>
    [Theory]
    [InlineData(SpellType.Attack, -360f)]
    [InlineData(SpellType.Shield, 720f)]
    [InlineData(SpellType.Transformation, -200f)]
    public void Every_kind_charges_rising_either_way_and_a_cast_broken_off_stops_its_tone_without_a_release(SpellType kind, float speed)
    {
        using var rig = new SpellRig();
        var sink = RecordingAudioSink.Into(rig.World);
        rig.Caster.StartCast(kind);
        rig.Turn(speed, 6);
        var tone = sink.Loops(GameSounds.Charge).ToList();
        Assert.True(tone.Count >= 2 && tone[^1].Pitch > tone[0].Pitch, sink.Describe());

        // Switched off (the player left the casting state): the spell is stopped as unsuccessful.
        rig.Caster.Enabled = false;
        rig.World.RunFrames(2);
        Assert.False(sink.IsLooping(GameSounds.Charge));
        Assert.Empty(sink.Plays(GameSounds.Release));
    }

    /// <summary>A shot fired from a full charge at a wall; a shot into a standing shield; a shot past a hidden one into the caster.</summary>
    [Theory]
    [InlineData("a shot at a wall", 1, 1, 1, 0)]
    [InlineData("a shot into a standing shield", 0, 1, 0, 1)]
    [InlineData("a shot past a hidden shield", 0, 1, 1, 0)]
    public void Hits_explosions_and_shield_hits_are_each_heard_once(string what, int releases, int explosions, int hits, int shieldHits)
    {
        using var rig = new SpellRig();
        var sink = RecordingAudioSink.Into(rig.World);
        // The numbers in each case are releases, explosions, hits and shield hits, in that order.
        // The two shield cases expect no release, because the shield's cast is never stopped and
        // the incoming shot is let go by the test.
        switch (what)
        {
            case "a shot at a wall":
                rig.Target(6f, hp: 10, name: "Wall");
                rig.Caster.StartCast(SpellType.Attack);
                rig.Turn(360f, 8); // 1.2 power
                rig.Caster.StopCasting(true);
                break;
            case "a shot into a standing shield":
                rig.Caster.StartCast(SpellType.Shield);
                rig.Turn(360f, 18);
                Incoming(rig);
                break;
            case "a shot past a hidden shield":
                rig.Caster.StartCast(SpellType.Shield);
                // A cast with no turn gathers no power, so the shield stays hidden and the shot
                // goes on to the caster, which counts as a hit and not as a shield hit.
                rig.Turn(0f, 14);
                Incoming(rig);
                break;
        }
        // Gives the shot time to fly and land. The standing shield needs the wheel kept turning
        // until then; in the other cases the wheel rests.
        rig.Turn(what == "a shot into a standing shield" ? 400f : 0f, 24);

        string heard = $"{what}: {sink.Describe()}";
        // Compared inside Assert.True so that a failure shows everything that was heard, which
        // Assert.Equal on two numbers would not.
        Assert.True(releases == sink.PlayCount(GameSounds.Release), heard);
        Assert.True(explosions == sink.PlayCount(GameSounds.Explosion), heard);
        Assert.True(hits == sink.PlayCount(GameSounds.Hit), heard);
        Assert.True(shieldHits == sink.PlayCount(GameSounds.ShieldHit), heard);
    }

    /// <summary>
    /// Puts a shot six units in front of the caster, turned half round about the vertical axis so
    /// that it flies back at it. It is initialized and released directly, without a caster, so no
    /// release sound belongs to it.
    /// </summary>
    private static void Incoming(SpellRig rig)
    {
        var obj = rig.World.Instantiate(rig.T(SpellTemplates.FireShot(SpellRig.Palette)), new Vector3(0f, 0.05f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var p = obj.GetComponent<Projectile>()!;
        p.Initialize(null, null);
        p.ReleaseObject(10f);
    }

    [Fact]
    public void A_sheltered_player_hears_no_hit()
    {
        using var rig = new SpellRig();
        var sink = RecordingAudioSink.Into(rig.World);
        // No frame is run before the damage, so it falls inside the two seconds of shelter.
        rig.Health.Shelter(2f);
        rig.Health.ChangeHP(-1);
        rig.Health.SetHP(1); // set as it is, as a respawn does: no hit either
        Assert.Empty(sink.Plays());
    }

    /// <summary>Puts a finger on the spell's button, circles it round the wheel and lifts it.</summary>
    private static void Cast(InstalledGame game, string button, float degrees, Action? whileHeld = null)
    {
        // The finger keeps to the circle on which the button lies: its radius and starting angle
        // are taken from the button's centre as seen from the wheel's, so the first move goes on
        // from the touch without a jump.
        var wheel = game.World.FindFirst<WheelController>()!;
        var start = game.CentreOf(button);
        var centre = wheel.WheelCentre;
        float radius = Vector2.Distance(start, centre);
        float angle = MathF.Atan2(start.Y - centre.Y, start.X - centre.X) * 180f / MathF.PI;
        game.World.Input.Press(0, start);
        game.World.Step(Frame);
        // At most 6 degrees a frame, in whole steps: 330 degrees take 55 frames and 400 take 67,
        // each slightly under 6. Dividing by the count makes the last step land on the full angle,
        // and the sign of degrees gives the direction.
        int steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 6f);
        for (int i = 1; i <= steps; i++)
        {
            float a = (angle + degrees * i / steps) * MathF.PI / 180f;
            game.World.Input.Move(0, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            game.World.Step(Frame);
        }
        // Runs after the last move and before the lift, the moment at which a held charge can
        // still be observed.
        whileHeld?.Invoke();
        game.World.Input.Release(0);
        game.World.Step(Frame);
    }

    /// <summary>
    /// The sink is attached before the tap, so the click and the start of the music are on record.
    /// The wait is limited to 1800 frames, and the caller disposes the game it gets.
    /// </summary>
    private static InstalledGame AtFirstPart(out RecordingAudioSink sink)
    {
        var game = new InstalledGame(tutorialDone: true);
        sink = RecordingAudioSink.Into(game.World);
        game.Tap(game.CentreOf("StartButton"));
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, 60 * 30), "the player never reached a part");
        return game;
    }

    [Fact]
    public void In_the_game_a_click_starts_the_run_the_music_plays_and_a_cast_on_the_wheel_is_heard_from_the_touch_to_the_lift()
    {
        using var game = AtFirstPart(out var sink);
        Assert.Equal(1, sink.PlayCount(GameSounds.Click));
        Assert.True(sink.IsLooping(GameSounds.Music));
        Assert.Equal(GameSounds.MusicVolume, sink.Loops(GameSounds.Music).Last().Volume);
        // Moving and casting in turn keep the one music going.
        Assert.Single(sink.Loops(GameSounds.Music));

        // Drops the click that started the run, so that the count of clicks below is about the
        // spell button only.
        sink.Clear();
        bool heldTone = false;
        Cast(game, "AttackButton", 330f, () => heldTone = sink.IsLooping(GameSounds.Charge));
        Assert.True(heldTone);
        var tone = sink.Loops(GameSounds.Charge).ToList();
        // A full turn gives 1.2 power in the charge test above; at that rate 330 degrees come to
        // 1.1, enough for the pitch of power 1 asked for here.
        Assert.True(tone[^1].Pitch >= GameSounds.ChargePitch(1f), sink.Describe());
        Assert.False(sink.IsLooping(GameSounds.Charge));
        Assert.Equal(1, sink.PlayCount(GameSounds.Release));
        // The spell buttons act on the touch, not the click.
        Assert.Equal(0, sink.PlayCount(GameSounds.Click));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_enemy_charging_is_not_heard_as_the_players_tone()
    {
        using var game = new InstalledGame(tutorialDone: true);
        var sink = RecordingAudioSink.Into(game.World);
        var enemy = game.World.Instantiate(game.World.Templates.Get(ObstacleTemplates.EnemyCaster), new Vector3(0f, 0f, 8f), Quaternion.Identity);
        var controller = enemy.GetComponent<EnemyControllerComponent>()!;
        controller.SpellCaster!.StartCast(SpellType.Attack);
        for (int i = 0; i < 30; i++)
        {
            // The turn is fed to the enemy's caster by hand for 30 frames, half a second. The run
            // has not been started, so the player is not casting, and a charge tone heard now
            // would be the enemy's.
            controller.SpellCaster.CastingDelta(300f);
            game.World.Step(Frame);
        }
        Assert.Empty(sink.Loops(GameSounds.Charge));
    }

    [Theory]
    [InlineData("death")]
    [InlineData("win")]
    [InlineData("key pickup")]
    [InlineData("gem pickup")]
    public void A_death_a_win_and_a_pickup_are_each_heard_once(string what)
    {
        using var game = AtFirstPart(out var sink);
        sink.Clear();
        switch (what)
        {
            case "death":
                var health = game.Player.PlayerComponent!.HealthContainer!;
                health.ChangeHP(-health.HP);
                break;
            case "win":
                game.Player.SetState(Win);
                break;
            case "key pickup":
                // Inactive objects are searched too, as the pickup may hang on a part that is not
                // active yet. A level without one throws, so that it is not mistaken for a missing
                // sound.
                var key = game.World.FindFirst<KeyObject>(includeInactive: true) ?? throw new InvalidOperationException("the level has no key");
                KeyManager.CollectKey(key);
                break;
            case "gem pickup":
                var gem = game.World.FindFirst<CurencyObject>(includeInactive: true) ?? throw new InvalidOperationException("the level has no gem");
                CurencyManager.CollectCurencyObject(gem);
                break;
        }
        // Long enough for a sound that comes late or is repeated to be counted, since exactly one
        // is allowed.
        game.World.RunSeconds(6f);

        string heard = $"{what}: {sink.Describe()}";
        string sound = what switch { "death" => GameSounds.Death, "win" => GameSounds.Win, _ => GameSounds.Pickup };
        Assert.True(sink.PlayCount(sound) == 1, heard);
        foreach (var other in new[] { GameSounds.Death, GameSounds.Win, GameSounds.Pickup }.Where(s => s != sound)) Assert.True(sink.PlayCount(other) == 0, heard);
        // A death or a win is heard over the music's silence; a pickup is heard over the music.
        Assert.Equal(what.EndsWith("pickup", StringComparison.Ordinal), sink.IsLooping(GameSounds.Music));
        Assert.False(sink.IsLooping(GameSounds.Charge));
    }

    [Fact]
    public void After_a_death_a_respawn_brings_the_music_back()
    {
        using var game = AtFirstPart(out var sink);
        var health = game.Player.PlayerComponent!.HealthContainer!;
        health.ChangeHP(-health.HP);
        // No frame has run since the last hit point went, so the music has to stop in the same
        // call as the death.
        Assert.False(sink.IsLooping(GameSounds.Music));
        // Cleared so that the single music loop counted at the end can only be the one begun by
        // the respawn.
        sink.Clear();

        // The respawn is a task that waits on the world, so the frames have to be run until it
        // completes before its result is read.
        var respawn = GameManager.Instance!.TryRespawn();
        game.World.RunUntilCompleted(respawn);

        Assert.True(WorldTest.ResultOf(respawn), "the video was not ready");
        Assert.Equal(Moving, game.Player.CurentState);
        Assert.True(sink.IsLooping(GameSounds.Music));
        Assert.Single(sink.Loops(GameSounds.Music));
    }

    [Fact]
    public void A_muted_game_plays_nothing_at_all()
    {
        using var game = new InstalledGame(tutorialDone: true);
        // Muted before the tap, so that the click and the music are covered as well as the spells
        // and the death.
        game.World.Audio.Muted = true;
        var sink = RecordingAudioSink.Into(game.World);
        game.Tap(game.CentreOf("StartButton"));
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == Casting, 60 * 30));
        Cast(game, "AttackButton", 330f);
        Cast(game, "ShieldButton", 400f);
        var health = game.Player.PlayerComponent!.HealthContainer!;
        health.ChangeHP(-health.HP);
        game.World.RunSeconds(2f);

        // Only plays and loops are ruled out; a stop may still be recorded, as it makes no sound.
        Assert.DoesNotContain(sink.Entries, e => e.Call is Call.Play or Call.Loop);
        // Shows that the game did run through to the death, so the silence does not come from
        // nothing having happened.
        Assert.Equal(Dead, game.Player.CurentState);
    }
}
