namespace Runeway.Game.Economy;

/// <summary>Keys held between levels. For now only the hook the level flow calls.</summary>
public static class KeyManager
{
    /// <summary>Stores the key picked up on a won level.</summary>
    public static void OnLevelComplite() { }
}
