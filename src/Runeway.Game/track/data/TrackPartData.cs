namespace Runeway.Game.Tracks;

/// <summary>Authored data of one track part; each part type has its own record derived from this.</summary>
public abstract class TrackPartData
{
    /// <summary>Authored ordinal of the record; only logged.</summary>
    public int index = -1;

    /// <summary>The records of the part's panels that are present, in the part type's fixed order.</summary>
    public abstract List<PanelGenericData> _panelsData { get; }

    /// <summary>The highest key priority among the panels; -1 without panels (a panel without a key counts -1).</summary>
    public int KeyMaxPriority
    {
        get
        {
            var panels = _panelsData;
            if (panels is null || panels.Count == 0) return -1;
            return panels.Max(p => p.KeyPriority);
        }
    }

    /// <summary>Adds the record of a panel whose settings are set.</summary>
    protected static void AddIfSet(List<PanelGenericData> list, PanelSettingsSO? settings)
    {
        if (settings is not null) list.Add(settings.PanelGenericData);
    }
}
