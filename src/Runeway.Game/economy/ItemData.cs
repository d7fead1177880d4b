namespace Runeway.Game.Economy;

/// <summary>
/// What the player has done with one item, kept in its own file. The four public fields are the
/// file's keys, in this order; renaming or reordering them changes every player's saved files.
/// </summary>
public sealed class ItemData
{
    public string? itemID;
    public int videoWached;
    public bool purchased;
    public bool selected;
}
