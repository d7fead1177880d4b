using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The template of a tutorial place at a part's entry: a trigger as wide as the entry's that starts
/// a little before it, so the kind is being learned (and the spell wheel offers it) by the time the
/// part stops the player, and that ends where the entry's ends, so moving on marks it learned.
/// </summary>
internal static class TutorialPlace
{
    /// <summary>How far before the part's entry the place begins: more than a frame's run and the body's radius.</summary>
    public const float LeadIn = 1.6f;

    /// <summary>Where the part's entry trigger ends (its depth from the entry).</summary>
    public static float EntryDepth => PartRoots.DetectorSize.Z;

    public static Vector3 Size => PartRoots.DetectorSize with { Z = LeadIn + EntryDepth };

    public static void Build(GameObject root)
    {
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = Size;
            c.Center = new Vector3(0f, 0f, (EntryDepth - LeadIn) * 0.5f);
        });
        root.AddComponent<PlayerDetectorTutorial>();
    }

    /// <summary>A place teaching <paramref name="spell"/> at the entry of <paramref name="part"/>.</summary>
    public static PlayerDetectorTutorial Create(World world, Template template, Transform part, SpellType spell)
    {
        var place = world.Instantiate(template, part);
        place.Name = $"TutorialPlace_{spell}";
        place.Transform.LocalPosition = Vector3.Zero;
        var detector = place.GetComponent<PlayerDetectorTutorial>()
            ?? throw new InvalidOperationException($"{template} carries no {nameof(PlayerDetectorTutorial)}.");
        detector._learningSpell = spell;
        return detector;
    }
}
