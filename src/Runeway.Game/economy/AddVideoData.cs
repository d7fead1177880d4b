using Runeway.Game.Core;

namespace Runeway.Game.Economy;

/// <summary>Told when a video record is spent.</summary>
public delegate void addVideoDataVoidDelegate(AddVideoData addVideoData);

/// <summary>One watch request: which video of its kind was watched (-1 for none) and whether it has been spent.</summary>
public sealed class AddVideoData
{
    private readonly addVideoDataVoidDelegate? _onUsedAsRewardDelegate;

    public AddVideoData(int id, AddVideoType type, addVideoDataVoidDelegate? onUsedAsReward)
    {
        VideoSessionId = id;
        AddVideoType = type;
        _onUsedAsRewardDelegate = onUsedAsReward;
    }

    public int VideoSessionId { get; }

    public AddVideoType AddVideoType { get; }

    public bool Used { get; private set; }

    public bool CanBeUsed => !Used && VideoSessionId >= 0;

    /// <summary>Spends the record once; false when it was spent before or no video was watched.</summary>
    public bool TryUseAsReward()
    {
        if (Used || VideoSessionId < 0) return false;
        Used = true;
        _onUsedAsRewardDelegate?.Invoke(this);
        return true;
    }

    public override string ToString() => $"{AddVideoType} video {VideoSessionId}{(Used ? " (used)" : "")}";
}
