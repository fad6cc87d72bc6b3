using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Developer;

public sealed class DeveloperPageTests : IDisposable
{
    private readonly PageFixture _pages = new();

    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        _pages.Dispose();
    }

    private DeveloperPage NewPage(IntVariable index)
    {
        var page = DeveloperPage.CreateTemplate().Instantiate(_pages.Canvas.transform).GetComponent<DeveloperPage>()!;
        page.Wire(index);
        return page;
    }

    [Theory]
    [InlineData(69, "NextLevel", 69)]
    [InlineData(68, "NextLevel", 69)]
    [InlineData(0, "PreviousLevel", 0)]
    [InlineData(60, "NextChapter", 60)]
    [InlineData(59, "NextChapter", 69)]
    [InlineData(9, "PreviousChapter", 9)]
    [InlineData(10, "PreviousChapter", 0)]
    public void MissionShortcuts_StayWithinTheSeventyMissions(int start, string action, int expected)
    {
        var index = new IntVariable(start);
        var page = NewPage(index);
        typeof(DeveloperPage).GetMethod(action)!.Invoke(page, null);
        Assert.Equal(expected, index.Value);
    }

    [Fact]
    public void Labels_FollowTheMissionIndex()
    {
        var index = new IntVariable(0);
        var page = NewPage(index);
        index.Value = 23;
        Assert.Equal(("C3", " L4"), (page.infoChapterText!.text, page.infoLevelText!.text));
    }

    [Theory]
    [InlineData(true, 9, false)]
    [InlineData(true, 10, true)]
    [InlineData(false, 10, false)]
    public void TenthPress_OpensThePage_OnlyInADeveloperBuild(bool developer, int presses, bool opens)
    {
        DeveloperMode.Enabled = developer;
        NewPage(new IntVariable(0));
        var button = new GameObject("Dev").AddComponent<DeveloperPageButton>();
        for (int i = 0; i < presses; i++) button.OnClick();
        _pages.Game.RunFrames(20);
        Assert.Equal(opens, PanelManager.Get<DeveloperPage>()!.View.Visible);
    }

    [Fact]
    public void MessagePanel_WithoutBackButton_EndsOnRetryAndStaysShown()
    {
        var panel = MessagePanel.CreateTemplate().Instantiate(_pages.Canvas.transform).GetComponent<MessagePanel>()!;
        var routine = panel.Show(false, null);
        Assert.True(routine.MoveNext());
        Assert.False(panel.cancelButton!.gameObject.activeSelf);
        panel.OnRetryButtonClicked();
        var wait = (Hedgerow.Engine.Routines.WaitUntil)routine.Current!;
        Assert.True(wait.Predicate());
        Assert.False(routine.MoveNext());
        Assert.True(panel.GetComponent<PanelView>()!.Visible);
    }
}
