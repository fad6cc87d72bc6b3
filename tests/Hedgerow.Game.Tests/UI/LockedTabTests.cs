/*
 * Taps each locked tab of the menu in a run that starts at home, and checks that a toast answers
 * and that the mission page stays selected. The taps go through GameRun.Tap, so a tab that cannot
 * be reached by a finger fails too.
 */
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.UI;

public sealed class LockedTabTests
{
    private static IEnumerable<LineInfoItem> Toasts() => LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>();

    // Early missions lock the agents, the league and (before their missions) other tabs: every locked tab says
    // something when tapped, and the home page stays.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ATapOnALockedTab_AnswersWithAToast_AndStaysOnTheHomePage(int mission)
    {
        using var run = GameRun.AtHome(mission);
        run.Test.RunFrames(30);
        var bar = PanelManager.Get<NavigationBarView>()!;
        // The locks are read from the bar itself; requiring the league among them keeps the loop
        // from passing on an empty list.
        var locked = Enum.GetValues<NavigationBarView.Tab>().Where(t => bar.GetItem(t)!.IsLocked).ToList();
        Assert.Contains(NavigationBarView.Tab.League, locked);

        foreach (var tab in locked)
        {
            // Toasts from earlier taps may still be on screen, so the count has to grow rather
            // than just be above zero.
            int before = Toasts().Count();
            Assert.True(run.Tap(bar.GetItem(tab)!.gameObject), $"{tab} cannot be tapped");
            int frames = 0;
            run.RunUntil(() => ++frames > 3, 1f);
            Assert.True(Toasts().Count() > before, $"a tap on the locked {tab} tab says nothing");
            Assert.Equal((int)NavigationBarView.Tab.Mission, run.Tab);
        }
    }
}
