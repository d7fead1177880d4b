/*
 * Checks the behaviour of single track parts and of the Track that holds them: which panel may
 * carry the key, what happens with data of the wrong type, which part answers to spells, and what
 * entering the finish sets off. Tests of one part create it alone through TrackTestWorld, while
 * those about the player's position build a whole scene first. Entering a part is simulated by
 * calling _OnPlayerEnter on its PartRoot, so no physics step is needed. That call makes the part
 * the active one, which Track then hands out as the target for manipulation.
 */
using System.Numerics;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

public sealed class TrackPartTests
{
    /// <summary>
    /// A priority counts only if its panel holds a key, so 2 with a key beats 5 without one, and -1
    /// stands for no key at all. The last row shows that -1 is not a lower limit: keys at -3 and -6
    /// give -3.
    /// </summary>
    public static TheoryData<int, bool, int, bool, int> TwoPanelPriorities => new()
    {
        // first panel: authored priority, holds a key; second panel: the same; KeyMaxPriority
        { 2, true, 5, true, 5 },
        { 2, true, 5, false, 2 },
        { 2, false, 5, true, 5 },
        { 2, false, 5, false, -1 },
        { -3, true, -6, true, -3 },
    };

    [Theory]
    [MemberData(nameof(TwoPanelPriorities))]
    public void KeyMaxPriority_is_the_best_priority_among_panels_that_hold_a_key(int firstPriority, bool firstHasKey, int secondPriority, bool secondHasKey, int expected)
    {
        using var t = new TrackTestWorld();
        // Whether a panel holds a key depends on its main template alone, so the wall serves as a
        // filled panel without one.
        var key = t.T(EconomyTemplates.KeyPickup);
        var wall = t.T(ObstacleTemplates.Wall);
        var settings = TrackTestWorld.Duo(
            TrackTestWorld.LongPanel(main: firstHasKey ? key : wall, keyPriority: firstPriority),
            TrackTestWorld.LongPanel(main: secondHasKey ? key : wall, keyPriority: secondPriority));

        Assert.Equal(expected, settings.TrackPartMajorData.KeyMaxPriority);
    }

    [Fact]
    public void A_part_without_panel_data_and_the_finish_cannot_hold_the_key()
    {
        using var t = new TrackTestWorld();
        // Duo() leaves both panel settings null, which has to count as no key and not fail.
        Assert.Equal(-1, TrackTestWorld.Duo().TrackPartMajorData.KeyMaxPriority);
        Assert.Equal(-1, new OrbitalTrioTrackPanelData().KeyMaxPriority);
        Assert.Equal(-1, t.Finish().TrackPartMajorData.KeyMaxPriority);
    }

    [Fact]
    public void The_key_shows_on_the_best_panel_and_on_the_first_listed_among_equals()
    {
        using var t = new TrackTestWorld();
        var key = t.T(EconomyTemplates.KeyPickup);
        // Priorities 1, 4 and 4 cover both rules at once: the main panel loses although it is
        // listed first, and the secondary panel wins the tie with the third.
        var data = new RotatingTunelTrioTrackPartData
        {
            toRotate = false,
            _mainPanelSettings = TrackTestWorld.LongPanel(main: key, keyPriority: 1),
            _secondaryPanelSettings = TrackTestWorld.LongPanel(main: key, keyPriority: 4),
            _thirdPanelSettings = TrackTestWorld.LongPanel(main: key, keyPriority: 4),
        };
        var part = t.Part<RotatingTunelTrioTrackPart>(TrackTemplates.TrioTunnel, data);

        part.SpawnKey();

        // Searching the whole part shows that the two losing panels put up no key either.
        var shown = part.GetComponentsInChildren<KeyObject>();
        Assert.Single(shown);
        Assert.Equal("SecondaryPanel", shown[0].GetComponentInParent<PanelGeneric>()!.GameObject.Name);
    }

    [Fact]
    public void Data_of_another_part_type_is_refused_with_an_error_line_and_loads_no_panels()
    {
        using var t = new TrackTestWorld();
        // The part is created by hand, because Part<TPart> would initialise it and throw before
        // the test had a reference to inspect.
        var part = t.World.Instantiate(t.T(TrackTemplates.OuterTunnel)).GetComponent<OuterTunelTrackPart>()!;
        // The data names a wall, so a panel that loaded it despite the refusal would have
        // something in SpawnedObjects.
        var wrong = TrackTestWorld.Duo(TrackTestWorld.LongPanel(main: t.T(ObstacleTemplates.Wall))).TrackPartMajorData;

        Assert.Throws<NotImplementedException>(() => part.Initialize(wrong, _ => { }));

        Assert.Contains($"you try to initialize {part} with {wrong}", t.Errors);
        Assert.All(part.GetComponentsInChildren<PanelGeneric>(), p => Assert.Empty(p.SpawnedObjects));
        Assert.Null(part.Data);
        // The refusal must come before the part starts any sequence, or one would go on running
        // for a part without data.
        Assert.Equal(0, t.World.RunningSequenceCount);
    }

