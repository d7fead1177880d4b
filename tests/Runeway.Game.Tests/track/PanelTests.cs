/*
 * Covers what a panel does with its content record: which slots it fills and in which order, how
 * it holds back a key, and which spawned objects it wakes. Most tests get a long panel from
 * LongPanelOf, which builds a duo tunnel around the given settings. A panel keeps two lists that
 * the tests compare: SpawnedObjects for what was placed, and ActivatableObjects for what
 * ActivatePanel will call. An obstacle that throws, or that was destroyed, leaves the second list.
 */
using Runeway.Game.Economy;
using Runeway.Game.Obstacles;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

public sealed class PanelTests
{
    /// <summary>
    /// The settings go in as the duo's first argument, its main panel, and the first panel found
    /// under the part is returned. The cast throws if that panel is not a long one.
    /// </summary>
    private static PanelLong LongPanelOf(TrackTestWorld t, PanelLongSettingsSO settings)
    {
        var part = t.Part<RotatingTunelDuoTrackPart>(TrackTemplates.DuoTunnel, TrackTestWorld.Duo(settings).TrackPartMajorData);
        return (PanelLong)part.GetComponentsInChildren<PanelGeneric>()[0];
    }

    [Fact]
    public void A_long_panel_spawns_main_far_close_in_that_order_and_hides_the_key_until_asked()
    {
        using var t = new TrackTestWorld();
        var panel = LongPanelOf(t, TrackTestWorld.LongPanel(
            main: t.T(ObstacleTemplates.Wall), close: t.T(TrackTemplates.CrystalDecoration), far: t.T(EconomyTemplates.KeyPickup), keyPriority: 3));

        // The expected order is main, far, close, although the settings name close before far.
        // Index 1 below is therefore the far slot, which holds the key.
        Assert.Equal([ObstacleTemplates.Wall, EconomyTemplates.KeyPickup, TrackTemplates.CrystalDecoration], panel.SpawnedObjects.Select(o => o.Name));
        Assert.Equal(["MainSpawnPoint", "FarSpawnPoint", "CloseSpawnPoint"], panel.SpawnedObjects.Select(o => o.Transform.Parent!.GameObject.Name));
        var key = panel.SpawnedObjects[1];
        Assert.False(key.ActiveSelf);
        Assert.Equal(3, panel.KeyPriority);

        Assert.True(panel.TrySpawnKey());

        Assert.True(key.ActiveInHierarchy);
        Assert.NotNull(key.GetComponent<KeyObject>());
        Assert.Contains($"{panel} try spawns key", t.Infos);
    }

    [Fact]
    public void A_generic_panel_given_a_long_record_spawns_only_the_main_content()
    {
        using var t = new TrackTestWorld();
        var ring = t.Part<OrbitalTrioTrackPanel>(TrackTemplates.OrbitalTrioRing, new OrbitalTrioTrackPanelData { toRotate = false });
        var panel = ring.GetComponentsInChildren<PanelGeneric>()[0];

        // The key sits in the close slot, which a generic panel ignores, so there is nothing for
        // TrySpawnKey to show and it returns false.
        panel.LoadData(TrackTestWorld.LongPanel(main: t.T(ObstacleTemplates.Wall), close: t.T(EconomyTemplates.KeyPickup), far: t.T(ObstacleTemplates.Wall)).PanelData);

        Assert.Equal([ObstacleTemplates.Wall], panel.SpawnedObjects.Select(o => o.Name));
        Assert.False(panel.TrySpawnKey());
    }

    /// <summary>
    /// A priority counts only if one of the slots holds a key; otherwise it reads -1, whatever was
    /// authored. The third row shows that 0 is a real priority and not a sign of "no key".
    /// </summary>
    public static TheoryData<string?, string?, string?, int, int> KeyPriorities => new()
    {
        // main, close, far, authored priority, expected KeyPriority
        { null, null, null, 4, -1 },
        { ObstacleTemplates.Wall, null, null, 4, -1 },
        { EconomyTemplates.KeyPickup, null, null, 0, 0 },
        { ObstacleTemplates.Wall, EconomyTemplates.KeyPickup, null, 2, 2 },
        { null, null, EconomyTemplates.KeyPickup, 7, 7 },
    };

