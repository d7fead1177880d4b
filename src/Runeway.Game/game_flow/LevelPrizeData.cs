namespace Runeway.Game.GameFlow;

/// <summary>A level number (zero-based) at which a level prize is due.</summary>
public sealed class LevelPrizeData
{
    public int prizeLevelID;

    public LevelPrizeData() { }

    public LevelPrizeData(int prizeLevelID) => this.prizeLevelID = prizeLevelID;

    public override string ToString() => $"prize at level {prizeLevelID}";
}
