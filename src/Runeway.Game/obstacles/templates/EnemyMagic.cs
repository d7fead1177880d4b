/*
 * Builds the enemies' magic on first request and then hands out the same object, so the plain and
 * swift casters that EnemyCasterTemplate builds in a world share one instance.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Game.Core;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>The magic enemy casters hold: one attack spell that fires a bolt.</summary>
internal static class EnemyMagic
{
    /// <summary>
    /// Null means not built yet; kept per world because the spell holds templates taken from one
    /// world.
    /// </summary>
    private static readonly WorldLocal<MagicSO?> s_magic = new((MagicSO?)null);

    /// <summary>The world's enemy magic, made once from its templates.</summary>
    public static MagicSO Get(World world)
    {
        if (s_magic.Value is { } magic) return magic;
        var attack = new SpellSO
        {
            _spellType = SpellType.Attack,
            _component = world.Templates.Get(ObstacleTemplates.EnemyAttackSpell),
            _mainConnectedTemplateObject = world.Templates.Get(ObstacleTemplates.EnemyBolt),
            AssetName = "enemy_bolt",
        };
        magic = new MagicSO
        {
            _magicName = "Enemy magic",
            _itemImageColor = ObstacleLook.Hot,
            AssetName = "enemy_magic",
        };
        magic._spellData._attackSpell = attack;
        magic._spellData._attackCircleColor = ObstacleLook.Hot;
        // Stored only when complete: if a template lookup throws, null remains and the next call
        // builds again.
        s_magic.Value = magic;
        return magic;
    }
}
