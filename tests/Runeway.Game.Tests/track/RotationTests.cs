/*
 * Pins down the angles and contents of the turning track parts. RotationTests covers the idle
 * turn, which runs from Initialize until the player enters, and which panels a data record fills.
 * ManipulationTests covers the turn the player causes, which needs two things first:
 * _OnPlayerEnter on the part's root and a method given to SetManipulationMethod. Both read angles
 * about Z, and both use the part's sensitivity as a factor, set before Initialize where it
 * matters.
 */
using Runeway.Game.Tracks;
using static Runeway.Game.Tests.Tracks.TrackTestWorld;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tests.Tracks;

public sealed class RotationTests
{
    /// <summary>
    /// A fixed step makes the angles predictable: speed in degrees per second times frames / 60.
    /// </summary>
    private const float Frame = 1f / 60f;

    public enum Kind { Outer, Duo, Trio, Orbital }

    /// <summary>
    /// Only the duo and trio records take a start angle; for Outer and Orbital the argument is
    /// dropped, so their rows must pass 0.
    /// </summary>
    private static TrackPart Make(TrackTestWorld t, Kind kind, float speed, bool toRotate, float start = 0f) => kind switch
    {
        Kind.Outer => t.Part<OuterTunelTrackPart>(TrackTemplates.OuterTunnel, new OuterTunelTrackPartData { rotationMainRootSpeed = speed, toRotate = toRotate }),
        Kind.Duo => t.Part<RotatingTunelDuoTrackPart>(TrackTemplates.DuoTunnel,
            new RotatingTunelDuoTrackPartData { rotationRootSpeed = speed, toRotate = toRotate, startRotationRootPosition = start }),
        Kind.Trio => t.Part<RotatingTunelTrioTrackPart>(TrackTemplates.TrioTunnel,
            new RotatingTunelTrioTrackPartData { rotationRootSpeed = speed, toRotate = toRotate, startRotationRootPosition = start }),
        _ => t.Part<OrbitalTrioTrackPanel>(TrackTemplates.OrbitalTrioRing, new OrbitalTrioTrackPanelData { rotationRootSpeed = speed, toRotate = toRotate }),
    };

    private static float PanelsAngle(TrackPart part) => AngleAboutZ(part.PanelsManipulationTransformRoot!.LocalRotation);

    /// <summary>
    /// Valid for Outer alone, since the cast throws on other parts.
    /// </summary>
    private static float MainAngle(TrackPart part) => AngleAboutZ(((OuterTunelTrackPart)part)._mainPanelManipulationRoot!.LocalRotation);

    /// <summary>
    /// The expected angle is start + speed * frames / 60, so the trio gives 15 - 45 * 2 = -75. The
    /// outer tunnel differs: its panels root turns at twice the speed the other way, so 30 for one
    /// second gives -60. With toRotate false the start angle stays.
    /// </summary>
    public static TheoryData<Kind, float, bool, float, int, float> IdleTurns => new()
    {
        // kind, speed, toRotate, start angle, frames, expected angle of the panels root
        { Kind.Outer, 30f, true, 0f, 60, -60f },
        { Kind.Outer, 30f, false, 0f, 60, 0f },
        { Kind.Duo, 20f, true, 10f, 60, 30f },
        { Kind.Duo, 20f, false, 40f, 60, 40f },
        { Kind.Trio, -45f, true, 15f, 120, -75f },
        { Kind.Orbital, 30f, true, 0f, 60, 30f },
        { Kind.Orbital, 30f, false, 0f, 60, 0f },
    };

    [Theory]
    [MemberData(nameof(IdleTurns))]
    public void Idle_rotation_turns_the_panels_root_per_part_type(Kind kind, float speed, bool toRotate, float start, int frames, float expected)
    {
        using var t = new TrackTestWorld();
        var part = Make(t, kind, speed, toRotate, start);

        t.World.RunFrames(frames, Frame);

        Assert.Equal(expected, PanelsAngle(part), 2);
        // The outer tunnel's main root turns at the plain speed, so 30 here goes with -60 on the
        // panels root.
        if (kind == Kind.Outer) Assert.Equal(toRotate ? speed : 0f, MainAngle(part), 2);
    }

    [Fact]
    public void Built_during_a_frame_a_tunnel_turns_at_once_while_an_orbital_ring_waits_one_frame()
    {
        using var t = new TrackTestWorld();
        // A frame has to run before the parts are built. The duo then reads 30 / 60 = 0.5 degrees
        // with no further step, while the ring is still at 0 and stays one frame behind.
        t.World.Step(Frame);
        var duo = Make(t, Kind.Duo, 30f, true);
        var ring = Make(t, Kind.Orbital, 30f, true);

        Assert.Equal(0.5f, PanelsAngle(duo), 3);
        Assert.Equal(0f, PanelsAngle(ring), 3);

        t.World.Step(Frame);

        Assert.Equal(1f, PanelsAngle(duo), 3);
        Assert.Equal(0.5f, PanelsAngle(ring), 3);
    }

