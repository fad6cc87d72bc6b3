/*
 * Checks what AnalyticsController hands to its backend, mostly with a RecordingAnalytics in place
 * of the SDK. LevelProgress and CurrentLevelID are static delegates that the tests overwrite, so
 * the recorder must be created first: it remembers the earlier delegates and puts them back on
 * dispose. The last test uses a real run instead and looks at the delegates themselves.
 */
using System.Globalization;
using Hedgerow.Game.Scripts;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Analytics;

public sealed class AnalyticsControllerTests
{
    [Theory]
    [InlineData("de-DE", 3, 4, 0.5f)]
    [InlineData("fr-FR", 1, 3, 0.0f)]
    [InlineData("de-DE", 3, 3, 0.7f)]
    [InlineData("en-US", 3, 3, 0.7f)]
    public void LevelFailed_ReportsTheStepProgressInAnyCulture(string culture, int stepIndex, int stepCount, float expected)
    {
        var previous = CultureInfo.CurrentCulture;
        using var analytics = new RecordingAnalytics();
        try
        {
            // German and French write a decimal comma, which would spoil a progress value that
            // passes through text. The expected values fit the steps already finished over the
            // step count, rounded to one decimal: (3 - 1) / 4 is 0.5, and (3 - 1) / 3 becomes 0.7.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            AnalyticsController.LevelProgress = () => (stepIndex, stepCount);
            AnalyticsController.LevelFailed("Death");
        }
        finally { CultureInfo.CurrentCulture = previous; }

        var (reason, progress) = Assert.Single(analytics.Failed);
        Assert.Equal("Death", reason);
        Assert.NotNull(progress);
        Assert.Equal(expected, progress.Value, 3);
    }

    [Fact]
    public void LevelFailed_WithNoLevelRunning_SendsNoProgress()
    {
        using var analytics = new RecordingAnalytics();
        // Null stands for no running level and must arrive as null, not as a progress of 0.
        AnalyticsController.LevelProgress = () => null;
        AnalyticsController.LevelFailed("Quit");
        Assert.Null(Assert.Single(analytics.Failed).Progress);
    }

    [Theory]
    [InlineData(ResourceFlowType.Sink, "design:CurrencySink:store:free_cash:12")]
    [InlineData(ResourceFlowType.Source, "design:CurrencySource:store:free_cash:12")]
    [InlineData(ResourceFlowType.Undefined, null)]
    public void TrackResourceEvent_SendsTheFlowAndItsCurrencyEvent(ResourceFlowType type, string? design)
    {
        var previous = CultureInfo.CurrentCulture;
        using var analytics = new RecordingAnalytics();
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            AnalyticsController.CurrentLevelID = () => 12;
            AnalyticsController.TrackResourceEvent(type, "Money", 500, 1500, "store", "free_cash", ResourceFlowReason.Other, null);
        }
        finally { CultureInfo.CurrentCulture = previous; }

        Assert.StartsWith("flow:", analytics.Sent[0]);
        // The flow is sent first and the currency event second; an Undefined flow has no currency
        // event, so the list ends after one line.
        if (design == null)
        {
            Assert.Single(analytics.Sent);
            return;
        }
        Assert.Equal(design, analytics.Sent[1]);
        // The score is the amount moved, 500, and not the resulting balance of 1500.
        Assert.Equal(500f, analytics.Designs[0].Dimensions!.Score);
    }

    [Fact]
    public void InARunningLevel_TheDefaultLevelIdAndProgressAreTheChapterManagers_AndGoWithItsEngine()
    {
        using (var run = new Playthrough.GameRun())
        {
            Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 15f), run.Problems());
            var steps = run.Chapters.CurrentLevelController!.StepController!;
            Assert.Equal(run.Chapters.CurrentLevelID, AnalyticsController.CurrentLevelID());
            Assert.Equal((steps.CurrentStepIndex, steps.Steps.Count), AnalyticsController.LevelProgress());
        }

        // The run was disposed with the block above, so the delegates must no longer reach its
        // chapter manager and answer 0 and null.
        Assert.Equal(0, AnalyticsController.CurrentLevelID());
        Assert.Null(AnalyticsController.LevelProgress());
    }
}
