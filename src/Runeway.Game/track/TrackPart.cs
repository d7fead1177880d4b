using Runeway.Engine.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Tracks;

/// <summary>
/// One piece of the track: an entry root that notices the player, panels that carry the content,
/// and a node about which transformation spells turn the panels.
/// </summary>
public abstract class TrackPart : Component, ITransformable
{
    internal TrackPartRoot? _partRoot;
    internal Transform? _panelsManipulationTransformRoot;
    internal float _sensetivity = 1f;
    protected onSetActive? _onActivate;
    protected manipulatingDelegate? _manipulatingDelegate;
    protected List<ManipulationData> _selfManipulationData = new();

    public TrackPartRoot? PartRoot => _partRoot;

    public Transform? PanelsManipulationTransformRoot => _panelsManipulationTransformRoot;

    /// <summary>The groups a transformation turns; empty until the part is activated.</summary>
    public IReadOnlyList<ManipulationData> SelfManipulationData => _selfManipulationData;

    public void SetManipulationMethod(manipulatingDelegate manipulationCallback) => _manipulatingDelegate = manipulationCallback;

    /// <summary>The settings-asset type that matches this part.</summary>
    public abstract Type GetSettingsType { get; }

    /// <summary>A new list of the part's panels in the part type's fixed order.</summary>
    protected internal abstract List<PanelGeneric> _Panels { get; }

    public abstract void Initialize(TrackPartData trackPartData, onSetActive onActivate);

    /// <summary>Shows the key of the panel with the highest key priority (the first listed among equals).</summary>
    public abstract void SpawnKey();

    /// <summary>Whether <see cref="Initialize"/> would take this record.</summary>
    public abstract bool AcceptsData(TrackPartData? trackPartData);

    protected virtual void _InitializeSelfManipulationData(float manipulationValuePlexer = 1f)
    {
        _selfManipulationData = new List<ManipulationData>();
        var nodes = new List<Transform>();
        foreach (var panel in _Panels) nodes.Add(panel.Transform);
        var pivot = _panelsManipulationTransformRoot ?? Transform;
        _selfManipulationData.Add(new ManipulationData(nodes, pivot, _sensetivity * manipulationValuePlexer));
    }

    /// <summary>The player reached the part: it becomes the active one, sets the respawn point and wakes its panels.</summary>
    protected internal virtual void _ActivatePanels()
    {
        _onActivate?.Invoke(this);
        if (_partRoot?.ConnectedSpawnPoint is { } spawnPoint) GameManager.Instance?.SetSpawnPoint(spawnPoint);
        foreach (var panel in _Panels) panel.ActivatePanel();
        _InitializeSelfManipulationData(1f);
        _OnActivateSpecific();
    }

    protected abstract void _OnActivateSpecific();

    protected abstract void _OnMajorTrackDataLoaded();

    public virtual void Manipulate(float transformDelta) => _manipulatingDelegate?.Invoke(_selfManipulationData, transformDelta);

    /// <summary>Straight-line distance from a point to the part's entry root.</summary>
    public float GetDistanceToPanel(Transform fromPoint)
    {
        var root = _partRoot is not null ? _partRoot.RootTransform : Transform;
        return System.Numerics.Vector3.Distance(fromPoint.Position, root.Position);
    }
}

/// <summary>A track part that takes one record type (or a type derived from it).</summary>
public abstract class TrackPart<TrackPartDataType> : TrackPart where TrackPartDataType : TrackPartData
{
    protected TrackPartDataType? _data;

    public TrackPartDataType? Data => _data;

    public override bool AcceptsData(TrackPartData? trackPartData) => trackPartData is TrackPartDataType;

    public override void Initialize(TrackPartData trackPartData, onSetActive onActivate)
    {
        if (trackPartData is not TrackPartDataType typed)
        {
            World.Log.Error("you try to initialize {0} with {1}", this, trackPartData);
            throw new NotImplementedException(
                $"{GetType().Name} takes {typeof(TrackPartDataType).Name}, not {trackPartData?.GetType().Name ?? "no data"}.");
        }
        _InitializeMajor(typed, onActivate);
    }

    public override void SpawnKey()
    {
        var panels = _Panels;
        if (panels.Count == 0) return;
        // OrderByDescending is stable: among equal priorities the panel listed first wins.
        var best = panels.OrderByDescending(p => p.KeyPriority).First();
        best.TrySpawnKey();
    }

    protected virtual void _InitializeMajor(TrackPartDataType data, onSetActive onActivate)
    {
        _data = data;
        World.Log.Info("{0} got data {1}", Name, data);
        _onActivate = onActivate;
        _InitializePartRoot();
        _OnMajorTrackDataLoaded();
    }

    protected virtual void _InitializePartRoot() => _partRoot?.Initialize(this, _ActivatePanels);

    /// <summary>Loads a panel when its settings are set.</summary>
    protected static void LoadPanel(PanelGeneric? panel, PanelSettingsSO? settings)
    {
        if (panel is not null && settings is not null) panel.LoadData(settings.PanelGenericData);
    }

    /// <summary>The given panels that exist, in order.</summary>
    protected static List<PanelGeneric> PanelsOf(params PanelGeneric?[] panels)
    {
        var list = new List<PanelGeneric>();
        foreach (var p in panels)
        {
            if (p is not null) list.Add(p);
        }
        return list;
    }
}
