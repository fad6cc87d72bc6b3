using Hedgerow.Bench;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>
/// The whole game, chapter by chapter, played by the playthrough bench's scripted finger and driver at the fixed
/// step: the first chapter from a new player's training, each later one from a save at its first mission, at the
/// difficulty of the session that won its way there. One class per chapter, so that the chapters play side by side.
/// </summary>
public abstract class ChapterPlaythroughTests(int chapter)
{
    private const int LevelsPerChapter = ShippedLevelTests.LevelsPerChapter;
    private const float MaxSecondsPerMission = 6 * 60;

    protected void PlaysEveryMissionToItsWin()
    {
        int first = chapter * LevelsPerChapter;
        var prefs = new MemoryPreferenceStore();
        if (first > 0) prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(first, first));
        using var run = new GameRun(prefs, newTutorial: first == 0) { AutoCollect = false };
        var script = new ScriptedPlayer(run.Test.Engine);
        var driver = new MissionDriver(run.Systems, script, LevelsPerChapter, MaxSecondsPerMission) { ContinuesSession = true };
        while (!driver.Done)
        {
            driver.BeforeFrame();
            run.Test.RunFrames(1);
            driver.AfterFrame();
        }
        Assert.True(driver.NotWon.Count == 0, $"{driver.NotWon.Count} of {LevelsPerChapter} missions not won:\n{string.Join("\n", driver.NotWon)}");
        Assert.Equal(LevelsPerChapter, driver.Won);
        Assert.Equal(first + LevelsPerChapter, run.Mission);
    }
}

public sealed class NormandyPlaythroughTests() : ChapterPlaythroughTests(0)
{
    [Fact]
    public void ScriptedPlayer_WinsEveryMissionOfTheChapter() => PlaysEveryMissionToItsWin();
}

public sealed class BocagePlaythroughTests() : ChapterPlaythroughTests(1)
{
    [Fact]
    public void ScriptedPlayer_WinsEveryMissionOfTheChapter() => PlaysEveryMissionToItsWin();
}

public sealed class CaenPlaythroughTests() : ChapterPlaythroughTests(2)
{
    [Fact]
    public void ScriptedPlayer_WinsEveryMissionOfTheChapter() => PlaysEveryMissionToItsWin();
}

public sealed class FalaisePlaythroughTests() : ChapterPlaythroughTests(3)
{
    [Fact]
    public void ScriptedPlayer_WinsEveryMissionOfTheChapter() => PlaysEveryMissionToItsWin();
}

public sealed class ArdennesPlaythroughTests() : ChapterPlaythroughTests(4)
{
    [Fact]
    public void ScriptedPlayer_WinsEveryMissionOfTheChapter() => PlaysEveryMissionToItsWin();
}
