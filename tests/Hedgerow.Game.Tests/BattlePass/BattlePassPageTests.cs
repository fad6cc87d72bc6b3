/*
 * Drives the battle pass page in a full game run: collecting a finished mission, the experience
 * flying into the steps, and the sparks of a collected reward. OpenWithAMissionToCollect prepares
 * the pass first and shows the page afterwards, then hands the tests the mission's row. The tests
 * click or collect, let a set time of animation pass with Seconds, and read the state shown at
 * that moment, so their waits depend on the page's animation timing.
 */
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.BattlePass;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.BattlePass;

public sealed class BattlePassPageTests : IDisposable
{
    private readonly GameRun _run = GameRun.AtHome(12);

    public void Dispose() => _run.Dispose();

    private BattlePassSystem Pass => _run.Systems.BattlePass;

    private void Seconds(float s) => _run.Test.RunFrames((int)MathF.Ceiling(s * 60f));

    // The pass one point short of its first step, with one mission done and waiting.
    private (BattlePassPage page, BattlePassMissionItem row, int exp) OpenWithAMissionToCollect()
    {
        Assert.True(Pass.IsActive);
        var data = Pass.availableMissions[0];
        int exp = Pass.Content.GetMission(data.key)!.expAmount;
        // One point short means that any experience gained reaches the first step and the surplus
        // spills into the second.
        Pass.currentExp.Value = Pass.GetRequirementExp(0) - 1;
        data.currentValue = data.targetValue;
        // Here claimed marks a mission that reached its target and waits to be collected, not one
        // already paid out.
        data.claimed = true;
        Pass.OnMissionCompleted(data);
        var page = PanelManager.Get<BattlePassPage>()!;
        page.Show();
        Seconds(0.5f);
        Assert.Equal(0, page.CurrentTab);
        var row = page.missionView!.Items.Single(i => i.Data == data);
        return (page, row, exp);
    }

    [Fact]
    public void CollectingAMission_FillsTheStepsFromWhereThePassStood_FlyingTheExperienceIntoEach()
    {
        var (page, row, exp) = OpenWithAMissionToCollect();
        int requirement = Pass.GetRequirementExp(0);

        row.collectButton!.onClick.Invoke();
        _run.Test.RunFrames(3);

        // The steps come up as they stood: the first one point short, not yet reached.
        Assert.Equal(1, page.CurrentTab);
        var steps = page.rewardView!.steps;
        // With a requirement of 5, for example, the line would stand at 4 / 5 = 0.8.
        Assert.Equal((float)(requirement - 1) / requirement, steps[0].progressionLine!.fillAmount, 3);
        Seconds(0.5f);
        Assert.True(page.expFlow!.IsFlowing);
        Assert.Same(steps[0].levelBadge!.transform, page.expFlow.Target);
        Assert.True(Tweens.IsTweening(steps[0].levelBadge!.transform));

        // Then the first step is full, and the rest of the experience goes on into the second.
        Seconds(2.5f);
        Assert.Equal(1f, steps[0].progressionLine!.fillAmount, 3);
        // One point of the mission's experience closes the first step, so exp - 1 is left for the
        // second. The formula holds as long as that rest does not exceed the second requirement.
        Assert.Equal((float)(exp - 1) / Pass.GetRequirementExp(1), steps[1].progressionLine!.fillAmount, 3);
    }

    [Fact]
    public void TheLastMissionCollected_LeavesTheRewardsShown_AndTheFirstWaitingRewardShakes()
    {
        var (page, row, _) = OpenWithAMissionToCollect();
        // A count of 1 makes this mission the last one to collect, the case in which the page must
        // stay on the rewards tab.
        Assert.Equal(1, Pass.claimableTaskCount.Value);

        row.collectButton!.onClick.Invoke();
        Seconds(3.5f);

        Assert.Equal(1, page.CurrentTab);
        var waiting = page.rewardView!.steps.First(s => s.freeItem!.ItemState == PassRewardState.Available);
        Assert.Same(page.rewardView.steps[0], waiting);
        Seconds(1f);
        Assert.True(Tweens.IsTweening(waiting.freeItem!.transform));
        Assert.True(Tweens.IsTweening(waiting.premiumItem!.transform));
    }

    [Fact]
    public void ACollectedReward_FlashesItsSparks_ThenTheyClear()
    {
        var page = PanelManager.Get<BattlePassPage>()!;
        page.Show();
        Seconds(0.5f);
        var item = page.rewardView!.steps[0].freeItem!;
        Assert.Equal(0f, item.claimParticles!.alpha);

        item.Collect();
        // The two waits catch the flash near its peak at 0.3 s and fully faded at 0.7 s.
        Seconds(0.3f);
        Assert.True(item.claimParticles.alpha > 0.9f);
        Seconds(0.4f);
        Assert.Equal(0f, item.claimParticles.alpha, 3);
        Assert.Equal(PassRewardState.Collected, item.ItemState);
    }
}
