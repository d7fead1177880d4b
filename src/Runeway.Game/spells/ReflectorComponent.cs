using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Engine.Particles;

namespace Runeway.Game.Spells;

/// <summary>A surface that sends projectiles back; it flashes its effect each time it does.</summary>
public class ReflectorComponent : Component
{
    public const float EffectLifetime = 3f;

    internal Template? _reflectionParticleSystem;

    public void AnounceUsage()
    {
        if (_reflectionParticleSystem is not { } template) return;
        // The effect flashes on the reflector: the template's placement is taken relative to it.
        var effect = Copies.Take(World, template, Transform);
        effect.GetComponent<ParticleEffect>()?.Play(withChildren: true);
        Copies.Remove(World, effect, EffectLifetime);
    }
}
