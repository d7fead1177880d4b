using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>Holds the two ring sprites of a shield's look.</summary>
public class ShieldAppearenceController : Component
{
    public Sprite? runeCircle;
    public Sprite? mainCircle;
}
