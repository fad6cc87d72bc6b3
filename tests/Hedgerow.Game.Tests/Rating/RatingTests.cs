/*
 * Tests when the rating prompt is due and how it closes. `RatingSystem` decides from the mission
 * number, the first threshold and the delay added by each "later", while `RatingPage` talks to a
 * scripted review service whose answers the tests queue or hold back. Closing is seen through the
 * flag given to `Show`, which starts true and must turn false whatever the service does.
 */
using Hedgerow.Engine.Platform;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Rating;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Rating;

public sealed class RatingTests : IDisposable
{
    private readonly PageFixture _f = new();
    private readonly IntVariable _mission = new(0);
    private readonly RatingSystem _system;
    private readonly ScriptedReviewService _review;

    public RatingTests()
    {
        // The prompt is due from 3 + 5 × laters: mission 3 at first, 8 after one "later", 13 after
        // two. The theory tests each threshold and the mission just below it.
        _system = new RatingSystem(_mission) { firstRatingPopupLevel = new IntVariable(3), ratingNextLevelDelay = new IntVariable(5) };
        _review = new ScriptedReviewService(_f.Game.Engine);
        _f.Game.Engine.SetService<IReviewService>(_review);
    }

    public void Dispose() => _f.Dispose();

    private (RatingPage page, BoolVariable flag) Open()
    {
        var page = PanelManager.Get<RatingPage>()!;
        page.ratingSystem = _system;
        var flag = new BoolVariable(true);
        page.Show(flag);
        return (page, flag);
    }

    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(0, 3, true)]
    [InlineData(1, 7, false)]
    [InlineData(1, 8, true)]
    [InlineData(2, 12, false)]
    [InlineData(2, 13, true)]
    public void Threshold_MovesByTheDelayForEachLater(int laters, int mission, bool due)
    {
        for (int i = 0; i < laters; i++)
        {
            var (page, flag) = Open();
            page.OnLaterButtonClicked();
            Assert.False(flag.Value);
            _f.Game.RunFrames(20);
        }
        _mission.Value = mission;
        Assert.Equal(due, _system.CanShowRatingPage());
    }

    [Fact]
    public void ACompletedReview_EndsThePromptForGood_AlsoAfterALoad()
    {
        _mission.Value = 10;
        var (page, flag) = Open();
        _f.Game.RunFrames(2);
        page.OnRateButtonClicked();
        _f.Game.RunFrames(5);
        Assert.Equal(1, _review.Requests);
        Assert.Equal(1, _review.Launches);
        Assert.False(flag.Value);

        // Mission 10 is well past the threshold of 3, so only the loaded data can keep this new
        // system from asking.
        var reloaded = new RatingSystem(_mission) { firstRatingPopupLevel = new IntVariable(3) };
        reloaded.LoadData();
        Assert.False(reloaded.CanShowRatingPage());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AReviewError_OpensTheStorePage_ClosesThePromptAndKeepsItDue(bool requestOk, bool forcedOk)
    {
        _mission.Value = 10;
        _review.RequestAnswers.Enqueue(requestOk);
        _review.RequestAnswers.Enqueue(forcedOk);
        // The launch answer is false in each case, so no mix of request answers can complete a
        // review; the prompt must therefore stay due.
        _review.LaunchAnswers.Enqueue(false);
        var (page, flag) = Open();
        _f.Game.RunFrames(2);
        page.OnRateButtonClicked();
        _f.Game.RunFrames(6);

        Assert.Single(_review.OpenedStorePages);
        Assert.False(flag.Value);
        Assert.False(page.View.Visible);
        Assert.True(_system.CanShowRatingPage());
    }

    [Fact]
    public void AReviewServiceThatNeverAnswers_StillLetsThePromptGo()
    {
        _mission.Value = 10;
        _review.Hold = true;
        var (page, flag) = Open();
        page.OnRateButtonClicked();
        // Long enough for two full timeouts in a row, with a second to spare.
        _f.Game.Host.RunSeconds(RatingPage.AnswerTimeout * 2 + 1f);
        Assert.False(flag.Value);
        Assert.True(_system.CanShowRatingPage());
    }
}