    [Fact]
    public void The_part_the_player_entered_last_is_the_active_transformable_and_holds_the_respawn_point()
    {
        using var t = new TrackTestWorld();
        // A function, so that each call yields fresh data and settings and the two parts share
        // none.
        var entry = () => new TrackPartInitializeData(t.T(TrackTemplates.DuoTunnel), TrackTestWorld.Duo(), 13f);
        t.BuildScene(0, t.Level(entry(), entry()));
        var track = t.Track!;
        var (a, b) = (track.TrackParts[0], track.TrackParts[1]);
        Assert.Null(track.GetPlayerActiveTransformableObject());

        a.PartRoot!._OnPlayerEnter();
        b.PartRoot!._OnPlayerEnter();

        Assert.Same(b, track.GetPlayerActiveTransformableObject());
        Assert.Same(b.PartRoot.ConnectedSpawnPoint, GameManager.Instance!.SpawnPoint);
        Assert.Equal(PlayerStateKeys.Casting, b.PartRoot.PlayerDetector!.PlayerState);
        Assert.Contains(t.Infos, m => m.StartsWith(">>start initializing part with data: "));

        // Going back to the first part makes it active again: the latest entry decides, not the
        // position furthest along the track.
        a.PartRoot._OnPlayerEnter();
        Assert.Same(a, track.GetPlayerActiveTransformableObject());
    }

    [Fact]
    public void A_spell_started_after_entering_two_parts_turns_the_second_one()
    {
        using var t = new TrackTestWorld();
        var entry = () => new TrackPartInitializeData(t.T(TrackTemplates.DuoTunnel), TrackTestWorld.Duo(), 13f);
        t.BuildScene(0, t.Level(entry(), entry()));
        var (a, b) = (t.Track!.TrackParts[0], t.Track.TrackParts[1]);
        a.PartRoot!._OnPlayerEnter();
        b.PartRoot!._OnPlayerEnter();
        // ToArray reads the positions now. A bare Select would run only during the comparison and
        // see the positions after the turn.
        var aBefore = a._Panels.Select(p => p.Transform.Position).ToArray();
        var bBefore = b._Panels.Select(p => p.Transform.Position).ToArray();

        var target = t.Track.GetPlayerActiveTransformableObject()!;
        // The method has to be set before Manipulate, which passes the part's groups and the value
        // 15 to it.
        target.SetManipulationMethod(TrackTestWorld.TurnGroups);
        target.Manipulate(15f);

        Assert.Equal(aBefore, a._Panels.Select(p => p.Transform.Position));
        Assert.All(b._Panels.Select(p => p.Transform.Position).Zip(bBefore), pair => Assert.NotEqual(pair.Second, pair.First));
    }

    [Fact]
    public void The_closest_part_is_found_by_its_root_and_the_list_is_sorted_by_distance()
    {
        using var t = new TrackTestWorld();
        var entry = () => new TrackPartInitializeData(t.T(TrackTemplates.DuoTunnel), TrackTestWorld.Duo(), 13f);
        t.BuildScene(0, t.Level(entry(), entry(), entry()));
        // The copy keeps the build order, because the search below sorts the track's own list.
        var parts = t.Track!.TrackParts.ToArray();
        var probe = t.World.CreateObject("Probe").Transform;
        // The parts start at z = 0, 13, 26 and the finish at 39, so measured from there the probe
        // is 27, 14, 1 and 12 away. That gives the order 2, 3, 1, 0 expected below.
        probe.Position = new Vector3(0f, 0f, 27f);

        var closest = t.Track.GetClosestTransformablePanel(probe);

        Assert.Same(parts[2], closest);
        Assert.Equal([parts[2], parts[3], parts[1], parts[0]], t.Track.TrackParts);
    }

    [Fact]
    public void Entering_the_finish_wins_wakes_the_finish_object_and_spells_turn_nothing()
    {
        using var t = new TrackTestWorld();
        var level = t.Level();
        level._finishPartSettings = t.Finish(t.T(TrackTestWorld.ActivatableFinishObject));
        t.BuildScene(0, level);
        var finish = (FinishTrackPart)t.Track!.TrackParts[0];
        var turned = 0;
        // The counter stays at 0 if the finish never calls the method it was given, even though it
        // is the active part.
        finish.SetManipulationMethod((_, _) => turned++);

        finish.PartRoot!._OnPlayerEnter();
        finish.Manipulate(30f);

        Assert.Equal(PlayerStateKeys.Win, finish.PartRoot.PlayerDetector!.PlayerState);
        Assert.Equal(1, finish.FinishObject!.GetComponent<CountingObstacleComponent>()!.Activations);
        Assert.Equal(0, turned);
        Assert.Same(finish, t.Track.GetPlayerActiveTransformableObject());
    }

    /// <summary>
    /// Only the root of the finish object is asked to activate: in the last row a counter exists on
    /// a child but is not woken. The beacon carries no counter, so its 0 merely shows that entering
    /// works without one.
    /// </summary>
    public static TheoryData<string?, int> FinishObjects => new()
    {
        // finish object template (null: none), activations of a counter on it after entering
        { null, 0 },
        { TrackTemplates.VictoryBeacon, 0 },
        { TrackTestWorld.ActivatableFinishObject, 1 },
        { TrackTestWorld.ActivatableOnlyBelowRoot, 0 },
    };

    [Theory]
    [MemberData(nameof(FinishObjects))]
    public void The_finish_object_is_spawned_and_woken_only_when_its_root_is_activatable(string? template, int activations)
    {
        using var t = new TrackTestWorld();
        var level = t.Level();
        level._finishPartSettings = t.Finish(template is null ? null : t.T(template));
        t.BuildScene(0, level);
        var finish = (FinishTrackPart)t.Track!.TrackParts[0];

        finish.PartRoot!._OnPlayerEnter();

        // A spawned object bears the name of its template; with no template both sides are null.
        Assert.Equal(template, finish.FinishObject?.Name);
        var counters = finish.FinishObject?.GetComponentsInChildren<CountingObstacleComponent>() ?? [];
        Assert.Equal(activations, counters.Sum(c => c.Activations));
        Assert.Empty(t.Errors);
    }
}
