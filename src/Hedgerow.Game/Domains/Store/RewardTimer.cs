using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;

namespace Hedgerow.Game.Store;

/// <summary>The countdown of a free tile: the time left while it waits, the ad face once the reward is ready.</summary>
public sealed class RewardTimer : MonoBehaviour
{
    public Text? remainingTimeText;
    /// <summary>What shows with the time text (its plate over the button); none: the text alone.</summary>
    public GameObject? timerView;
    public GameObject? adViewParent;
    public RewardedButton? rewardedButton;

    private Repeater _repeater = new();

    /// <summary>When the reward is ready again (UTC, as the store keeps it).</summary>
    public DateTime RewardTime { get; set; }

    public bool IsWaiting { get; private set; }

    // A fresh repeater ticks on the first frame after a claim enables the timer again.
    protected override void OnEnable() => _repeater = new Repeater();

    protected override void Update()
    {
        if (_repeater.Set(1f)) UpdateView();
    }

    public void UpdateView()
    {
        var remaining = RewardTime - SystemTimer.UtcNow;
        if (remaining > TimeSpan.Zero) SetInactive(remaining);
        else SetActive();
    }

    private void SetInactive(TimeSpan remaining)
    {
        IsWaiting = true;
        rewardedButton?.StopCheck();
        enabled = true;
        if (rewardedButton != null) rewardedButton.Button.interactable = false;
        (timerView ?? remainingTimeText?.gameObject)?.SetActive(true);
        if (remainingTimeText != null) remainingTimeText.text = StoreSystem.FormatRemaining(remaining);
        adViewParent?.SetActive(false);
    }

    private void SetActive()
    {
        IsWaiting = false;
        (timerView ?? remainingTimeText?.gameObject)?.SetActive(false);
        adViewParent?.SetActive(true);
        if (rewardedButton != null)
        {
            rewardedButton.Button.interactable = true;
            rewardedButton.StartCheck();
        }
        // Nothing to count until the next claim starts a cool-down again.
        enabled = false;
    }
}
