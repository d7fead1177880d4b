using Runeway.Engine.Core;

namespace Runeway.Game.Spells;

/// <summary>The player's spell caster; the state machine switches it on while casting. Spells arrive later.</summary>
public class SpellCaster : Component
{
}
