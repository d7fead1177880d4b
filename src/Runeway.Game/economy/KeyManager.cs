using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>Keys held between levels. For now the pickup of the level's key and the hook the level flow calls.</summary>
public static class KeyManager
{
    private static readonly WorldLocal<bool> _keyCollected = new(false);

    /// <summary>A key was picked up in this level (it counts as one, however many were touched).</summary>
    public static bool KeyCollected => _keyCollected.Value;

    /// <summary>The player touched <paramref name="key"/>: it goes, and the level's key counts as found.</summary>
    public static void CollectKey(KeyObject key)
    {
        var world = World.Current;
        var position = key.Transform.Position;
        world.Destroy(key.GameObject);
        if (_keyCollected.Value) return;
        _keyCollected.Value = true;
        world.Log.Info("key collected at {0}", position);
    }

    /// <summary>Stores the key picked up on a won level.</summary>
    public static void OnLevelComplite() { }
}
