using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>Authored data of the finish: the finish part's template and the optional finish object.</summary>
public class FinishTrackPartData : TrackPartData
{
    [Serialized, TemplateKind(typeof(FinishTrackPart))] internal Template? _finishTrackPartTemplate;
    [Serialized, PanelContent] internal Template? _finishObject;

    public Template? FinishPartTemplate => _finishTrackPartTemplate;
    public Template? FinishObject => _finishObject;
    public bool HasObject => _finishObject is not null;

    /// <summary>Always empty: the finish never holds the key.</summary>
    public override List<PanelGenericData> _panelsData => new();
}

public sealed class FinishPartSettingsSO : PartSettingsSO<FinishTrackPartData>;
