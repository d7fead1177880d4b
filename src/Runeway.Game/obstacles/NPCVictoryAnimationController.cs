using Runeway.Engine.Animation;
using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>A bystander at the finish that celebrates with one of its animations, picked at random.</summary>
public class NPCVictoryAnimationController : Component
{
    internal List<string> _animKeys = new();
    internal Animator? _animator;

    public Animator? Animator => _animator;

    public IReadOnlyList<string> AnimKeys => _animKeys;

    public void PlayRandomAnimation()
    {
        if (_animator is null || _animKeys.Count == 0) return;
        _animator.SetTrigger(_animKeys[World.Random.Range(0, _animKeys.Count)]);
    }
}
