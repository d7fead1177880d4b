/*
 * Checks the caster's hands from the pose logic down to where they appear on screen. Most tests
 * drive the controller through its casting calls (start, load a spell, stop) and read back the
 * pose code, the animator triggers and which objects are active. The hand's circle and push are
 * tested on a lone hand object, stepped at a fixed frame length so that times and offsets can be
 * compared with numbers. The last test runs the installed game instead, because it needs the real
 * camera and scene.
 */
using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;
using static Runeway.Game.GameFlow.HandAnimationController.HandAnimationCode;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>The caster's hands: pose triggers, the right hand's circle and push, showing and hiding.</summary>
public sealed class HandsTests : WorldTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so hands, animator and trigger
    /// list start fresh and no case sees another's pose.
    /// </summary>
    private readonly HandAnimationController _hands;
    private readonly Animator _animator;
    private readonly HandController _hand;
    private readonly List<string> _triggers = new();

    public HandsTests()
    {
        GameTemplates.Register(World);
        var view = World.CreateObject("View").Transform;
        _hands = CasterHands.Create(World, view);
        _animator = _hands.GetComponent<Animator>()!;
        // The hands start hidden, so the search has to include inactive objects to find the hand.
        _hand = _hands.GetComponentInChildren<HandController>(includeInactive: true)!;
        _animator.TriggerSet += (_, name) => _triggers.Add(name);
        World.RunFrames(1);
        // Triggers set while the hands are created and run their first frame are dropped; a test
        // then sees only what its own calls cause.
        _triggers.Clear();
    }

    /// <summary>
    /// The attack template decides which casting pose an attack takes. The three circle colours
    /// differ from each other and from the item colour, so a test can tell which one the circle
    /// picked up.
    /// </summary>
    private MagicSO Magic(string attackTemplate)
    {
        var magic = new MagicSO { _itemImageColor = new Color(0.2f, 0.9f, 0.7f) };
        magic._spellData._attackSpell = new SpellSO { _spellType = SpellType.Attack, _component = World.Templates.Get(attackTemplate) };
        magic._spellData._attackCircleColor = Color.Red;
        magic._spellData._shieldCircleColor = Color.Blue;
        magic._spellData._transformationCircleColor = Color.Green;
        return magic;
    }

    /// <summary>
    /// Each read of these properties builds a new MagicSO. A test that compares by reference must
    /// keep one in a local first.
    /// </summary>
    private MagicSO Bolt => Magic(SpellTemplates.PrimeProjectileSpell);
    private MagicSO Fire => Magic(SpellTemplates.ProjectileFireSpell);
    private MagicSO Laser => Magic(SpellTemplates.LaserSpell);

    /// <summary>
    /// Both projectile codes set the same trigger and so look alike to the animator; they stay
    /// separate codes because only the plain one pushes the hand when casting stops. Release sets
    /// no trigger.
    /// </summary>
    public static TheoryData<HandAnimationController.HandAnimationCode, string[]> TriggerTable => new()
    {
        { Idle, ["clearCastH"] },
        { ProjectileCast, ["prjCastH"] },
        { FireProjectileCast, ["prjCastH"] },
        { LaserCast, ["laserCastH"] },
        { ShieldCast, ["shieldCastH"] },
        { Release, [] },
    };

    [Theory]
    [MemberData(nameof(TriggerTable))]
    public void Each_pose_sets_its_triggers(HandAnimationController.HandAnimationCode code, string[] triggers) =>
        Assert.Equal(triggers, _hands.TriggersOf(code));

    /// <summary>
    /// Columns are spell type, attack kind, expected code, triggers in order, and animator state. A
    /// magic without an attack spell ("none") falls back to the plain projectile pose.
    /// Transformation has no casting pose: it ends in Idle with a single clearCastH, not one for
    /// the clearing and another for Idle.
    /// </summary>
    public static TheoryData<SpellType, string, HandAnimationController.HandAnimationCode, string[], string> SpellPoses => new()
    {
        { SpellType.Attack, "bolt", ProjectileCast, ["clearCastH", "prjCastH"], HandPose.ProjectileState },
        { SpellType.Attack, "fire", FireProjectileCast, ["clearCastH", "prjCastH"], HandPose.ProjectileState },
        { SpellType.Attack, "laser", LaserCast, ["clearCastH", "laserCastH"], HandPose.LaserState },
        { SpellType.Attack, "none", ProjectileCast, ["clearCastH", "prjCastH"], HandPose.ProjectileState },
        { SpellType.Shield, "bolt", ShieldCast, ["clearCastH", "shieldCastH"], HandPose.ShieldState },
        { SpellType.Transformation, "bolt", Idle, ["clearCastH"], HandPose.IdleState },
    };

    [Theory]
    [MemberData(nameof(SpellPoses))]
    public void A_chosen_spell_clears_the_ready_pose_and_takes_its_own(SpellType type, string attack, HandAnimationController.HandAnimationCode code,
        string[] triggers, string state)
    {
        var magic = attack switch { "fire" => Fire, "laser" => Laser, "none" => new MagicSO(), _ => Bolt };
        _hands.StartCasting();
        // Starting to cast may set triggers of its own; clearing here leaves only those of
        // LoadSpell, whose order is compared too.
        _triggers.Clear();

        _hands.LoadSpell(type, magic);

        Assert.Equal(code, _hands.CurentAnimationCode);
        Assert.Equal(triggers, _triggers);
        Assert.Equal(state, _animator.CurrentState);
    }

    [Fact]
    public void The_same_pose_twice_does_not_clear_it_again()
    {
        _hands.LoadSpell(SpellType.Attack, Laser);
        _triggers.Clear();

        // This is a different MagicSO from the first load, so what counts as a repeat is the pose
        // code and not the spell object. The pose's own trigger is set again, but without
        // clearCastH before it.
        _hands.LoadSpell(SpellType.Attack, Laser);

        Assert.Equal(["laserCastH"], _triggers);
    }

    [Theory]
    [InlineData("bolt", true)]
    [InlineData("fire", false)]
    [InlineData("laser", false)]
    public void Only_leaving_the_plain_projectile_pose_pushes_the_hand(string attack, bool pushes)
    {
        _hands.StartCasting();
        World.RunFrames(1);
        _hands.LoadSpell(SpellType.Attack, attack switch { "fire" => Fire, "laser" => Laser, _ => Bolt });

        _hands.StopCastingSpell();

        // Read without a step in between, so the push has to start inside StopCastingSpell itself.
        // Fire shares the bolt's trigger and animator state yet must not push, which shows that
        // the choice goes by the pose code.
        Assert.Equal(pushes, _hand.PushAnimationPlays);
        Assert.Equal(Idle, _hands.CurentAnimationCode);
    }

    /// <summary>
    /// Follows one whole cast. Model and circle are switched separately: starting shows the model
    /// alone, a real spell type adds the circle, stopping the spell takes only the circle away, and
    /// stopping completely hides the model as well.
    /// </summary>
    [Fact]
    public void The_hands_start_hidden_rise_with_the_wheel_and_go_when_the_player_moves_on()
    {
        var model = _hands.GetComponentInChildren<HandPoser>(includeInactive: true)!.GameObject;
        var circle = _hands.GetComponentInChildren<HandMagicCircle>(includeInactive: true)!;
        Assert.False(model.ActiveSelf);

        _hands.StartCasting();
        Assert.True(model.ActiveSelf);
        Assert.False(circle.GameObject.ActiveInHierarchy);

        // The wheel loads the active spell also before any was chosen: no circle for none.
        _hands.LoadSpell(SpellType.None, Bolt);
        Assert.False(circle.GameObject.ActiveInHierarchy);

        // Kept in a local because the circle must show this very object, and reading Bolt again
        // would build another.
        var magic = Bolt;
        _hands.LoadSpell(SpellType.Shield, magic);
        Assert.True(circle.GameObject.ActiveInHierarchy);
        Assert.Same(magic, circle.ShownMagic);
        Assert.Equal(Color.Blue, circle.CircleColor);

        _hands.StopCastingSpell();
        Assert.False(circle.GameObject.ActiveInHierarchy);
        Assert.True(model.ActiveSelf);

        _hands.StopCastingComplitely();
        Assert.False(model.ActiveSelf);
        Assert.Equal(Idle, _hands.CurentAnimationCode);
    }

    /// <summary>
    /// Columns are the angle in degrees, its sine and its cosine. Zero points along +Z and the
    /// angle grows towards +Y, with X staying at 0; at 45 degrees both offsets are about 0.0566
    /// (0.7071 * 0.08). Angles outside 0 to 360 need no wrapping by the caller: -90 lands where 270
    /// does, and 450 where 90 does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(450f, 1f, 0f)]
    public void The_right_hand_rides_its_circle_at_the_wheels_angle(float angle, float sin, float cos)
    {
        var hand = World.CreateObject("Hand").AddComponent<HandController>();

        hand.SetRotationAngle(angle);

        var expected = new Vector3(0f, sin * hand._rotatingRadius, cos * hand._rotatingRadius);
        Assert.True(Vector3.Distance(expected, hand.Transform.LocalPosition) < 1e-5f, $"{angle}: {hand.Transform.LocalPosition}");
        // The expected position is computed from the radius field itself, so a changed radius
        // would go unnoticed without this check.
        Assert.Equal(0.08f, hand._rotatingRadius);
    }

    [Fact]
    public void A_push_goes_out_in_under_a_third_of_its_time_and_comes_back_to_rest_exactly()
    {
        var hand = World.CreateObject("Hand").AddComponent<HandController>();
        // A turned hand makes its own forward differ from the parent's Z axis, so a push along the
        // wrong axis fails the test.
        hand.Transform.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        hand.SetRotationAngle(30f);
        var rest = hand.Transform.LocalPosition;
        var reach = hand.PushReach;
        // Back along the hand's forward and up by 0.4 of the length.
        var forward = Vector3.Transform(Vector3.UnitZ, hand.Transform.LocalRotation);
        // The push is 0.2 long, and 0.4 * 0.2 gives the 0.08 upwards. The upward part follows the
        // Y axis of the parent's space and not the hand's rotation.
        Assert.True(Vector3.Distance(-forward * 0.2f + Vector3.UnitY * 0.08f, reach) < 1e-5f);

        hand.PlayPushAnimation();
        var positions = new List<(float Time, Vector3 Offset)>();
        float t = 0f;
        // The time limit ends the loop if the push never finishes; the assertion after it then
        // fails instead of the test hanging.
        while (hand.PushAnimationPlays && t < 1f)
        {
            World.Step(Frame);
            t += Frame;
            positions.Add((t, hand.Transform.LocalPosition - rest));
        }

        Assert.False(hand.PushAnimationPlays);
        // The push lasts 0.35 s, which is 21 frames at 1/60 s. The margins allow for float
        // rounding and for the frame in which the end is noticed.
        Assert.InRange(t, 0.35f - Frame, 0.35f + 2 * Frame);
        var peak = positions.MaxBy(p => p.Offset.Length());
        // The far point at 0.105 s (0.3 * 0.35) falls between frame 6 at 0.100 s and frame 7 at
        // 0.117 s. The largest sampled offset must still equal the full reach, so a frame has to
        // land on the far point and not step over it.
        Assert.True(Vector3.Distance(reach, peak.Offset) < 1e-5f, $"peak {peak.Offset}");
        Assert.InRange(peak.Time, 0.105f - 2 * Frame, 0.105f + Frame);
        // Compared without a tolerance: the hand must be put back on its rest position, since a
        // small error left by each push would add up over many casts.
        Assert.Equal(rest, hand.Transform.LocalPosition);
        Assert.Equal(rest, hand.curLocalPose);
    }

    [Fact]
    public void A_second_push_during_one_is_ignored_and_hiding_the_hand_ends_it_at_rest()
    {
        var hand = World.CreateObject("Hand").AddComponent<HandController>();
        hand.SetRotationAngle(0f);
        var rest = hand.Transform.LocalPosition;
        hand.PlayPushAnimation();
        World.RunFrames(3);
        var during = hand.Transform.LocalPosition;

        hand.PlayPushAnimation();
        World.Step(Frame);
        // The push is still on its way out here, so one more step must carry the hand farther from
        // rest. A restarted push would have dropped it back near the start.
        Assert.True((hand.Transform.LocalPosition - rest).Length() > (during - rest).Length(), "a second push restarted the first");

        hand.GameObject.SetActive(false);
        Assert.False(hand.PushAnimationPlays);
        Assert.Equal(rest, hand.Transform.LocalPosition);
        hand.GameObject.SetActive(true);
        // Longer than a whole push: hiding must have ended it, not paused it, or the hand would
        // move again once shown.
        World.RunFrames(30);
        Assert.Equal(rest, hand.Transform.LocalPosition);
    }

    [Fact]
    public void The_wheel_can_keep_turning_the_hand_while_a_push_plays()
    {
        var hand = World.CreateObject("Hand").AddComponent<HandController>();
        hand.SetRotationAngle(0f);
        hand.PlayPushAnimation();
        // Thirty steps take 0.5 s, longer than the push's 0.35 s, while the angle runs from 0 to
        // 174 degrees.
        for (int i = 0; i < 30; i++)
        {
            hand.SetRotationAngle(i * 6f);
            World.Step(Frame);
        }

        Assert.False(hand.PushAnimationPlays);
        // Setting the angle after the push must give the plain circle position, here 0.08 along
        // -Z, with nothing of the push's offset left in it.
        hand.SetRotationAngle(180f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.08f), hand.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void The_wheels_angle_winds_the_right_hand_and_turns_the_spell_circle()
    {
        _hands.StartCasting();
        _hands.LoadSpell(SpellType.Attack, Laser);
        var circle = _hands.GetComponentInChildren<HandMagicCircle>()!;

        _hands.UpdateRotationValue(90f);

        // One call drives both parts: at 90 degrees the hand sits at the top of its circle (sine
        // 1, cosine 0), and the outer ring is turned by the same 90 degrees about its Z axis.
        Assert.True(Vector3.Distance(new Vector3(0f, CasterHands.RotatingRadius, 0f), _hand.Transform.LocalPosition) < 1e-5f);
        Assert.True(Rotations.Angle(Rotations.AngleAxis(90f, Vector3.UnitZ), circle._outerRing!.LocalRotation) < 0.01f);
    }

    [Theory]
    [InlineData(HandPose.IdleState)]
    [InlineData(HandPose.ProjectileState)]
    [InlineData(HandPose.LaserState)]
    [InlineData(HandPose.ShieldState)]
    public void The_hands_settle_into_each_pose_on_screen(string state)
    {
        using var game = new InstalledGame();
        var hands = game.World.FindFirst<HandAnimationController>()!;
        hands.StartCasting();
        // Playing the state directly skips spells and triggers, so the case tests only how the
        // poser follows the animator's state.
        hands.GetComponent<Animator>()!.Play(state);
        // The poser moves towards a pose over time; a second is enough to come within 0.001 of the
        // target.
        game.World.RunSeconds(1f);

        var poser = game.World.FindFirst<HandPoser>()!;
        var target = HandPose.ForState(state);
        Assert.True(Vector3.Distance(target.RightPosition, poser.Current.RightPosition) < 1e-3f);
        Assert.True(Vector3.Distance(target.LeftPosition, poser.Current.LeftPosition) < 1e-3f);
        var camera = Engine.Rendering.Camera.Main(game.World)!;
        foreach (var name in new[] { "RightHand", "LeftHand" })
        {
            var p = camera.WorldToScreenPoint(game.World.FindObject(name)!.Transform.Position);
            // A point behind the camera can still project to X and Y values inside the screen, so
            // depth is checked first.
            Assert.True(p.Z > camera.NearClip, $"{name} is behind the eyes in {state}");
            Assert.InRange(p.X, 0f, 720f);
            // The screen is 720 by 1280, and the hands must stay within Y 0 to 768, which is 0.6
            // of its height.
            Assert.InRange(p.Y, 0f, 1280f * 0.6f);
        }
    }
}
