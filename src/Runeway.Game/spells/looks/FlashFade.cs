/*
 * Grows a mesh and fades its material's alpha from the values read on each enable, so whoever
 * reuses it sets scale and colour before activating it.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>A burst of light: its mesh grows and fades out over a short time after it appears.</summary>
public class FlashFade : Component
{
    internal float _duration = 0.35f;
    internal float _growTo = 2.2f;
    internal MeshRenderer? _renderer;
    private float _age;
    private Vector3 _baseScale;
    private float _baseAlpha = 1f;

    protected override void OnEnable()
    {
        _age = 0f;
        _baseScale = Transform.LocalScale;
        if (_renderer is not null) _baseAlpha = _renderer.Material.Color.A;
    }

    protected override void Update()
    {
        if (_age >= _duration) return;
        _age += World.Time.DeltaTime;
        float t = Math.Clamp(_age / _duration, 0f, 1f);
        // Goes linearly from 1 to _growTo: with 2.2, halfway through gives 1.6 times the base
        // scale and half the base alpha.
        Transform.LocalScale = _baseScale * (1f + (_growTo - 1f) * t);
        if (_renderer is not null) _renderer.Material.Color = _renderer.Material.Color.WithAlpha(_baseAlpha * (1f - t));
        // Stays off on the next enable unless the caller turns it back on.
        if (t >= 1f && _renderer is not null) _renderer.Enabled = false;
    }
}
