/*
 * Checks that the play button works once per showing: the onPlay handler calls LockPlay, so a
 * second press does nothing, even after Hide, until Show opens it again.
 */
using Hedgerow.Game.Menu;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Menu;

public sealed class MissionPageTests : IDisposable
{
    private readonly PageFixture _pages = new();

    public void Dispose() => _pages.Dispose();

    [Fact]
    public void ASecondPlayPressWhileTheLevelStarts_StartsNothing_UntilThePageShowsAgain()
    {
        var page = PanelManager.Get<MissionPage>()!;
        int starts = 0;
        page.onPlay = () =>
        {
            starts++;
            page.LockPlay();
        };
        page.Show();

        // The first press counts and locks, the one after Hide is swallowed, and the one after the
        // second Show brings the count to 2.
        page.OnPlayPressed();
        page.Hide();
        page.OnPlayPressed();
        Assert.Equal(1, starts);

        page.Show();
        page.OnPlayPressed();
        Assert.Equal(2, starts);
    }
}
