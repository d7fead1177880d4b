using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;

namespace Runeway.Game.Spells;

/// <summary>
/// A shot's glow left behind where the shot exploded: once its parent lets go of it, it shrinks
/// away and its sparks stop, instead of hanging in the air until it is removed.
/// </summary>
public class FadeOnDetach : Component
{
    internal float _fadeTime = 0.2f;
    private float _left = -1f;
    private Vector3 _startScale;

    protected override void Update()
    {
        if (Transform.Parent is not null) return;
        if (_left < 0f)
        {
            _left = _fadeTime;
            _startScale = Transform.LocalScale;
            foreach (var effect in GetComponentsInChildren<ParticleEffect>()) effect.Stop(withChildren: false);
        }
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - World.Time.DeltaTime);
        Transform.LocalScale = _startScale * (_fadeTime > 0f ? _left / _fadeTime : 0f);
    }
}
