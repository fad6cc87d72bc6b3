/*
 * Counts the active sounds that carry the tension key while a GameRun advances, once through to
 * the alarm and once through leaving the level in mid-fill. Both tests start from AtQuietLevel,
 * which hands over a run already playing with the alarm off and leaves its disposal to the caller.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.AI;

// The tension loop of the detection meters, heard in the second mission, which starts quiet.
public sealed class TensionSoundTests
{
    private static GameRun AtQuietLevel()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(1, 1));
        var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login is { BootEnded: true, IsMenuLoaded: true }, 30f), run.Problems());
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        Assert.False(GlobalBinder.Instance!.alarm.Value);
        return run;
    }

    private static int Tensions() => SoundManager.ActiveSounds.Count(s => s.key == EnemyBuilder.TensionSoundKey);

    [Fact]
    public void OneLoopPlaysWhileTheMetersFill_AndNoneIsLeftAfterTheAlarm()
    {
        using var run = AtQuietLevel();
        var binder = GlobalBinder.Instance!;
        int most = 0;
        Assert.True(run.RunUntil(() =>
        {
            // The peak is kept across polls: two overlapping loops would give 2 and a loop that
            // never started 0, and both fail the check for 1.
            most = Math.Max(most, Tensions());
            return binder.alarm.Value;
        }, 40f), "no enemy saw the player");

        Assert.Equal(1, most);
        // A condition that is never true just lets the run advance to its time limit, so the sound
        // has time to end.
        run.RunUntil(() => false, 2f);
        Assert.Equal(0, Tensions());
        Assert.True(ChapterManager.Instance!.IsLevelLoaded);
    }

    [Fact]
    public void LeavingTheLevelWhileAMeterFills_EndsTheLoop()
    {
        using var run = AtQuietLevel();
        Assert.True(run.RunUntil(() => Tensions() > 0, 40f), "no meter started filling");
        // With the alarm still off, it is leaving the level that must end the loop.
        Assert.False(GlobalBinder.Instance!.alarm.Value);

        GameManager.Instance!.BackToMenu();
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded && !run.Chapters.IsLevelLoaded, 30f), run.Problems());
        run.RunUntil(() => false, 2f);
        Assert.Equal(0, Tensions());
    }
}
