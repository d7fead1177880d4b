using Runeway.Engine.Mathematics;
using Runeway.Game.Core;

namespace Runeway.Game.Screens;

/// <summary>The colour a rarity is shown in: its name on the shop's magic view and the shop's background.</summary>
public sealed record RarityColorData(ItemRarity rarity, Color color)
{
    /// <summary>The shop's colours: slate for common, sky blue for rare, violet for epic, gold for legendary.</summary>
    public static readonly IReadOnlyList<RarityColorData> Shipped =
    [
        new(ItemRarity.Common, new Color(0.78f, 0.84f, 0.92f)),
        new(ItemRarity.Rare, new Color(0.36f, 0.74f, 1f)),
        new(ItemRarity.Epic, new Color(0.8f, 0.46f, 1f)),
        new(ItemRarity.Legendary, new Color(1f, 0.78f, 0.26f)),
    ];
}
