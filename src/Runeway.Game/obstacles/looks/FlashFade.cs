using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Obstacles;

/// <summary>A burst's flash: the sphere swells and fades out over <see cref="_time"/> seconds.</summary>
public sealed class FlashFade : Component
{
    internal MeshRenderer? _renderer;
    internal float _time = 0.25f;
    internal float _fromScale = 0.3f;
    internal float _toScale = 1.1f;
    private float _spent;
    private float _alpha = 1f;

    protected override void Awake()
    {
        if (_renderer is not null) _alpha = _renderer.Material.Color.A;
    }

    protected override void OnEnable()
    {
        _spent = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        _spent += World.Time.DeltaTime;
        // Stays faded out at the end: a copy shown again starts over from its OnEnable.
        Apply(_time > 0f ? MathF.Min(_spent / _time, 1f) : 1f);
    }

    private void Apply(float k)
    {
        Transform.LocalScale = new Vector3(_fromScale + (_toScale - _fromScale) * k);
        if (_renderer is not null) _renderer.Material.Color = _renderer.Material.Color.WithAlpha(_alpha * (1f - k));
    }
}