    [Fact]
    public void An_outer_tunnel_scales_its_idle_turn_by_its_sensitivity()
    {
        using var t = new TrackTestWorld();
        var part = t.World.Instantiate(t.T(TrackTemplates.OuterTunnel)).GetComponent<OuterTunelTrackPart>()!;
        // Set between Instantiate and Initialize, so the part is made by hand here. Half a second
        // at 30 with factor 2 gives 30 on the main root and -2 * 30 = -60 on the panels root.
        part._sensetivity = 2f;
        part.Initialize(new OuterTunelTrackPartData { rotationMainRootSpeed = 30f }, _ => { });

        t.World.RunFrames(30, Frame);

        Assert.Equal(30f, MainAngle(part), 2);
        Assert.Equal(-60f, PanelsAngle(part), 2);
    }

    [Theory]
    [InlineData(Kind.Outer)]
    [InlineData(Kind.Duo)]
    [InlineData(Kind.Trio)]
    [InlineData(Kind.Orbital)]
    public void Activation_stops_the_idle_rotation_and_keeps_the_angle_reached(Kind kind)
    {
        using var t = new TrackTestWorld();
        var part = Make(t, kind, 40f, true);
        t.World.RunFrames(30, Frame);
        float reached = PanelsAngle(part);

        // Entering the part is what activates it and ends the idle turn.
        part.PartRoot!._OnPlayerEnter();
        t.World.RunFrames(30, Frame);

        // Guards the next assertion: if the part had never turned, an unchanged angle would prove
        // nothing. After 30 frames at 40 a duo should stand near 20.
        Assert.NotEqual(0f, reached, 1);
        Assert.Equal(reached, PanelsAngle(part), 3);
    }

    [Fact]
    public void A_trio_tunnel_given_a_duo_record_leaves_its_third_panel_empty()
    {
        using var t = new TrackTestWorld();
        var wall = t.T(ObstacleTemplates.Wall);
        // A duo record has no third panel setting, and the trio must accept it and fill only the
        // two panels it names.
        var part = t.Part<RotatingTunelTrioTrackPart>(TrackTemplates.TrioTunnel, Duo(LongPanel(main: wall), LongPanel(main: wall)).TrackPartMajorData);

        var counts = part._Panels.Select(p => p.SpawnedObjects.Count);

        Assert.Equal([1, 1, 0], counts);
    }

    public static TheoryData<bool, bool, int[]> DuoContent => new()
    {
        { true, false, [1, 0] },
        { false, true, [0, 1] },
        { true, true, [1, 1] },
    };

    [Theory]
    [MemberData(nameof(DuoContent))]
    public void A_duo_tunnel_loads_only_the_panels_whose_settings_are_set(bool main, bool secondary, int[] expected)
    {
        using var t = new TrackTestWorld();
        var wall = t.T(ObstacleTemplates.Wall);
        var part = t.Part<RotatingTunelDuoTrackPart>(TrackTemplates.DuoTunnel,
            Duo(main ? LongPanel(main: wall) : null, secondary ? LongPanel(main: wall) : null).TrackPartMajorData);

        // Panels come in the order main, secondary. An unset one still exists and counts 0
        // objects, so the array has two entries in each case.
        Assert.Equal(expected, part._Panels.Select(p => p.SpawnedObjects.Count));
    }

    [Fact]
    public void An_orbital_ring_loads_its_panels_only_from_its_own_record()
    {
        using var t = new TrackTestWorld();
        // A record of the generic orbital type is accepted, but it does not count as the ring's
        // own, and IsDataMajor tells the two apart.
        var ring = t.Part<OrbitalTrioTrackPanel>(TrackTemplates.OrbitalTrioRing, new RotatingOrbitalGenericTrackPartData { toRotate = false });
        Assert.False(ring.IsDataMajor);

        var full = t.Part<OrbitalTrioTrackPanel>(TrackTemplates.OrbitalTrioRing, new OrbitalTrioTrackPanelData
        {
            toRotate = false,
            _panel_12hDataMain = GenericPanel(t.T(ObstacleTemplates.Wall)),
            _panel_8hDataFar = GenericPanel(t.T(TrackTemplates.RuneDecoration)),
        });
        Assert.True(full.IsDataMajor);
        // The order is 12h, 4h, 8h; the 4h setting was left out, hence the 0 in the middle.
        Assert.Equal([1, 0, 1], full._Panels.Select(p => p.SpawnedObjects.Count));
    }
}