    [Theory]
    [MemberData(nameof(KeyPriorities))]
    public void A_record_has_its_authored_key_priority_only_when_it_spawns_the_key(string? main, string? close, string? far, int authored, int expected)
    {
        using var t = new TrackTestWorld();
        var settings = TrackTestWorld.LongPanel(
            main is null ? null : t.T(main), close is null ? null : t.T(close), far is null ? null : t.T(far), authored);

        // The same number must come out of the record, the settings object and the built panel, so
        // a change to one of the three has to keep the others in step.
        Assert.Equal(expected, settings.PanelData.KeyPriority);
        Assert.Equal(expected, settings.KeySpawnPriotity);
        var panel = LongPanelOf(t, settings);
        Assert.Equal(expected, panel.KeyPriority);
        // Zero or more means there is a key to show, so the -1 rows expect false.
        Assert.Equal(expected >= 0, panel.TrySpawnKey());
    }

    [Fact]
    public void Activating_twice_wakes_each_obstacle_twice_and_drops_one_that_fails()
    {
        using var t = new TrackTestWorld();
        var panel = LongPanelOf(t, TrackTestWorld.LongPanel(
            main: t.T(TrackTestWorld.CountingObstacle), close: t.T(TrackTestWorld.FailingObstacle), far: t.T(TrackTestWorld.CountingObstacle)));
        var counters = panel.SpawnedObjects.Select(o => o.GetComponent<CountingObstacleComponent>()).OfType<CountingObstacleComponent>().ToList();
        var failing = panel.SpawnedObjects.Select(o => o.GetComponent<FailingObstacleComponent>()).OfType<FailingObstacleComponent>().Single();
        // The failing obstacle is still listed at this point; it is dropped by the first
        // activation and not at load.
        Assert.Equal(3, panel.ActivatableObjects.Count);

        panel.ActivatePanel();
        panel.ActivatePanel();

        Assert.All(counters, c => Assert.Equal(2, c.Activations));
        // The first pass calls it, it fails and is removed, so the second pass finds only the two
        // counters. One attempt and one warning are left after two activations.
        Assert.Equal(1, failing.Attempts);
        Assert.Equal(2, panel.ActivatableObjects.Count);
        Assert.Single(t.Warnings, w => w.StartsWith("errored: \n"));
    }

    [Fact]
    public void A_destroyed_obstacle_is_skipped_and_the_others_still_wake()
    {
        using var t = new TrackTestWorld();
        var panel = LongPanelOf(t, TrackTestWorld.LongPanel(main: t.T(TrackTestWorld.CountingObstacle), far: t.T(TrackTestWorld.CountingObstacle)));
        // The object is destroyed behind the panel's back. SpawnedObjects keeps its entry, which
        // is why the survivor is still at index 1 below.
        t.World.DestroyImmediate(panel.SpawnedObjects[0]);

        panel.ActivatePanel();

        Assert.Equal(1, panel.SpawnedObjects[1].GetComponent<CountingObstacleComponent>()!.Activations);
        Assert.Single(panel.ActivatableObjects);
    }

    [Fact]
    public void Walls_are_woken_and_decoration_is_only_kept()
    {
        using var t = new TrackTestWorld();
        var panel = LongPanelOf(t, TrackTestWorld.LongPanel(main: t.T(ObstacleTemplates.Wall), far: t.T(TrackTemplates.PillarDecoration)));

        Assert.Equal(2, panel.SpawnedObjects.Count);
        // Decoration is spawned but has nothing to wake, so two spawned objects give one
        // activatable.
        var wall = Assert.Single(panel.ActivatableObjects);
        Assert.Same(panel.SpawnedObjects[0].GetComponent<Runeway.Game.Obstacles.WallObstacle>(), wall);
        // Nothing is asserted after this; the test passes as long as waking a real wall does not
        // throw.
        panel.ActivatePanel();
    }

    [Fact]
    public void A_key_on_a_turning_panel_stays_upright_and_faces_down_the_track()
    {
        using var t = new TrackTestWorld();
        var part = t.Part<OuterTunelTrackPart>(TrackTemplates.OuterTunnel, new OuterTunelTrackPartData
        {
            rotationMainRootSpeed = 25f,
            _panel_3hData = TrackTestWorld.LongPanel(main: t.T(EconomyTemplates.KeyPickup), keyPriority: 1),
        });
        part.SpawnKey();

        t.World.RunFrames(45);

        var upright = part.GetComponentsInChildren<IgnorRotatingComponent>().Single().Transform;
        // Up and Forward are compared with the world axes while the panel turns about the track.
        // For unit vectors a distance of 0.05 is a tilt of just under 3 degrees.
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitY, upright.Up) < 0.05f, $"up is {upright.Up}");
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitZ, upright.Forward) < 0.05f, $"forward is {upright.Forward}");
    }
}
