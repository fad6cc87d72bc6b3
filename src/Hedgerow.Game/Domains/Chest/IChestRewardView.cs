using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Chest;

/// <summary>One reward tile of a reveal, one kind per reward type.</summary>
public interface IChestRewardView
{
    void Init(IChestRewardData data);
    GameObject GameObject { get; }
    /// <summary>Shows or hides the roulette's highlight.</summary>
    void MarkDouble(bool isMarked);
    /// <summary>Credits the tile's reward once more and shows the doubled amount.</summary>
    void DoubleReward();
}
