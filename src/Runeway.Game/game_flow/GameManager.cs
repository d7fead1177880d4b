using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Runs one level from start to end.</summary>
public class GameManager : Component
{
    private static readonly WorldLocal<GameManager?> s_instance = new((GameManager?)null);

    public static GameManager? Instance => s_instance.Value;

    private Transform? _spawnPointTransform;

    public void SetSpawnPoint(Transform spawnPoint) => _spawnPointTransform = spawnPoint;
}
