namespace Hedgerow.Game.Notification;

/// <summary>The store's free-reward times the reminders are scheduled for (local date and time).</summary>
public interface IFreeRewardTimes
{
    /// <summary>When the free money is ready again.</summary>
    DateTime moneyRewardTime { get; }

    /// <summary>When each free crate is ready again, in list order.</summary>
    IReadOnlyList<DateTime> freeChestRewardTimes { get; }
}
