using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Obstacles;

/// <summary>
/// Makes the beam tell when it burns: thin and pale while the emitter is between active windows,
/// thick, bright and flickering while it checks what it touches.
/// </summary>
public sealed class LaserBeamLook : Component
{
    internal LaserController? _controller;
    internal MeshRenderer? _core;
    internal Material? _hot;
    internal Material? _cool;
    internal float _hotWidth = 0.11f;
    internal float _coolWidth = 0.035f;
    private float _clock;

    public bool LooksHot { get; private set; }

    protected override void LateUpdate()
    {
        if (_controller is null || _core is null) return;
        _clock += World.Time.DeltaTime;
        bool hot = _controller.IsChecking;
        LooksHot = hot;
        var material = hot ? _hot : _cool;
        if (material is not null && !ReferenceEquals(_core.Material, material)) _core.Material = material;
        float width = hot ? _hotWidth * (1f + 0.25f * MathF.Sin(_clock * 40f)) : _coolWidth;
        var scale = _core.Transform.LocalScale;
        _core.Transform.LocalScale = new Vector3(width, width, scale.Z);
    }
}
