/*
 * Plays a held shield through the wheel screen, the caster and enemy bolts, with touch input alone
 * steering the wheel. Rig builds the player and the screen, RaiseShield presses the button and
 * sets when the first shot is due, and Circle then moves the finger, fires the shots and counts
 * the shields frame by frame. RaiseShield has to come before Circle, which goes on from the finger
 * place and shot time it left. The tests compare those counts with the player's health, the state
 * of the shield and the logged messages.
 */
using System.Numerics;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Input;

/// <summary>
/// A shield held on the wheel as a person holds it: the shield button pressed, then the finger
/// circling at a steady speed (as the turn keys circle it), while shots come every 2 s.
/// </summary>
public sealed class HeldShieldTests
{
    /// <summary>How fast the turn keys circle the finger, degrees per second.</summary>
    private const float KeySpeed = 400f;

    private sealed class Rig : WorldTest
    {
        public Rig()
        {
            GameTemplates.Register(World);
            var screen = SpellWheelScreen.Create(World);
            // Kept inactive while the player is put together and switched on at the end of the
            // constructor, so the wheel comes up with its caster already connected.
            screen.GameObject.SetActive(false);
            Wheel = screen.GetComponent<WheelController>()!;
            var body = World.CreateObject("Player");
            Health = body.AddComponent<HealthContainer>(h => { h._hp = 10; h._maxHP = 10; });
            body.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
            // A kinematic body is not pushed by hits or pulled by gravity, so the player stays in
            // the line of fire.
            body.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            Health.Initialise(() => { });
            var hand = World.CreateObject("Hand", body.Transform).Transform;
            hand.LocalPosition = new Vector3(0f, 0f, 0.8f);
            var shield = new SpellSO { _spellType = SpellType.Shield, _component = World.Templates.Get(SpellTemplates.ShieldSpell), _mainConnectedTemplateObject = World.Templates.Get(SpellTemplates.Shield(SpellRig.Palette)) };
            var loader = body.AddComponent<SpellLoader>(l => l._magicSO = SpellRig.MakeMagic(null, shield, null));
            Caster = body.AddComponent<SpellCaster>(c =>
            {
                c._spellLoader = loader;
                c._castPoint = hand;
                c._connectedHealthContainer = Health;
                c._connectedSpellUIController = Wheel;
            });
            screen.GameObject.SetActive(true);
            World.Step(1f / 60f);
        }

        public WheelController Wheel { get; }
        public SpellCaster Caster { get; }
        public HealthContainer Health { get; }
        public int ShieldsRaised;
        public int Shots;

        /// <summary>
        /// Carried over between calls of Circle, so a second call goes on from where the finger
        /// stopped.
        /// </summary>
        private Vector2 _finger;
        /// <summary>
        /// Adds up only the frames run by Circle; the step in the constructor is not part of it.
        /// </summary>
        private double _time;
        private double _nextShot;

        /// <summary>Puts the finger on the shield button; the first shot comes <paramref name="firstShotIn"/> seconds later, then one every 2 s.</summary>
        public void RaiseShield(double firstShotIn)
        {
            // The button's rectangle is a result of the layout, so that runs before its centre is
            // read.
            World.UI.Layout();
            int index = Array.FindIndex(SpellWheelScreen.SpellButtons, b => b.Type == SpellType.Shield);
            Assert.True(Wheel.TryGetSpellButton(index, out var rect));
            _finger = rect.Center;
            World.Input.Press(0, _finger);
            _nextShot = _time + firstShotIn;
        }

        /// <summary>Circles the finger round the wheel for <paramref name="seconds"/> at <paramref name="rate"/>, firing the shots when due.</summary>
        public void Circle(FrameRates rate, double seconds)
        {
            var centre = Wheel.WheelCentre;
            var seen = new HashSet<SpellComponent>();
            rate.Run(World, seconds, dt =>
            {
                var offset = _finger - centre;
                // The angle is read back from the finger and moved on by speed times frame time,
                // about 6.7 degrees at 60 Hz, while the distance from the centre is kept. The turn
                // thus depends on the time passed and not on the number of frames.
                float angle = MathF.Atan2(offset.Y, offset.X) + KeySpeed * dt * MathF.PI / 180f;
                _finger = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * offset.Length();
                World.Input.Move(0, _finger);
                _time += dt;
                if (_time >= _nextShot)
                {
                    Fire();
                    // Counted from when the shot was due, not from the frame that fired it, so
                    // late frames do not add up and the number of shots stays the same at each
                    // rate.
                    _nextShot += 2.0;
                }
                // Add returns true only the first time, so a shield held over many frames counts
                // once within this call.
                if (Caster.CastingSpell is ShieldSpellComponent s && seen.Add(s)) ShieldsRaised++;
            });
        }

        private void Fire()
        {
            // Starts 6 units out on the side of the hand and is turned half round about the
            // vertical axis, to fly back at the player.
            var bolt = World.Instantiate(World.Templates.Get(ObstacleTemplates.EnemyBolt), new Vector3(0f, 0.05f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)).GetComponent<EnemyBolt>()!;
            bolt.Initialize(null, null);
            bolt.ReleaseObject(10f);
            Shots++;
        }
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_shield_raised_just_before_a_shot_breaks_on_it_and_the_held_wheel_raises_another_that_takes_the_rest(string rate)
    {
        using var rig = new Rig();
        rig.RaiseShield(firstShotIn: 0.05); // with one hit point when the shot arrives
        rig.Circle(new FrameRates(rate), 8.5);

        // Shots fall due at 0.05, 2.05, 4.05, 6.05 and 8.05 s, which makes five within the 8.5 s.
        Assert.Equal(5, rig.Shots);
        Assert.Equal(10, rig.Health.HP);
        Assert.Equal(2, rig.ShieldsRaised);
        Assert.Contains("shield was destroyed", rig.Warnings);
        var shield = Assert.IsType<ShieldSpellComponent>(rig.Caster.CastingSpell);
        Assert.False(shield.IsShieldDestroyed);
        Assert.True(rig.Wheel.IsCasting);
        // Each turn of the wheel gave the new shield a hit point; four shots took four.
        Assert.InRange(shield.ShieldObject!.HealthContainer!.HP, 2, ShieldTemplates.ShieldMaxHP);
    }

    [Fact]
    public void A_shield_that_breaks_after_the_finger_is_lifted_is_not_raised_again()
    {
        using var rig = new Rig();
        // The first shot lies far beyond the half second played, so nothing but the lifted finger
        // can end this shield.
        rig.RaiseShield(firstShotIn: 100);
        rig.Circle(new FrameRates("60 Hz"), 0.5);
        // Held in a variable because the caster drops its reference once the cast ends, and the
        // shield is still examined after that.
        var shield = Assert.IsType<ShieldSpellComponent>(rig.Caster.CastingSpell);
        rig.World.Input.Release(0);
        rig.World.Step(1f / 60f);
        rig.World.Step(1f / 60f);

        Assert.Null(rig.Caster.CastingSpell);
        Assert.False(rig.Wheel.IsCasting);
        Assert.False(shield.InPlay());
        // The message is compared whole, so if its wording changes it must change here as well, or
        // this check no longer watches for anything.
        Assert.DoesNotContain(rig.Infos, i => i == "the shield is raised again under the held finger");
    }
}
