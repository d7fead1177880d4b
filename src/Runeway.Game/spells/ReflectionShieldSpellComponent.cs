namespace Runeway.Game.Spells;

/// <summary>The shield spell under its own name; its shield template carries the reflector that sends projectiles back.</summary>
public class ReflectionShieldSpellComponent : ShieldSpellComponent
{
    public override string SpellName => "Reflection shield";
}
