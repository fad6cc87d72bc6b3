/*
 * Plays a whole level in a full game run to check where the chest room fits between the result and
 * the menu. Saved progress and three keys are written before the game starts, so boot loads them
 * like a returning player's save.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ChestRoom;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.ChestRoom;

public sealed class ChestRoomFlowTests
{
    [Fact]
    public void AWinWithThreeKeys_OpensTheRoomAfterTheResult_AndTheMenuFollowsOnceItIsLeft()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(5, 5));
        prefs.SetString(ChestRoomSystem.SaveKey, "{\"keyAmount\":3,\"keyCollectedMissions\":[4]}");
        using var run = new GameRun(prefs);
        bool roomBeforeMenu = false;
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.PlayLevel());
        Assert.True(run.RunUntil(() =>
        {
            // Sampled on each pass of the wait, since the room has closed again by the time the
            // final condition holds.
            if (PanelManager.IsLoaded<ChestRoomPage>() && PanelManager.Get<ChestRoomPage>()!.View.Visible && !run.Login.IsMenuLoaded) roomBeforeMenu = true;
            return run.Login.IsMenuLoaded && run.Mission == 6 && run.Systems.UpsellManager.Runs.Count > 0;
        }, 120f), run.Problems());

        Assert.True(roomBeforeMenu);
        // The scripted finger spent the three keys on three chests and left without the ad.
        Assert.Equal(0, run.Systems.ChestRoom.playerKeyAmount.Value);
        // Reads the committed copy, so the spent keys must have been saved and not just changed in
        // memory.
        Assert.Contains("\"keyAmount\":0", run.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey));
    }
}
