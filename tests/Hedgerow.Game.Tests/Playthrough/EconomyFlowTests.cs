/*
 * Wins one mission from a save at mission 9 and follows what the win sets off: progress in the
 * battle pass, a base resource reward, and the base building page that opens and is left again.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.Playthrough;

public sealed class EconomyFlowTests
{
    [Fact]
    public void AWonMissionAfterTheBaseStarts_CountsThePassMissions_PaysBaseResource_AndTheBaseFormIsBuiltOnAndLeft()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(9, 9));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 15f));
        var pass = run.Systems.BattlePass;
        Assert.True(pass.IsActive);
        // The entry is fetched before the level and read again after it, so the pass has to count
        // kills on this same object.
        var kills = pass.availableMissions.First(m => m.key == "kill_enemies_10");

        Assert.True(run.WinAndReturn(), $"the mission was not won and left: {run.Problems()}");

        Assert.True(kills.currentValue > 0, "the level's kills were not counted by the pass");
        Assert.Contains("BaseBuildingPage", run.Systems.UpsellManager.Opened);
        Assert.True(run.Systems.ResultPanel.BaseResourceReward >= 400);
        // The harness holds the build button until the resource is spent, then goes on.
        var page = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.BaseBuilding.BaseBuildingPage>()!;
        // A closed page is not enough: the upsell lock must be free again as well before the flow
        // counts as finished.
        Assert.True(run.RunUntil(() => !page.IsOpen && !run.Systems.UpsellManager.upsellLock.Value, 60f), "the base form was not left");
        // A page that merely opened and closed would pass the wait above; the resource in the base
        // shows that building took place.
        Assert.True(run.Systems.BaseBuilding.currentBaseData.currentResource > 0, $"poured {run.Systems.BaseBuilding.currentBaseData.currentResource}, left {run.Systems.BaseResource.Value}, page open {Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.BaseBuilding.BaseBuildingPage>()?.IsOpen}");
        Assert.Equal("", run.Problems());
    }
}
