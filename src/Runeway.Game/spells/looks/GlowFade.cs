/*
 * Lowers a sprite's alpha linearly to zero, starting from the alpha found at each enable; without
 * a SpriteRenderer on the object it does nothing.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>A glow sprite that fades out over a short time after it appears.</summary>
public class GlowFade : Component
{
    internal float _duration = 0.5f;
    private SpriteRenderer? _sprite;
    private float _baseAlpha;
    private float _age;

    protected override void OnEnable()
    {
        _sprite ??= GetComponent<SpriteRenderer>();
        _baseAlpha = _sprite?.Color.A ?? 0f;
        _age = 0f;
    }

    protected override void Update()
    {
        if (_sprite is null || _age >= _duration) return;
        _age += World.Time.DeltaTime;
        // Scaled from the stored alpha, not the current one, so the fade doesn't compound across
        // frames.
        _sprite.Color = _sprite.Color.WithAlpha(_baseAlpha * Math.Max(0f, 1f - _age / _duration));
    }
}
