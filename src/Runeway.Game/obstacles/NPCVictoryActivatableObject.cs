using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>The group of bystanders at the finish: woken with the finish, each of them celebrates.</summary>
public class NPCVictoryActivatableObject : Component, IActivatableObject
{
    internal List<NPCVictoryAnimationController> _npcS = new();

    public IReadOnlyList<NPCVictoryAnimationController> Npcs => _npcS;

    public void Activate()
    {
        foreach (var npc in _npcS) npc.PlayRandomAnimation();
    }
}
