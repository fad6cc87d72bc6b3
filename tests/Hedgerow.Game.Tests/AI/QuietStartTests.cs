/*
 * Plays a GameRun into a level that begins with the alarm off and waits for an enemy to raise it.
 * The stored progression has to be written before the run is built, and the boot must end with the
 * menu loaded before the level is asked for.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.AI;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.AI;

public sealed class QuietStartTests
{
    [Fact]
    public void AQuietLevel_StartsWithoutTheAlarm_AndAnEnemyWhoSeesThePlayerFillsHisMeterAndRaisesIt()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(1, 1));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login is { BootEnded: true, IsMenuLoaded: true }, 30f), run.Problems());
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        var binder = GlobalBinder.Instance!;
        Assert.False(binder.alarm.Value);

        // Latched with |= on each poll, because a meter seen filling earlier may be gone by the
        // time the alarm is raised.
        bool meterShown = false;
        bool raised = run.RunUntil(() =>
        {
            var level = ChapterManager.Instance?.CurrentLevelController;
            if (level != null)
                foreach (var meter in level.GetComponentsInChildren<DetectionEffect>())
                    meterShown |= meter.IsShown && meter.fill is { enabled: true };
            return binder.alarm.Value;
        }, 40f);

        Assert.True(raised, "no enemy saw the player");
        Assert.True(meterShown, "no detection meter was drawn");
    }
}
