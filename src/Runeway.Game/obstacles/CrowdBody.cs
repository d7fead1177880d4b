/*
 * Starts one onlooker's cheer: an activated Crowd calls SetWinningState on each of its bodies.
 */
using Runeway.Engine.Animation;
using Runeway.Engine.Core;

namespace Runeway.Game.Obstacles;

/// <summary>One member of a cheering crowd.</summary>
public class CrowdBody : Component
{
    public const string WinTrigger = "win";

    internal Animator? _animator;

    public Animator? Animator => _animator;

    /// <summary>
    /// Without an animator, nothing happens.
    /// </summary>
    public void SetWinningState() => _animator?.SetTrigger(WinTrigger);
}
