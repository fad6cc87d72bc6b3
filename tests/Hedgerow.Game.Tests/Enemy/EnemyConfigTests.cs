/*
 * Checks the enemy difficulty values as plain data, without spawning an enemy: choosing a step,
 * copying it, overwriting it from remote JSON and validating the content file. The tests change
 * the config from ThreeSteps in place and then read its steps back. Apply passes the JSON text to
 * EnemyRemoteConfig, and the test engine supplies the log and the content folder. In the remote
 * tests a bad row or field costs no more than itself, and the built-in value stays.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Game.Enemy;
using Newtonsoft.Json;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyConfigTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Every call builds new steps, because the tests change them in place. The values differ from
    /// step to step, so a wrong pick shows.
    /// </summary>
    private static EnemyConfig ThreeSteps() => new()
    {
        key = "default_enemy",
        difficultyStep =
        [
            new() { baseHealth = 100, damage = 10, fireCount = 3, resourcesPath = "Enemies/Rifleman" },
            new() { baseHealth = 200, damage = 20, fireCount = 4, resourcesPath = "Enemies/Rifleman" },
            new() { baseHealth = 300, damage = 30, fireCount = 5, resourcesPath = "Enemies/Rifleman" },
        ],
    };

    /// <summary>
    /// The index is level plus global, capped at the last of three steps: 1 + 1 gives 2, and 2 + 5
    /// = 7 is cut to 2. The last row guards the addition, since two int.MaxValue wrap to -2 in 32
    /// bits and would slip under the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 5, 2)]
    [InlineData(0, int.MaxValue, 2)]
    [InlineData(int.MaxValue, int.MaxValue, 2)]
    public void DifficultyStep_IsTheSumCappedAtTheLastStep(int level, int global, int expected)
    {
        var config = ThreeSteps();
        Assert.Equal(expected, EnemyConfig.DifficultyIndex(level, global, config.difficultyStep.Count));
        // GetStep hands out the config's own step object and not a copy, so a caller that changes
        // it changes the type.
        Assert.Same(config.difficultyStep[expected], config.GetStep(level, global));
    }

    [Fact]
    public void DifficultyStep_OfATypeWithoutStepsIsNone()
    {
        // An empty list has no last step to cap at, so the answer is null and not an exception.
        Assert.Null(new EnemyConfig { key = "empty" }.GetStep(3, 0));
    }

    [Fact]
    public void PrivateCopy_KeepsItsValuesWhenTheTypeChangesAndLeavesThePathOut()
    {
        var config = ThreeSteps();
        var copy = config.GetStep(1, 0)!.CopyForEnemy();
        // Both directions are tried: the change to the copy must leave the type at 20, and the
        // change to the type must leave the copy at 200.
        copy.damage = 99;
        config.difficultyStep[1].baseHealth = 1;

        Assert.Equal(20, config.difficultyStep[1].damage);
        Assert.Equal(200, copy.baseHealth);
        Assert.Equal(4, copy.fireCount);
        Assert.Equal("", copy.resourcesPath);
    }

    private int Apply(string text, params EnemyConfig[] configs) => EnemyRemoteConfig.Apply(text, configs, Logger.For("test"));

    [Fact]
    public void RemoteRow_OutsideTheStepsIsSkippedAndLogged_TheOthersApply()
    {
        var config = ThreeSteps();
        // Remote levels count from 1, so Level 2 lands on index 1, while Level 0 and Level 4 fall
        // on -1 and 3, outside the three steps.
        int changed = Apply("""
            {"EnemyDifficultyList":[{"Key":"default_enemy","Difficulty":[
              {"Level":0,"BaseHealth":9,"Damage":9,"CoverOffWaitDuration":9,"CoverInWaitDuration":9},
              {"Level":4,"BaseHealth":9,"Damage":9,"CoverOffWaitDuration":9,"CoverInWaitDuration":9},
              {"Level":2,"BaseHealth":250,"Damage":25,"CoverOffWaitDuration":1,"CoverInWaitDuration":0.75}]}]}
            """, config);

        // The result counts rows that were applied, not fields: one row set four values here.
        Assert.Equal(1, changed);
        Assert.Equal([100, 250, 300], config.difficultyStep.Select(s => s.baseHealth));
        Assert.Equal(0.75f, config.difficultyStep[1].coverInWaitDuration);
        // The row carries no fire count, so the built-in 4 has to survive.
        Assert.Equal(4, config.difficultyStep[1].fireCount);
        Assert.Equal(2, _game.Log.Count(m => m.Contains("has no step")));
    }

    [Theory]
    [InlineData("""{"Level":1}""")]
    [InlineData("""{"Level":1,"BaseHealth":null,"Damage":null}""")]
    [InlineData("""{"Level":1,"BaseHealth":"lots","Damage":-4,"CoverOffWaitDuration":"x","CoverInWaitDuration":-1}""")]
    [InlineData("""{"Level":1,"BaseHealth":0}""")]
    public void RemoteRow_WithoutUsableValuesKeepsTheBuiltInOnes(string row)
    {
        var config = ThreeSteps();
        // With two dollar signs a single brace is plain JSON text, and only the doubled braces
        // insert the row.
        Apply($$"""{"EnemyDifficultyList":[{"Key":"default_enemy","Difficulty":[{{row}}]}]}""", config);

        var step = config.difficultyStep[0];
        Assert.Equal(100, step.baseHealth);
        Assert.Equal(10, step.damage);
        // ThreeSteps leaves both waits unset, so 2 is the default of a step.
        Assert.Equal(2f, step.coverOffWaitDuration);
        Assert.Equal(2f, step.coverInWaitDuration);
    }

    /// <summary>
    /// The cases go from text that does not parse to single bad entries. The last one reaches the
    /// right key, so each entry of its list must be passed over separately, including the
    /// fractional level.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"EnemyDifficultyList":"no"}""")]
    [InlineData("""{"EnemyDifficultyList":[7,{"Key":3},{"Key":"default_enemy","Difficulty":[null,"x",{"Level":"one"},{"Level":1.5}]}]}""")]
    public void BadText_LeavesTheCurrentValuesAndDoesNotThrow(string text)
    {
        var config = ThreeSteps();
        Assert.Equal(0, Apply(text, config));
        Assert.Equal([100, 200, 300], config.difficultyStep.Select(s => s.baseHealth));
    }

    [Fact]
    public void ContentCheck_ReportsEachBrokenFieldWithItsFile()
    {
        _game.WriteContent(EnemyContent.EnemiesPath, """
            {"enemies":[
              {"key":"a","difficultyStep":[{"baseHealth":0,"fireCount":0,"coverSwapShootLimit":-2,"resourcesPath":""}]},
              {"key":"a","difficultyStep":[{"baseHealth":5,"resourcesPath":"Enemies/A"}]},
              {"key":"b","difficultyStep":[]},
              {"key":"c","difficultyStep":[{"baseHealth":5,"resourcesPath":"Enemies/C"}]}]}
            """);
        var errors = new List<string>();

        var types = EnemyContent.Load(_game.Engine.Resources, errors);

        // The second "a" has sound values but is dropped for its key, although the first "a" is
        // itself rejected. One bad type does not stop the rest, so "c" still loads.
        Assert.Equal(["c"], types.Select(t => t.key));
        Assert.Contains(errors, e => e.Contains("enemies[0].difficultyStep[0].baseHealth"));
        Assert.Contains(errors, e => e.Contains("enemies[0].difficultyStep[0].coverSwapShootLimit"));
        Assert.Contains(errors, e => e.Contains("enemies[1].key") && e.Contains("twice"));
        Assert.Contains(errors, e => e.Contains("enemies[2].difficultyStep: the list is empty"));
        Assert.All(errors, e => Assert.StartsWith(EnemyContent.EnemiesPath, e));
    }
}
