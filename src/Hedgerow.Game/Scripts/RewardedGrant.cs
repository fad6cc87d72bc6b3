namespace Hedgerow.Game.Scripts;

/// <summary>A grant that hangs on a rewarded ad's answer.</summary>
public static class RewardedGrant
{
    /// <summary>
    /// Shows a rewarded ad and runs the grant on its first successful answer only: an ad layer that answers twice
    /// grants once. <paramref name="showRewarded"/> is the ads service's rewarded call; none answers "not shown".
    /// </summary>
    public static void Once(Action<string, Action<bool>>? showRewarded, string placement, Action grant)
    {
        bool answered = false;
        void OnAnswer(bool success)
        {
            if (answered) return;
            answered = true;
            if (success) grant();
        }
        if (showRewarded == null) OnAnswer(false);
        else showRewarded(placement, OnAnswer);
    }
}
