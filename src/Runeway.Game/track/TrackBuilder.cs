using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Randomness;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Tracks;

/// <summary>
/// Lays the current level's parts along +Z under its own node, closes them with the finish part,
/// adds the super obstacles, hands everything to the <see cref="Track"/> and places the key.
/// </summary>
public class TrackBuilder : Component
{
    internal bool _debug;
    internal int _debugID;
    internal Track? _track;
    internal Template? _laserTemplate;
    internal Vector3 _defaultLaserPosition = new(3.82f, 0.5f, 6.5f);
    internal Template? _damageFieldTemplate;
    internal Vector3 _defaultdamageFieldPosition = new(0f, -2.5f, 6.5f);
    internal Template? _tutorialPlaceTemplate;

    protected override void Awake() => BuildCurentLevel();

    public void BuildCurentLevel()
    {
        DestroyChildren();
        _BuildLevel(_debug);
    }

    public void BuildLevelDebug(int id)
    {
        _debugID = id;
        DestroyChildren();
        _BuildLevel(true);
    }

    public void UpdateCurentLevel() { }

    /// <summary>Removes the parts of the previous build at once; one that fails to go does not stop the rest.</summary>
    public void DestroyChildren()
    {
        foreach (var part in GetComponentsInChildren<TrackPart>())
        {
            try
            {
                World.DestroyImmediate(part.GameObject);
            }
            catch (Exception)
            {
                // Leftovers of an old build must not stop the new one.
            }
        }
    }

    protected void _BuildLevel(bool debugMode)
    {
        var level = debugMode ? LevelManager.GetTrackInfo(_debugID) : LevelManager.CurentLevelData;
        var built = new List<TrackPartBuilderData>();
        float z = 0f;
        foreach (var entry in level.TrackPartInitializeDataList)
        {
            if (entry.partTemplate?.RootComponent<TrackPart>() is null) continue;
            if (BuilTrackPart(entry, ref z) is { } data) built.Add(data);
        }

        if (level.FinishSettings is { } finish && finish.TrackPartMajorData.FinishPartTemplate is { } finishTemplate)
        {
            var finishEntry = new TrackPartInitializeData(finishTemplate, finish, 13f);
            if (BuilTrackPart(finishEntry, ref z) is { } data) built.Add(data);
        }
        else
        {
            World.Log.Error(">Builder>{0} has no finish part template; the level is built without a finish", level);
        }

        var track = _track ?? World.FindFirst<Track>();
        if (track is null)
        {
            World.Log.Error(">Builder>no Track in the scene; the built parts stay uninitialised");
            return;
        }
        track.LoadBuildData(built);
        _SpawnKey(built);
    }

    /// <summary>Creates one part at (0, 0, z) under the builder and moves z past it.</summary>
    public TrackPartBuilderData? BuilTrackPart(TrackPartInitializeData dataInitializer, ref float zPosition)
    {
        var instance = World.Instantiate(dataInitializer.partTemplate!, Transform);
        instance.Transform.LocalPosition = new Vector3(0f, 0f, zPosition);
        zPosition += dataInitializer.partLength;
        _BuildSuperObstacle(dataInitializer, instance.Transform);
        _BuildTutorialPlace(dataInitializer, instance.Transform);
        var part = instance.GetComponent<TrackPart>();
        if (part is null)
        {
            // Only the finish skips the part test; without a part it could never be removed by a rebuild.
            World.Log.Error(">Builder>{0} carries no track part; it is left out", instance);
            World.DestroyImmediate(instance);
            return null;
        }
        return new TrackPartBuilderData(part, dataInitializer.partSettingsSO?.TrackPartData);
    }

    protected void _BuildSuperObstacle(TrackPartInitializeData dataInitializer, Transform relativeTo)
    {
        Template? template;
        Vector3 position;
        switch (dataInitializer.superObstacle)
        {
            case SuperObstacle.Laser:
                template = _laserTemplate;
                position = _defaultLaserPosition;
                break;
            case SuperObstacle.DamageField:
                template = _damageFieldTemplate;
                position = _defaultdamageFieldPosition;
                break;
            default:
                return;
        }
        if (template is null)
        {
            World.Log.Error(">Builder>no template is set for the super obstacle {0}", dataInitializer.superObstacle);
            return;
        }
        var obstacle = World.Instantiate(template, relativeTo);
        if (!dataInitializer.defaultPosition) position = dataInitializer.superObstaclePosition;
        obstacle.Transform.LocalPosition = position;
        World.Log.Info("SUP OBST>> {0} spawn at {1}", obstacle, obstacle.Transform.LocalPosition);
    }

    /// <summary>Puts the entry's tutorial place, if it names a spell kind, at the part's entry.</summary>
    protected void _BuildTutorialPlace(TrackPartInitializeData dataInitializer, Transform part)
    {
        if (dataInitializer.tutorialSpell == SpellType.None) return;
        if (_tutorialPlaceTemplate is null)
        {
            World.Log.Error(">Builder>no template is set for the tutorial place of {0}", dataInitializer.tutorialSpell);
            return;
        }
        TutorialPlace.Create(World, _tutorialPlaceTemplate, part, dataInitializer.tutorialSpell);
    }

    /// <summary>Shows the key on one of the parts with the highest key priority, the same one every time for a level.</summary>
    protected void _SpawnKey(List<TrackPartBuilderData> generatedParts)
    {
        var candidates = generatedParts.Where(p => p.connectedTrackPartData is { KeyMaxPriority: >= 0 }).ToList();
        World.Log.Info(">Builder>found {0} keys", candidates.Count);
        if (candidates.Count == 0) return;
        int best = candidates.Max(p => p.connectedTrackPartData!.KeyMaxPriority);
        var kept = candidates.Where(p => p.connectedTrackPartData!.KeyMaxPriority == best).ToList();
        var random = new RandomSource(LevelManager.GetCurentLevelID());
        var chosen = kept[random.Range(0, kept.Count)];
        World.Log.Info(">Builder>try spawn key in  {0}", chosen.connectedTrackPart);
        chosen.connectedTrackPart.SpawnKey();
    }
}
