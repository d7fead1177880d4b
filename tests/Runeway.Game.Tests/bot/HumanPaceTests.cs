using System.Numerics;
using Runeway.Engine.Input;
using Runeway.Game.Bot;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Bot;

/// <summary>
/// The bot plays at a person's pace, from drawn scenes alone: handed scenes made here (no world
/// at all), it answers a change a reaction late and circles the wheel no faster than a person,
/// at any frame rate.
/// </summary>
public sealed class HumanPaceTests
{
    private static readonly Vector2 StartAt = new(360f, 700f);
    private static readonly Vector2 WheelCentre = new(360f, 230f);
    private static readonly Vector2 AttackAt = WheelCentre + new Vector2(-130f, 75f);

    /// <summary>The runner at a part's entry, a wall standing right in the line of fire, and the wheel in the given face.</summary>
    private static DrawnScene AtWall(double time, bool casting)
    {
        var viewer = new SeenViewer(Vector3.Zero, Quaternion.Identity, 4f);
        var sight = new AutoPlayerSight(0f);
        sight.Look(new DrawnScene { Time = 0, Viewer = viewer });
        var (origin, direction) = sight.LineOfFire!.Value;
        var wall = origin + direction * ((6.4f - origin.Z) / direction.Z);
        return new DrawnScene
        {
            Time = time,
            Viewer = viewer,
            Parts = [new SeenPart(0, 0f, Vector2.Zero)],
            Things = [new SeenThing(1, SeenKind.Wall, "Wall", wall, 0)],
            Wheel = new SeenWheel(WheelCentre, casting),
            Controls = casting ? [] : [new SeenControl(SpellWheelScreen.SpellButtons[0].Name, AttackAt)],
        };
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_control_that_shows_is_touched_a_reaction_later(string rate)
    {
        var frames = new FrameRates(rate);
        var input = new TouchInput();
        var bot = new AutoPlayer(input);
        const double shows = 1.0;
        double time = 0, touched = -1;
        while (time < 3.0 && touched < 0)
        {
            var scene = new DrawnScene { Time = time, Controls = time >= shows ? [new SeenControl(UI_IdleCanvas.StartButtonName, StartAt)] : [] };
            bot.Frame(scene, input);
            if (input.AnyDown) touched = time;
            time += frames.Next();
        }

        Assert.True(touched >= shows + AutoPlayer.ReactionTime - 1e-6, $"{rate}: touched at {touched:0.000} s, the button showed at {shows} s");
        Assert.True(touched <= shows + AutoPlayer.ReactionTime + FrameRates.LongestFrame + 1e-6, $"{rate}: touched only at {touched:0.000} s");
        Assert.Equal(StartAt, input.Touches.Single().Position);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void The_finger_circles_the_wheel_at_a_persons_speed(string rate)
    {
        var frames = new FrameRates(rate);
        var input = new TouchInput();
        var bot = new AutoPlayer(input);
        double time = 0, pressedAt = -1, lastAt = 0;
        float turned = 0f;
        float? lastAngle = null;
        var steps = new List<(float Dt, float Degrees)>();
        while (time < 4.0)
        {
            // The casting face shows from the frame after the finger went down on the attack button.
            bot.Frame(AtWall(time, casting: pressedAt >= 0 && time > pressedAt), input);
            if (input.AnyDown)
            {
                if (pressedAt < 0) pressedAt = time;
                var from = input.Touches.Single().Position - WheelCentre;
                float angle = MathF.Atan2(from.Y, from.X) * 180f / MathF.PI;
                if (lastAngle is float a)
                {
                    float step = AutoPlayerSight.Wrap(angle - a);
                    turned += step;
                    steps.Add(((float)(time - lastAt), step));
                }
                lastAngle = angle;
                lastAt = time;
            }
            else if (pressedAt >= 0) break;
            time += frames.Next();
        }

        Assert.True(pressedAt >= AutoPlayer.ReactionTime - 1e-6, $"{rate}: pressed at {pressedAt:0.000} s");
        // Nothing threatens: counter-clockwise to a full charge, and never faster than a person circles.
        Assert.InRange(turned, AutoPlayer.StrongShotTurn - 1f, AutoPlayer.StrongShotTurn + AutoPlayer.CircleSpeed * FrameRates.LongestFrame);
        Assert.All(steps, s => Assert.True(s.Degrees <= AutoPlayer.CircleSpeed * s.Dt + 0.5f, $"{rate}: {s.Degrees:0.0} degrees in {s.Dt:0.0000} s"));
        float seconds = steps.Sum(s => s.Dt);
        Assert.InRange(turned / seconds, AutoPlayer.CircleSpeed * 0.9f, AutoPlayer.CircleSpeed * 1.05f);
    }

    [Fact]
    public void A_shot_coming_at_the_player_is_shielded_a_reaction_after_it_shows()
    {
        // Nothing else to do at the part: had it not seen the shot, it would keep moving.
        var input = new TouchInput();
        var bot = new AutoPlayer(input);
        var shieldAt = WheelCentre + new Vector2(0f, 150f);
        var keepMovingAt = new Vector2(360f, 60f);
        double touched = -1;
        for (double time = 0; time < 2.0 && touched < 0; time += 1.0 / 60)
        {
            // Running until 0.5 s; then the stop, with the shot already coming.
            var scene = time < 0.5 ? new DrawnScene { Time = time } : AtWall(time, casting: false) with
            {
                Things = [new SeenThing(9, SeenKind.HostileShot, "EnemyBolt", new Vector3(0f, 0f, 10f - 20f * (float)(time - 0.5)), -1)],
                Controls = [new SeenControl(SpellWheelScreen.SpellButtons[1].Name, shieldAt), new SeenControl(SpellWheelScreen.KeepMovingButtonName, keepMovingAt)],
            };
            bot.Frame(scene, input);
            if (input.AnyDown) touched = time;
        }
        Assert.Equal(shieldAt, input.Touches.Single().Position);
        Assert.InRange(touched, 0.5 + AutoPlayer.ReactionTime - 1e-6, 0.5 + AutoPlayer.ReactionTime + 0.05);
    }
}