public sealed class ManipulationTests
{
    [Fact]
    public void Before_activation_a_turn_does_nothing()
    {
        using var t = new TrackTestWorld();
        var part = t.Part<RotatingTunelDuoTrackPart>(TrackTemplates.DuoTunnel, Duo().TrackPartMajorData);
        // ToArray takes the positions now. A lazy query would be read only in the final comparison
        // and would match itself even if the panels had moved.
        var before = part._Panels.Select(p => p.Transform.Position).ToArray();

        // The first turn has no method set and the second has one, but the player has not entered
        // in either case, so neither may move a panel.
        part.Manipulate(10f);
        part.SetManipulationMethod(TurnGroups);
        part.Manipulate(10f);

        Assert.Equal(before, part._Panels.Select(p => p.Transform.Position));
    }

    [Fact]
    public void With_sensitivity_2_a_turn_of_10_turns_the_panels_20_degrees_around_the_panels_root()
    {
        using var t = new TrackTestWorld();
        var part = t.World.Instantiate(t.T(TrackTemplates.DuoTunnel)).GetComponent<RotatingTunelDuoTrackPart>()!;
        part._sensetivity = 2f;
        part.Initialize(Duo().TrackPartMajorData, _ => { });
        var pivot = part.PanelsManipulationTransformRoot!;
        // Angles are taken around the pivot's position, so the check is that the panels orbit the
        // root, and not merely that they spin in place.
        var before = part._Panels.Select(p => ClockAngle(p.Transform.Position - pivot.Position)).ToArray();

        part.PartRoot!._OnPlayerEnter();
        part.SetManipulationMethod(TurnGroups);
        part.Manipulate(10f);

        var after = part._Panels.Select(p => ClockAngle(p.Transform.Position - pivot.Position)).ToArray();
        // The turn of 10 is multiplied by the sensitivity of 2. Wrap is needed because a clock
        // angle starts over after a full turn: going from 350 to 10 is 20 degrees, not -340.
        for (int i = 0; i < before.Length; i++) Assert.Equal(20f, Wrap(after[i] - before[i]), 2);
        var group = Assert.Single(part.SelfManipulationData);
        Assert.Equal(2f, group.ManipulationPlexer);
        Assert.Same(pivot, group.RootTransform);
    }

    [Fact]
    public void On_an_outer_tunnel_the_panels_turn_against_the_spell_while_the_panels_root_turns_with_it()
    {
        using var t = new TrackTestWorld();
        var part = t.World.Instantiate(t.T(TrackTemplates.OuterTunnel)).GetComponent<OuterTunelTrackPart>()!;
        part._sensetivity = 2f;
        part.Initialize(new OuterTunelTrackPartData { toRotate = false }, _ => { });
        var panelsRoot = part.PanelsManipulationTransformRoot!;
        // LocalPosition leaves out the parent's own turn, so the panels' movement and the root's
        // can be checked apart.
        var before = part._Panels.Select(p => ClockAngle(p.Transform.LocalPosition)).ToArray();

        part.PartRoot!._OnPlayerEnter();
        part.SetManipulationMethod(TurnGroups);
        part.Manipulate(10f);

        var after = part._Panels.Select(p => ClockAngle(p.Transform.LocalPosition)).ToArray();
        // The panels' group has the factor -4 at sensitivity 2, so a turn of 10 gives -40. The
        // root's group has the factor 1 and turns the plain 10, untouched by the sensitivity.
        for (int i = 0; i < before.Length; i++) Assert.Equal(-40f, Wrap(after[i] - before[i]), 2);
        Assert.Equal(10f, AngleAboutZ(panelsRoot.LocalRotation), 2);
        // The order matters to readers of the list: the panels' group comes first, the root's
        // second.
        Assert.Equal([-4f, 1f], part.SelfManipulationData.Select(g => g.ManipulationPlexer));
    }

    [Fact]
    public void A_group_hands_out_its_nodes_read_only_and_without_a_copy()
    {
        using var t = new TrackTestWorld();
        var node = t.World.CreateObject("n").Transform;
        var group = new ManipulationData([node], node);

        // The cast tries to reach a changeable list behind the property. It must throw, and the
        // node must still be there afterwards.
        Assert.Throws<NotSupportedException>(() => ((IList<Runeway.Engine.Core.Transform>)group.ManipulatingTransforms).Clear());

        Assert.Same(node, Assert.Single(group.ManipulatingTransforms));
        // Two reads return the same object, so reading the nodes repeatedly allocates no new list.
        Assert.Same(group.ManipulatingTransforms, group.ManipulatingTransforms);
        // Without an explicit factor a group turns one to one.
        Assert.Equal(1f, group.ManipulationPlexer);
    }
}
