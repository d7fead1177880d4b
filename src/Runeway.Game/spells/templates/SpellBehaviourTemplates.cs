using Runeway.Engine.Core;

namespace Runeway.Game.Spells;

/// <summary>The behaviour objects made for each cast: one spell component on an empty node at the cast point.</summary>
internal static class SpellBehaviourTemplates
{
    public static T Behaviour<T>(GameObject root) where T : SpellComponent, new() => root.AddComponent<T>(s => s._powerPlexer = 1f);

    public static void BuildFire(GameObject root) =>
        root.AddComponent<FireSpellComponent>(s => s._projectileBuilderTemplate = root.World.Templates.Get(SpellTemplates.ProjectileBuilder));

    public static void BuildProjectileBuilder(GameObject root) =>
        root.AddComponent<ProjectileBuilder>(b =>
        {
            b._castingPowerDelta = 0.5f;
            b._targetSpeed = 5f;
        });
}
