/*
 * Checks which controls the wheel screen shows before, during and after a cast, and what may end
 * one. Each test builds a WheelRig, whose screen stays hidden until Shown() activates it, runs a
 * frame and lays out the UI, so wheel settings and stored prefs can be put in place first. Fingers
 * are then pressed and lifted through the rig, and controls are looked up by object name, a hidden
 * one counting as not found. Spell buttons give way to the running spell and return after it;
 * keep-moving needs a counted cast, or nothing to cast at all.
 */
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Input;
using static Runeway.Game.Core.SpellType;

namespace Runeway.Game.Tests.Input;

/// <summary>The two faces of the wheel screen: which controls show when, and who may stop a cast.</summary>
public sealed class WheelScreenTests
{
    /// <summary>
    /// Answers the wheel's question about each kind from a set the test fills, and counts the UI
    /// updates the wheel asks for.
    /// </summary>
    private sealed class Tutorial : IWheelTutorial
    {
        /// <summary>
        /// Empty until a test fills it, which means no kind is allowed a button.
        /// </summary>
        public HashSet<SpellType> Allowed = new();
        public int Updates;
        public bool ShowSpellType(SpellType spellType) => Allowed.Contains(spellType);
        public void UpdateUI() => Updates++;
    }

    [Fact]
    public void Keep_moving_shows_only_after_a_finished_cast_and_again_only_after_one_each_time_the_screen_is_shown()
    {
        using var rig = new WheelRig().Shown();
        Assert.False(rig.Shows(SpellWheelScreen.KeepMovingButtonName));

        rig.PressSpell(Attack);
        Assert.False(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
        rig.Lift();
        Assert.True(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
        var image = (Image)rig.Wheel.KeepMovingButton!.TargetGraphic!;
        // An opaque button in the magic's colour: a see-through one was lost against the wheel's disc.
        Assert.Equal(WheelController.KeepMovingColor(WheelRig.MagicColour), image.Color);
        Assert.Equal(1f, image.Color.A);

        // Hiding and showing resets the count of casts and the active kind, so the finished cast
        // above no longer earns the button.
        rig.Screen.GameObject.SetActive(false);
        rig.Shown();
        Assert.Equal(0, rig.Wheel.TimeCasted);
        Assert.Equal(SpellType.None, rig.Wheel.ActiveSpellType);
        Assert.False(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
    }

    [Fact]
    public void A_spell_left_running_when_the_screen_is_shown_again_ends_and_is_not_counted()
    {
        using var rig = new WheelRig().Shown();
        rig.PressSpell(Shield);
        // Finger 0 is still down and no frame runs between hiding and showing, so the checks see
        // what the switch itself does, not a later update.
        rig.Screen.GameObject.SetActive(false);
        rig.Screen.GameObject.SetActive(true);

        Assert.Null(rig.Caster.CastingSpell);
        // The spell is told it ended well, yet the count stays 0: the success flag given to the
        // spell and the wheel's own count are separate things.
        Assert.Equal("stop True", rig.Journal[^1]);
        Assert.Equal(0, rig.Wheel.TimeCasted);
        Assert.False(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
        Assert.Equal(3, rig.ShownSpellButtons.Count());
    }

    [Fact]
    public void A_stop_asked_by_a_screen_control_waits_a_frame_and_does_nothing_while_the_finger_is_down()
    {
        using var rig = new WheelRig().Shown();
        rig.PressSpell(Attack);
        // Finger 0 still holds the button from PressSpell. Three frames are more than the one the
        // request waits, so a stop that was merely late would show here.
        rig.Wheel.StopCastingByPlayer(2);
        rig.Step(3);
        Assert.True(rig.Wheel.IsCasting);
        Assert.NotNull(rig.Caster.CastingSpell);

        // Lifted between the request and its frame: the stop goes ahead.
        rig.Wheel.StopCastingByPlayer(2);
        rig.World.Input.ReleaseAll();
        rig.Step();
        Assert.False(rig.Wheel.IsCasting);
        Assert.Equal(3, rig.ShownSpellButtons.Count());
        // The number passed to StopCastingByPlayer comes back in the log text, so a change to that
        // message breaks this check.
        Assert.Contains("Stop inited 2", rig.Infos);
    }

    [Fact]
    public void With_the_tutorial_in_charge_only_the_kinds_it_allows_get_a_button()
    {
        using var rig = new WheelRig();
        var tutorial = new Tutorial { Allowed = [Shield] };
        // Both fields are set while the screen is still hidden, so they already hold when it is
        // first shown to the player. With _isNPC true the tutorial would not be asked.
        rig.Wheel._isNPC = false;
        rig.Wheel._tutorialManager = tutorial;
        rig.Shown();

        Assert.Equal(["ShieldButton"], rig.ShownSpellButtons);
        Assert.True(tutorial.Updates > 0);
        rig.PressSpell(Shield);
        Assert.Empty(rig.ShownSpellButtons);
        rig.Lift();
        Assert.Equal(["ShieldButton"], rig.ShownSpellButtons);

        // A wheel for every kind ignores the tutorial.
        rig.Wheel._isNPC = true;
        // The flag was changed with the screen up, so the screen is shown afresh before the
        // buttons are counted.
        rig.Screen.GameObject.SetActive(false);
        rig.Shown();
        Assert.Equal(3, rig.ShownSpellButtons.Count());
    }

    [Fact]
    public void Without_a_tutorial_wired_in_the_wheel_offers_the_kinds_its_own_record_shows_as_learning_or_learned()
    {
        using var rig = new WheelRig();
        // The prefs keys are the names of the kinds and the values are the status as an int. They
        // must be stored before Shown(), where the wheel makes its record from them.
        rig.World.Prefs.SetInt("Attack", (int)SpellTypeLearnStatus.Learned);
        rig.World.Prefs.SetInt("Shield", (int)SpellTypeLearnStatus.NotLearned);
        rig.World.Prefs.SetInt("Transformation", (int)SpellTypeLearnStatus.Learning);
        rig.Wheel._isNPC = false;
        // The rig's screen was shown once as it was built; a wheel without a record makes one when shown.
        rig.Wheel._spellLearnedData = null;
        rig.Shown();

        Assert.NotNull(rig.Wheel.SpellLearnedData);
        Assert.Equal(["AttackButton", "TransformationButton"], rig.ShownSpellButtons);
    }

    [Fact]
    public void The_rotation_takes_the_scene_camera_at_its_first_frame_and_the_centre_is_where_the_wheel_shows()
    {
        using var rig = new WheelRig();
        // The camera has to exist before the rotation's first frame, since that is when the
        // controller picks it up.
        var camera = rig.World.CreateObject("View").AddComponent<Engine.Rendering.Camera>();
        rig.Shown();
        rig.PressSpell(Attack);
        rig.Step();
        var rotation = rig.Wheel.RotationController!;
        Assert.Same(camera, rotation.MainCamera);
        // Finger angles are measured around this point; if it differed from the middle of the
        // drawn image, the wheel would turn at odds with the finger.
        Assert.Equal(rotation.RotatingImage!.ScreenCenter, rotation.RotatingCenterPoint);
    }

    [Fact]
    public void A_kind_the_magic_has_no_spell_of_gets_no_button()
    {
        using var rig = new WheelRig([Attack, Transformation]).Shown();
        Assert.Equal(["AttackButton", "TransformationButton"], rig.ShownSpellButtons);
        Assert.False(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
    }

    [Fact]
    public void With_nothing_to_cast_keep_moving_shows_at_once_so_the_player_is_never_stuck()
    {
        // The loader gets no magic, so no cast could ever finish and bring the button up; it has
        // to show without one.
        using var rig = new WheelRig(withMagic: false).Shown();
        Assert.Empty(rig.ShownSpellButtons);
        Assert.True(rig.Shows(SpellWheelScreen.KeepMovingButtonName));
    }

    [Fact]
    public void The_buttons_and_the_running_spell_are_dressed_in_the_magic_and_the_spells_circle_colours()
    {
        using var rig = new WheelRig().Shown();
        var attack = rig.Wheel.SpellDataContainers[0];
        Assert.Equal(Attack, attack.SpellType);
        Assert.Same(rig.Magic, attack._slotMagicCircle!.ShownMagic);
        // Red and blue here are the circle colours MakeMagic gives the attack and shield spells.
        Assert.Equal(Color.Red, attack._slotMagicCircle._circlePatternImage!.Color);
        Assert.Equal("Recording spell", attack._slotMagicCircle._attackSpellName!.Text);
        Assert.Same(rig.Magic, rig.Wheel.MagicCircle!.ShownMagic);
        Assert.Equal("Test magic", rig.World.FindObject(SpellWheelScreen.MagicNameName)!.GetComponent<Label>()!.Text);

        rig.PressSpell(Shield);
        var active = rig.Wheel.ActiveSpellDataContainer!;
        Assert.Equal(Shield, active.SpellType);
        Assert.Equal(Color.Blue, active._slotMagicCircle!._circlePatternImage!.Color);
        Assert.Equal(Color.Blue, rig.Wheel.RuneCircle!.Images[0].Color);
        Assert.Contains("set activeSpellType = Shield", rig.Infos);
    }

    [Fact]
    public void Where_the_controls_are_is_known_to_a_host_that_steers_a_finger_of_its_own()
    {
        using var rig = new WheelRig().Shown();
        for (int i = 0; i < SpellWheelScreen.SpellButtons.Length; i++)
        {
            Assert.True(rig.Wheel.TryGetSpellButton(i, out var rect));
            var top = rig.World.UI.Topmost(rect.Center);
            // The topmost element at the centre may be a child of the button, so the button is
            // looked up through its parents.
            Assert.Equal(SpellWheelScreen.SpellButtons[i].Name, top!.GetComponentInParent<Button>()!.Name);
        }
        Assert.False(rig.Wheel.TryGetKeepMoving(out _));
        // Index 3 is one past the three buttons: the answer is false, not an exception.
        Assert.False(rig.Wheel.TryGetSpellButton(3, out _));

        rig.PressSpell(Attack);
        Assert.False(rig.Wheel.TryGetSpellButton(0, out _));
        rig.Lift();
        Assert.True(rig.Wheel.TryGetKeepMoving(out var keepMoving));
        Assert.Equal(SpellWheelScreen.KeepMovingButtonName, rig.World.UI.Topmost(keepMoving.Center)!.Name);

        rig.Screen.GameObject.SetActive(false);
        Assert.False(rig.Wheel.IsShown);
        Assert.False(rig.Wheel.TryGetSpellButton(0, out _));
    }
}
