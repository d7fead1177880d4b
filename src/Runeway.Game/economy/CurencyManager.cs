namespace Runeway.Game.Economy;

/// <summary>Gems. For now only the hooks the level flow calls; banking and dropping come with the currency itself.</summary>
public static class CurencyManager
{
    /// <summary>Banks the gems of a won level.</summary>
    public static void OnLevelComplite() { }

    /// <summary>Drops the gems gathered in a lost run.</summary>
    public static void ClearCurencyDataOnDeath() { }
}
