/*
 * Checks which upsell entries a progression plan yields for a mission and how ProgressionManager
 * plays them. Match is tested directly, on a small JSON plan and on the built-in one, by joining
 * the returned lists into a string. The routines before and after a level run on a coroutine host
 * in the test engine, while RecordingSteps notes which crates were opened instead of showing
 * pages.
 */
using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.RewardCalculation;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.Tests.Upsell;

public sealed class ProgressionManagerTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Two entries share level 5 to show that just the first exact match is used. The loops cover
    /// the three kinds of RepeatLevelCount: 0 matches the start level alone, -1 matches each level
    /// from the start on, and 2 matches every second level from the start.
    /// </summary>
    private const string Plan = """
        {"ProgressionEvents":[
           {"LevelIndex":5,"LevelEnd":["ExactFirst"]},
           {"LevelIndex":5,"LevelEnd":["ExactSecond"]}],
         "LoopProgressionEvents":[
           {"StartLevelIndex":5,"RepeatLevelCount":0,"LevelEnd":["OnlyAtStart"]},
           {"StartLevelIndex":3,"RepeatLevelCount":-1,"LevelEnd":["Always"]},
           {"StartLevelIndex":1,"RepeatLevelCount":2,"LevelEnd":["EveryOther"],"LevelStart":["BeforeEveryOther"]}]}
        """;

    /// <summary>
    /// Mission 5 fits the first exact entry and all three loops, since 5 - 1 is a multiple of 2.
    /// Mission 6 fits only the -1 loop, and mission 2 none: it comes before starts 3 and 5, and 2 -
    /// 1 is odd. Before mission 3 the -1 loop also matches, but it has no LevelStart and so adds no
    /// list.
    /// </summary>
    [Theory]
    [InlineData(5, false, "ExactFirst|OnlyAtStart|Always|EveryOther")]
    [InlineData(7, false, "Always|EveryOther")]
    [InlineData(6, false, "Always")]
    [InlineData(2, false, "")]
    [InlineData(1, false, "EveryOther")]
    [InlineData(0, false, "")]
    [InlineData(3, true, "BeforeEveryOther")]
    public void Matcher_ExactEntryFirstThenLoops(int mission, bool before, string expected)
    {
        var config = new ProgressionConfig();
        config.ApplyProgression(Plan);
        var lists = ProgressionManager.Match(config.RemoteConfig, mission, before);
        // Commas join the names within one list and bars join the lists, so the expected text also
        // fixes their order.
        Assert.Equal(expected, string.Join("|", lists.Select(l => string.Join(",", l))));
    }

    [Theory]
    [InlineData(4, "SmallCrate")]
    [InlineData(6, "SmallCrate")]
    [InlineData(5, "")]
    [InlineData(9, "MediumCrate")]
    [InlineData(19, "MediumCrate")]
    [InlineData(2, "WeaponTutorialCrate")]
    public void BuiltInPlan_CratesAfterTheirMissions(int mission, string expected)
    {
        var lists = ProgressionManager.Match(new ProgressionConfig().RemoteConfig, mission, beforeLevel: false);
        Assert.Equal(expected, string.Join("|", lists.Select(l => string.Join(",", l))));
    }

    /// <summary>
    /// Offers start at mission 3 and return every four missions: 3, 7, 11. Mission 5 lies between
    /// two of them.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(11, true)]
    [InlineData(5, false)]
    public void BuiltInPlan_TryWeaponBeforeEveryFourthFromThree(int mission, bool offered)
    {
        var lists = ProgressionManager.Match(new ProgressionConfig().RemoteConfig, mission, beforeLevel: true);
        Assert.Equal(offered, lists.Any(l => l.Contains("TryWeaponUpsell")));
    }

    [Fact]
    public void BadText_KeepsThePreviousPlan()
    {
        var config = new ProgressionConfig();
        // The text cannot be parsed, so the built-in plan must stay in force; mission 4 still
        // finds its crate there.
        config.ApplyProgression("{not json");
        Assert.NotEmpty(ProgressionManager.Match(config.RemoteConfig, 4, false));
    }

    [Fact]
    public void AfterLevel_UsesTheMissionJustWon_AndSkipsMissingPagesAndUnsafeKeys()
    {
        var config = new ProgressionConfig();
        // Four names cover four outcomes: a key with path parts is skipped, an unknown name is
        // skipped, a crate opens, and a step that returns null is passed over with a log line.
        config.ApplyProgression("""{"ProgressionEvents":[{"LevelIndex":0,"LevelEnd":["../../SecretCrate","Nothing","GoldCrate","TryWeaponUpsell"]}]}""");
        var steps = new RecordingSteps();
        // The mission variable has already moved on to 1 when the level ends, so the entry for
        // LevelIndex 0 is the one that applies.
        var manager = new ProgressionManager(config, new IntVariable(1), steps);

        Assert.True(Run(manager.AfterLevelProgression()));

        Assert.Equal(["crate:GoldCrate:after"], steps.Opened);
        Assert.Equal(["after:GoldCrate"], manager.Shown);
        Assert.Contains(_game.Log.Lines, l => l.Message.Contains("try-a-weapon panel is not part of the game yet"));
    }

    [Fact]
    public void BeforeLevel_CrateStepOpensWithoutTheMenuBar()
    {
        var config = new ProgressionConfig();
        config.ApplyProgression("""{"ProgressionEvents":[{"LevelIndex":3,"LevelStart":["SmallCrate"]}]}""");
        var steps = new RecordingSteps();
        // Before a level the mission variable is used as it stands: 3 matches LevelIndex 3.
        Assert.True(Run(new ProgressionManager(config, new IntVariable(3), steps).BeforeLevelProgression()));
        Assert.Equal(["crate:SmallCrate:before"], steps.Opened);
    }

    /// <summary>
    /// Plays the routine on a new host for three seconds and returns whether it ended in that time.
    /// The flag is set only after the nested routine has finished, so a routine that hangs or
    /// throws gives false.
    /// </summary>
    private bool Run(IEnumerator routine)
    {
        bool done = false;
        IEnumerator Wrap()
        {
            yield return routine;
            done = true;
        }
        new GameObject("Host").AddComponent<RoutineHost>().StartCoroutine(Wrap());
        _game.Host.RunSeconds(3f);
        return done;
    }

    private sealed class RoutineHost : MonoBehaviour;

    private sealed class RecordingSteps : IProgressionSteps
    {
        public List<string> Opened { get; } = new();

        /// <summary>
        /// An empty routine rather than null tells the manager that the crate page exists; it ends
        /// at once, so the next step follows without a wait.
        /// </summary>
        public IEnumerator? Crate(string chestKey, bool afterLevel)
        {
            Opened.Add($"crate:{chestKey}:{(afterLevel ? "after" : "before")}");
            return Empty();
        }

        /// <summary>
        /// Null stands for a step that has no page to show, which the manager must skip without
        /// recording it in Shown.
        /// </summary>
        public IEnumerator? ElementalBullet() => null;
        public IEnumerator? SpecialBullet(int bulletType) => null;
        public IEnumerator? TryWeapon() => null;

        private static IEnumerator Empty() { yield break; }
    }
}
