using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>A panel with a close and a far spawn point besides the main one.</summary>
public class PanelLong : PanelGeneric
{
    internal Transform? _closeObjectSpwnPoint;
    internal Transform? _farObjectSpawnPoint;

    public override void LoadData(PanelGenericData panelGenericData)
    {
        if (panelGenericData is PanelLongData) _majorType = true;
        base.LoadData(panelGenericData);
    }

    protected override void _OnLoadMajorData()
    {
        if (_data is not PanelLongData data) return;
        if (data.FarObject is { } far) _Spawn(far, _farObjectSpawnPoint);
        if (data.CloseObject is { } close) _Spawn(close, _closeObjectSpwnPoint);
    }
}
