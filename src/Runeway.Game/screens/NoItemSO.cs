using Runeway.Game.Economy;

namespace Runeway.Game.Screens;

/// <summary>
/// The placeholder at the end of every list in the shop: always owned, never in the catalogue, so
/// it is never stored and cannot be selected.
/// </summary>
public sealed class NoItemSO : ItemSO
{
    public const string Prefix = "none";

    public override string UniqIDPrefix => Prefix;
}
