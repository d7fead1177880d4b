/*
 * Provides the world that the track tests run in: the game's templates, some small test templates,
 * and helpers that assemble panels, parts and levels. The constructor registers the templates,
 * after which T can look them up by name. Level, Duo, LongPanel and GenericPanel only create
 * settings, while BuildScene and Part create objects in the world. BuildScene stores the current
 * level, adds the managers and the track, and adds the builder last, since that builds the level
 * immediately. The two obstacle components at the end record how often they were activated.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

/// <summary>A test world with the track templates, a few test obstacles and helpers to build levels.</summary>
public sealed class TrackTestWorld : WorldTest
{
    public const string CountingObstacle = "TestCountingObstacle";
    public const string FailingObstacle = "TestFailingObstacle";
    public const string ActivatableFinishObject = "TestFinishObject";
    public const string ActivatableOnlyBelowRoot = "TestActivatableBelowRoot";
    public const string NotAPart = "TestNotAPart";

    public TrackTestWorld()
    {
        GameTemplates.Register(World);
        World.Templates.Register(CountingObstacle, o => o.AddComponent<CountingObstacleComponent>());
        World.Templates.Register(FailingObstacle, o => o.AddComponent<FailingObstacleComponent>());
        World.Templates.Register(ActivatableFinishObject, o => o.AddComponent<CountingObstacleComponent>());
        // The counter sits on a child and the root stays bare, for tests that distinguish a root
        // lookup from a search through the children.
        World.Templates.Register(ActivatableOnlyBelowRoot, o => World.CreateObject("Child", o.Transform).AddComponent<CountingObstacleComponent>());
        // A mesh renderer and no track part, so the builder has to reject this template as an
        // entry or as a finish.
        World.Templates.Register(NotAPart, o => o.AddComponent<Runeway.Engine.Rendering.MeshRenderer>());
    }

    public Template T(string name) => World.Templates.Get(name);

    /// <summary>
    /// Null until BuildScene has run; a second call replaces both references.
    /// </summary>
    public Track? Track { get; private set; }
    public TrackBuilder? Builder { get; private set; }

    /// <summary>Makes the scene's managers and a builder; the builder builds <paramref name="current"/> of <paramref name="levels"/> at once.</summary>
    public TrackBuilder BuildScene(int current, params TrackInfoSO[] levels)
    {
        // Stored before the managers and the builder exist, because the build reads the current
        // index as soon as the builder is added.
        World.Prefs.SetInt(LevelManager._playerPrefscurentLvLDataName, current);
        World.CreateObject("LevelManager").AddComponent<LevelManager>(m => m._levelsData = [.. levels]);
        World.CreateObject("GameManager").AddComponent<GameManager>();
        Track = World.CreateObject("Track").AddComponent<Track>();
        var track = Track;
        // The callback fills in the fields before the builder wakes and builds; setting them after
        // AddComponent returns would be too late.
        Builder = World.CreateObject("TrackBuilder").AddComponent<TrackBuilder>(b =>
        {
            b._track = track;
            b._laserTemplate = T(ObstacleTemplates.LaserSuperObstacle);
            b._damageFieldTemplate = T(ObstacleTemplates.DamageFieldSuperObstacle);
            b._tutorialPlaceTemplate = T(GameFlowTemplates.TutorialPlace);
        });
        return Builder;
    }

    public FinishPartSettingsSO Finish(Template? finishObject = null) =>
        new() { AssetName = "finish", _partData = new FinishTrackPartData { _finishTrackPartTemplate = T(TrackTemplates.FinishGate), _finishObject = finishObject } };

    /// <summary>
    /// Each level gets a working finish of its own. Tests that need another one, or none, overwrite
    /// _finishPartSettings before calling BuildScene.
    /// </summary>
    public TrackInfoSO Level(params TrackPartInitializeData[] entries) =>
        new() { _trackPartInitializerList = [.. entries], _finishPartSettings = Finish() };

    /// <summary>
    /// Anything left out stays null and spawns nothing. The default priority 0 is a valid one, so a
    /// key template passed without a priority can still be chosen.
    /// </summary>
    public static PanelLongSettingsSO LongPanel(Template? main = null, Template? close = null, Template? far = null, int keyPriority = 0) =>
        new() { _panelData = new PanelLongData { _mainSpawnObject = main, _closeObject = close, _farObject = far, _keyPriority = keyPriority } };

    public static PanelGenericSettingsSO GenericPanel(Template? main = null, int keyPriority = 0) =>
        new() { _panelData = new PanelGenericData { _mainSpawnObject = main, _keyPriority = keyPriority } };

    /// <summary>
    /// Without arguments both panels have no settings, which gives a part that can be built but
    /// cannot hold the key.
    /// </summary>
    public static RotatingTunelDuoPartSettingsSO Duo(PanelLongSettingsSO? main = null, PanelLongSettingsSO? secondary = null, bool toRotate = false) =>
        new() { _partData = new RotatingTunelDuoTrackPartData { _mainPanelSettings = main, _secondaryPanelSettings = secondary, toRotate = toRotate } };

    /// <summary>A part placed on its own and initialised with <paramref name="data"/>.</summary>
    public TPart Part<TPart>(string template, TrackPartData data) where TPart : TrackPart
    {
        // TPart must match the component on the template; otherwise there is nothing to initialise
        // and the next line fails.
        var part = World.Instantiate(T(template)).GetComponent<TPart>()!;
        part.Initialize(data, _ => { });
        return part;
    }

    /// <summary>The turn the transformation spells perform: every node around its group's pivot, about the pivot's forward axis.</summary>
    public static void TurnGroups(List<ManipulationData> groups, float value)
    {
        foreach (var group in groups)
        {
            foreach (var node in group.ManipulatingTransforms)
            {
                // The plexer scales the angle per group, so groups can turn by different amounts
                // or in opposite directions: with -1, a value of 15 turns the group by -15
                // degrees.
                node.RotateAround(group.RootTransform.Position, group.RootTransform.Forward, group.ManipulationPlexer * value);
            }
        }
    }

    /// <summary>Signed angle in degrees of a rotation about local Z, in (-180, 180].</summary>
    public static float AngleAboutZ(Quaternion q) => Wrap(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI);

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap(float deg)
    {
        while (deg > 180f) deg -= 360f;
        while (deg <= -180f) deg += 360f;
        // The uneven comparisons keep 180 and exclude -180: 540 loses 360 and stays at 180, while
        // -180 gains 360 and becomes 180 too.
        return deg;
    }

    /// <summary>Angle of a point around the Z axis, in degrees from +X towards +Y.</summary>
    public static float ClockAngle(Vector3 p) => MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
}

public sealed class CountingObstacleComponent : ActivatableObstacleObject
{
    public int Activations { get; private set; }

    protected override void _OnActivate() => Activations++;
}

/// <summary>
/// Stands for an obstacle that breaks while being activated, so that tests can see how its caller
/// copes.
/// </summary>
public sealed class FailingObstacleComponent : ActivatableObstacleObject
{
    public int Attempts { get; private set; }

    protected override void _OnActivate()
    {
        // Counted before the throw, so a failed activation still shows up as an attempt.
        Attempts++;
        throw new InvalidOperationException("broken obstacle");
    }
}
