using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>A watch-an-ad offer a widget shows (the ads' button): ready or loading, it calls back once watched.</summary>
public interface IRewardedOffer
{
    GameObject gameObject { get; }

    /// <summary>What a press does once the ad is ready, and the placement it reports.</summary>
    void Init(Action callback, string placementID);

    /// <summary>Starts asking whether an ad is ready, to show the ready or the loading face.</summary>
    void StartCheck();

    void StopCheck();
}
