namespace Runeway.Game.Economy;

/// <summary>A prize of gems; its price is the number of gems it gives.</summary>
public class CurencyPrizeSO : ItemSO
{
    public const string Prefix = "crncy";

    public override string UniqIDPrefix => Prefix;

    public int Amount => _curencyPrice;
}
