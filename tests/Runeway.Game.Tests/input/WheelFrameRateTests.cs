using System.Numerics;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Input;

/// <summary>The wheel charges by how far the finger turned, never by how many frames it took or how often the pointer reports.</summary>
public sealed class WheelFrameRateTests
{
    /// <summary>How fast the keys circle the finger, degrees per second.</summary>
    private const float FingerSpeed = 400f;

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    [InlineData("stalling")]
    public void One_turn_of_the_finger_charges_one_unit_of_power_and_feeds_its_speed_at_every_frame_rate(string rate)
    {
        using var rig = new WheelRig().Shown();
        var start = rig.PressSpell(SpellType.Shield);
        var centre = rig.Centre;
        float angle = MathF.Atan2(start.Y - centre.Y, start.X - centre.X) * 180f / MathF.PI;
        float radius = Vector2.Distance(start, centre);
        rig.Journal.Clear();

        var frames = new FrameRates(rate);
        float turned = 0f;
        while (turned < 360f)
        {
            float dt = frames.Next();
            turned += FingerSpeed * dt;
            rig.World.Input.Move(0, rig.OnCircle(angle + turned, radius));
            rig.World.Step(dt);
        }
        var fed = Fed(rig);
        rig.World.RunFrames(3, 1f / 60f); // held still: the speed the last frames measured runs out

        // The recording spell charges by the base rule: a full turn of 360 degrees adds 1.0.
        Assert.Equal(turned / 360f, rig.Caster.CurentSpellPower, 2);
        Assert.Equal(turned, rig.Wheel.RotationController!.RotatingImage!.ZRotation, 1);
        Assert.All(fed, s => Assert.Equal(FingerSpeed, s, 0));
        Assert.Equal(0f, Fed(rig).Last());
    }

    private static List<float> Fed(WheelRig rig) =>
        rig.Speeds.Select(s => float.Parse(s["speed ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// A laser wound up on the wheel screen by a pointer that reports its place
    /// <paramref name="pointerHz"/> times a second, the frames coming <paramref name="hz"/> times a
    /// second: the hit points it burns off a target in 2 s of steady winding, and the frames it was out.
    /// </summary>
    private static (int Burnt, int OutFrames) PointerLaser(int hz, int pointerHz)
    {
        using var t = new WorldTest();
        var world = t.World;
        GameTemplates.Register(world);
        var screen = SpellWheelScreen.Create(world);
        screen.GameObject.SetActive(false);
        var wheel = screen.GetComponent<WheelController>()!;
        var body = world.CreateObject("Player");
        var health = body.AddComponent<HealthContainer>(h => { h._hp = 10; h._maxHP = 10; });
        var hand = world.CreateObject("Hand", body.Transform).Transform;
        hand.LocalPosition = new Vector3(0f, 0f, 0.8f);
        var laser = new SpellSO { _spellType = SpellType.Attack, _component = world.Templates.Get(SpellTemplates.LaserSpell), _mainConnectedTemplateObject = world.Templates.Get(SpellTemplates.Laser(SpellRig.Palette)) };
        var loader = body.AddComponent<SpellLoader>(l => l._magicSO = SpellRig.MakeMagic(laser, null, null));
        var caster = body.AddComponent<SpellCaster>(c =>
        {
            c._spellLoader = loader;
            c._castPoint = hand;
            c._connectedHealthContainer = health;
            c._connectedSpellUIController = wheel;
        });
        var target = world.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        target.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 3f, 0.5f));
        var targetHealth = target.AddComponent<HealthContainer>(h => { h._hp = 1000; h._maxHP = 1000; });
        targetHealth.Initialise(() => { });
        screen.GameObject.SetActive(true);
        world.Step(1f / 60f);
        world.UI.Layout();
        Assert.True(wheel.TryGetSpellButton(Array.FindIndex(SpellWheelScreen.SpellButtons, b => b.Type == SpellType.Attack), out var button));
        var centre = wheel.WheelCentre;
        var offset = button.Center - centre;
        float startAngle = MathF.Atan2(offset.Y, offset.X), radius = offset.Length();
        world.Input.Press(0, button.Center);

        // 200 degrees a second: the power grows by 2/3 a second, enough to burn.
        double time = 0, reported = 0;
        int outFrames = 0, burntBefore = 0;
        for (int frame = 0; time < 4.0; frame++)
        {
            time = (frame + 1) / (double)hz;
            if (time - reported >= 1.0 / pointerHz - 1e-9)
            {
                reported = time;
                float a = startAngle + 200f * (float)time * MathF.PI / 180f;
                world.Input.Move(0, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
            world.Step(1f / hz);
            if (time <= 2.0)
            {
                burntBefore = 1000 - targetHealth.HP;
                continue;
            }
            if ((caster.CastingSpell as LaserSpellComponent)?.ConnectedLaser is not { IsOn: true }) outFrames++;
        }
        return (1000 - targetHealth.HP - burntBefore, outFrames);
    }

    [Theory]
    [InlineData(144, 125)]
    [InlineData(240, 125)]
    [InlineData(240, 1000)]
    [InlineData(30, 125)]
    public void A_pointer_that_reports_less_often_than_the_frames_come_winds_a_laser_that_burns_as_at_60_Hz(int hz, int pointerHz)
    {
        var (burnt, outFrames) = PointerLaser(hz, pointerHz);
        var (expected, _) = PointerLaser(60, 125);
        Assert.True(expected >= 38, $"at 60 Hz the laser burnt {expected}");
        Assert.Equal(0, outFrames);
        Assert.InRange(burnt, expected - 1, expected + 1);
    }
}
