using Runeway.Engine.Mathematics;
using Runeway.Game.Core;

namespace Runeway.Game.Screens;

/// <summary>A rarity and the colour its name is shown in.</summary>
public sealed class RarityColorData
{
    public ItemRarity rarity;
    public Color color = Color.White;

    public RarityColorData() { }

    public RarityColorData(ItemRarity rarity, Color color)
    {
        this.rarity = rarity;
        this.color = color;
    }

    /// <summary>The colours the screens show the rarities in: plain, blue, violet, gold.</summary>
    public static List<RarityColorData> Defaults() =>
    [
        new(ItemRarity.Common, new Color(0.85f, 0.87f, 0.92f)),
        new(ItemRarity.Rare, new Color(0.36f, 0.7f, 1f)),
        new(ItemRarity.Epic, new Color(0.78f, 0.45f, 1f)),
        new(ItemRarity.Legendary, new Color(1f, 0.74f, 0.2f)),
    ];
}
