/*
 * Checks both transformation spells: plain rotation, which carries the panels of the active track
 * part around its axis, and rotate-and-swap, which also moves the panels' contents one place along
 * at each full turn. ActivePart builds a part on the rig's track and makes it active; it has to
 * run before the cast, because a spell keeps the part it found when it started. Most tests then
 * turn the wheel through the rig and compare positions noted beforehand. Two tests call Swap
 * directly on hand-made transforms, without a caster or a track.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Spells;

/// <summary>Rotation and rotate-and-swap of the track part the player stands at.</summary>
public sealed class TransformationTests
{
    /// <summary>
    /// Only the transformation slot is filled, so attack and shield casts have no spell in this
    /// rig.
    /// </summary>
    private static SpellRig SwapRig() => new(r => SpellRig.MakeMagic(null, null, r.Swap()));

    /// <summary>Builds the part of <paramref name="template"/> on the rig's track and activates it as the player's entry would.</summary>
    private static T ActivePart<T>(SpellRig rig, string template, TrackPartData data, float z = 0f) where T : TrackPart
    {
        // An existing track is reused, so a second call in the same test puts its part on the same
        // track instead of making a rival one.
        var track = rig.World.FindFirst<Track>() ?? rig.World.CreateObject("Track").AddComponent<Track>();
        var part = rig.World.Instantiate(rig.T(template), track.Transform).GetComponent<T>()!;
        part.Transform.Position = new Vector3(0f, 0f, z);
        track.LoadBuildData([new TrackPartBuilderData(part, data)]);
        part._ActivatePanels();
        return part;
    }

    /// <summary>
    /// Own rotation is switched off, so that any movement of the ring comes from the wheel alone.
    /// </summary>
    private static OrbitalTrioTrackPanelData Orbital() => new()
    {
        toRotate = false,
        _panel_12hDataMain = new PanelGenericSettingsSO { _panelData = new PanelGenericData() },
        _panel_4hDataClose = new PanelGenericSettingsSO { _panelData = new PanelGenericData() },
        _panel_8hDataFar = new PanelGenericSettingsSO { _panelData = new PanelGenericData() },
    };

    /// <summary>
    /// Finds the spawn point by searching under the panel, so the panel must have one; without it
    /// the call fails on the null.
    /// </summary>
    private static Transform ContentOf(PanelGeneric panel) => panel.GetComponentInChildren<TransformableSpawnPointComponent>()!.Transform;

    /// <summary>
    /// The angle lies in the XY plane, in degrees from -180 to 180: 0 towards +X, 90 towards +Y. Z
    /// is ignored.
    /// </summary>
    private static float Clock(Vector3 p, Vector3 centre) => MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * 180f / MathF.PI;

    [Theory]
    [InlineData(90f, 1f, 90f)]
    [InlineData(-90f, 1f, -90f)]
    [InlineData(45f, 2f, 90f)]
    public void Rotation_turns_the_panels_about_the_part_axis_by_the_wheel_angle_times_the_sensitivity(float speed, float sensitivity, float turned)
    {
        using var rig = new SpellRig();
        var duo = new RotatingTunelDuoTrackPartData { toRotate = false, _mainPanelSettings = new PanelLongSettingsSO(), _secondaryPanelSettings = new PanelLongSettingsSO() };
        var part = ActivePart<RotatingTunelDuoTrackPart>(rig, TrackTemplates.DuoTunnel, duo);
        part._sensetivity = sensitivity;
        // ActivePart has already activated the part with its earlier sensitivity, so it is
        // activated again with the new value in place.
        part._ActivatePanels();
        var centre = part.PanelsManipulationTransformRoot!.Position;
        float before = Clock(part._mainPanel!.Transform.Position, centre);
        rig.Cast<TransformationSpellComponent>(SpellType.Transformation);
        // 8 frames of 0.125 s make one second, so the wheel turns by exactly the speed in degrees.
        rig.Turn(speed, 8);
        // Adding the turn can leave the range Clock reports, such as 135 + 90 = 225, which Wrap
        // brings back to -135.
        Assert.Equal(Wrap(before + turned), Clock(part._mainPanel.Transform.Position, centre), 2);
        // The power counts wheel turns without the sensitivity: 45 degrees give 1000.125 even
        // where the panels turn by 90, and -90 gives 999.75.
        Assert.Equal(1000f + speed / 360f, rig.Caster.CurentSpellPower, 3);
    }

    [Fact]
    public void A_transformation_cast_keeps_turning_the_part_it_started_on()
    {
        using var rig = new SpellRig();
        var first = ActivePart<OrbitalTrioTrackPanel>(rig, TrackTemplates.OrbitalTrioRing, Orbital());
        var spell = rig.Cast<TransformationSpellComponent>(SpellType.Transformation);
        // Activated after the cast began, so the track now has a newer active part that the
        // running spell must ignore.
        var second = ActivePart<OrbitalTrioTrackPanel>(rig, TrackTemplates.OrbitalTrioRing, Orbital(), z: 20f);
        var secondBefore = second._panel_12h!.Transform.Position;
        var firstBefore = first._panel_12h!.Transform.Position;
        rig.Turn(90f, 4);
        Assert.Same(first, spell.TransformableObject);
        // Compared exactly, without tolerance: the second ring must not be touched at all.
        Assert.Equal(secondBefore, second._panel_12h.Transform.Position);
        Assert.NotEqual(firstBefore, first._panel_12h.Transform.Position);
    }

    [Fact]
    public void With_no_part_active_the_wheel_turns_nothing_and_the_cast_still_runs()
    {
        using var rig = new SpellRig();
        rig.Cast<TransformationSpellComponent>(SpellType.Transformation);
        rig.Turn(180f, 4);
        // 4 frames at 180 make 90 degrees, a quarter turn, so the wheel is still counted although
        // nothing moves.
        Assert.Equal(1000.25f, rig.Caster.CurentSpellPower, 3);
        Assert.Contains(rig.Warnings, w => w.Contains("no track part is active"));
        Assert.NotNull(rig.Caster.CastingSpell);
    }

    /// <summary>
    /// Entry i names the panel whose place point i takes over. Forward, point 0 goes to panel 1 and
    /// point 3 wraps round to panel 0; backwards, point 0 goes to panel 3.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 3, 0 })]
    [InlineData(false, new[] { 3, 0, 1, 2 })]
    public void Swapping_four_panels_moves_every_point_to_its_neighbour(bool forward, int[] takesPlaceOf)
    {
        using var rig = new SpellRig();
        var root = rig.World.CreateObject("Root").Transform;
        var panels = new List<Transform>();
        var points = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var panel = rig.World.CreateObject($"Panel{i}", root).Transform;
            panel.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            var point = rig.World.CreateObject($"Point{i}", panel).Transform;
            point.LocalPosition = new Vector3(0f, 1f, 0f);
            // Each point gets its own angle, so a swap that moved positions but forgot rotations
            // would be noticed.
            point.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.5f);
            point.GameObject.AddComponent<TransformableSpawnPointComponent>();
            panels.Add(panel);
            points.Add(point);
        }
        // ToList copies the values now; a lazy query would read the points only after the swap and
        // compare them with themselves.
        var before = points.Select(p => (p.Position, p.Rotation)).ToList();
        RotateAndSwapSpellComponent.Swap([new ManipulationData(panels, root)], forward);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(before[takesPlaceOf[i]].Position, points[i].Position) < 1e-4f);
            // The absolute value accepts q and -q, which stand for the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(before[takesPlaceOf[i]].Rotation, points[i].Rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void A_node_with_several_points_swaps_them_among_themselves_and_one_without_stays()
    {
        using var rig = new SpellRig();
        var root = rig.World.CreateObject("Root").Transform;
        var node = rig.World.CreateObject("Node", root).Transform;
        var a = rig.World.CreateObject("A", node).Transform;
        var b = rig.World.CreateObject("B", node).Transform;
        b.LocalPosition = new Vector3(0f, 0f, 3f);
        a.GameObject.AddComponent<TransformableSpawnPointComponent>();
        b.GameObject.AddComponent<TransformableSpawnPointComponent>();
        var empty = rig.World.CreateObject("Empty", root).Transform;
        RotateAndSwapSpellComponent.Swap([new ManipulationData([node, empty], root)], forward: true);
        // A and B trade places inside their node. The empty node in the same list neither takes
        // part nor breaks the swap.
        Assert.Equal(new Vector3(0f, 0f, 3f), a.Position);
        Assert.Equal(Vector3.Zero, b.Position);
    }

    [Theory]
    [InlineData(2880f, 1)]    // 360 degrees in one frame: one swap, the ring back where it was
    [InlineData(-2880f, -1)]  // backwards: the other way round
    public void A_full_turn_of_the_wheel_moves_the_contents_of_the_ring_one_panel_along(float speed, int step)
    {
        using var rig = SwapRig();
        var ring = ActivePart<OrbitalTrioTrackPanel>(rig, TrackTemplates.OrbitalTrioRing, Orbital());
        var panels = new[] { ring._panel_12h!, ring._panel_4h!, ring._panel_8h! };
        // Noted before the cast, while each content still sits at its own panel.
        var places = panels.Select(p => ContentOf(p).Position).ToArray();
        var panelPlaces = panels.Select(p => p.Transform.Position).ToArray();
        var spell = rig.Cast<RotateAndSwapSpellComponent>(SpellType.Transformation);

        rig.Turn(speed, 1);

        Assert.Equal(1, spell.SwapCount);
        // The full turn is used up by the swap, so nothing is left towards the next one.
        Assert.Equal(0f, spell.GetSpellPower(), 4);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(panelPlaces[i], panels[i].Transform.Position) < 1e-3f, "the ring turned a full circle");
            // Adding 3 keeps the index from going negative: for i = 0 and step = -1 it gives 2.
            // The content is looked up under its own panel and found at the neighbour's place, so
            // a swap moves the points but leaves their parents alone.
            Assert.True(Vector3.Distance(places[(i + step + 3) % 3], ContentOf(panels[i]).Position) < 1e-3f, $"panel {i}'s content");
        }
    }

    [Fact]
    public void On_an_outer_tunnel_each_panel_content_moves_one_place_though_it_lies_under_both_groups()
    {
        using var rig = SwapRig();
        var data = new OuterTunelTrackPartData { toRotate = false, _panel_3hData = new PanelLongSettingsSO(), _panel_6hData = new PanelLongSettingsSO(), _panel_9hData = new PanelLongSettingsSO() };
        var tunnel = ActivePart<OuterTunelTrackPart>(rig, TrackTemplates.OuterTunnel, data);
        var panels = new[] { tunnel._panel_3hData!, tunnel._panel_6hData!, tunnel._panel_9hData! };
        var places = panels.Select(p => ContentOf(p).Position).ToArray();
        var spell = rig.Cast<RotateAndSwapSpellComponent>(SpellType.Transformation);
        rig.Turn(2880f, 1);
        Assert.Equal(1, spell.SwapCount);
        // Swapping once per group would carry a content two places along, so one place proves that
        // it was handled once.
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(places[(i + 1) % 3], ContentOf(panels[i]).Position) < 1e-3f, $"panel {i}'s content");
    }

    [Fact]
    public void Turning_slowly_only_rotates_and_swaps_once_per_full_turn()
    {
        using var rig = SwapRig();
        ActivePart<OrbitalTrioTrackPanel>(rig, TrackTemplates.OrbitalTrioRing, Orbital());
        var spell = rig.Cast<RotateAndSwapSpellComponent>(SpellType.Transformation);
        // Each frame turns 45 degrees, an eighth of a turn and exact in binary. Seven frames stop
        // at 315 and the eighth lands on 360 without rounding error.
        rig.Turn(360f, 7);
        Assert.Equal(0, spell.SwapCount);
        rig.Turn(360f, 1);
        Assert.Equal(1, spell.SwapCount);
        // 25 frames in all make 1125 degrees, which is 3.125 turns and so three swaps.
        rig.Turn(360f, 17);
        Assert.Equal(3, spell.SwapCount);
        Assert.Equal("Rotate and swap", spell.SpellName);
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180, so 270 becomes -90 and
    /// -180 becomes 180.
    /// </summary>
    private static float Wrap(float deg)
    {
        while (deg > 180f) deg -= 360f;
        while (deg <= -180f) deg += 360f;
        return deg;
    }
}
