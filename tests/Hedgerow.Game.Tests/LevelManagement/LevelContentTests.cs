/*
 * Loads the shipped content and looks through the levels of all its chapters, the unique ones
 * followed by the looping ones. Prop kinds are judged by building a prop and looking at its
 * components, while prop types and enemies are compared by the names in the level data. The
 * constructor must register models and effects and load the content without errors before a test
 * body runs.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Props;

namespace Hedgerow.Game.Tests.LevelManagement;

// What the shipped levels put in front of a player: a kind that drops out of every level fails here.
public sealed class LevelContentTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GameContent _content;

    public LevelContentTests()
    {
        Hedgerow.Game.Art.Models.ModelLibrary.Register(_game.Engine.Resources);
        Hedgerow.Game.Art.Effects.EffectLibrary.Register();
        _content = GameContent.Load(_game.Engine.Resources);
        // A content error stops every test of the class here, so none of them judges a partly
        // loaded set.
        Assert.Empty(_content.Errors);
    }

    public void Dispose() => _game.Dispose();

    private IEnumerable<ChapterItem> Chapters => _content.Chapters.Config!.uniqueChapters.Concat(_content.Chapters.Config.loopChapters);

    private IEnumerable<(string Path, LevelData Data)> Levels(ChapterItem chapter) =>
        chapter.levels.Select(l => (l.levelPath, _content.Chapters.Levels[l.levelPath]));

    /// <summary>
    /// Enemies come from the steps' spawners and from the base defense's own list; a level without
    /// a base defense adds nothing for the second.
    /// </summary>
    private static IEnumerable<string> EnemyKeys(LevelData level) =>
        level.steps.SelectMany(s => s.enemySpawners).Select(e => e.enemyKey)
            .Concat(level.baseDefense?.enemies.Select(e => e.enemyKey) ?? []);

    // Each prop kind as the fight knows it: by the component that makes the built prop react.
    public static TheoryData<string> PropKinds => new() { "explosive barrel", "toxic barrel", "car", "explosive scenery", "destructible", "hittable prop" };

    /// <summary>
    /// A car and explosive scenery both carry the explosive controller, and only the car's destroy
    /// listener tells them apart. An unknown kind throws, so a misspelt entry in PropKinds cannot
    /// pass unnoticed.
    /// </summary>
    private static bool IsKind(string kind, GameObject prop) => kind switch
    {
        "explosive barrel" => prop.GetComponent<Barrel>() != null,
        "toxic barrel" => prop.GetComponent<ToxicBarrelController>() != null,
        "car" => prop.GetComponent<CarDestroyListener>() != null && prop.GetComponent<ExplosiveEnvironmentController>() != null,
        "explosive scenery" => prop.GetComponent<CarDestroyListener>() == null && prop.GetComponent<ExplosiveEnvironmentController>() != null,
        "destructible" => prop.GetComponent<DestructibleController>() != null,
        "hittable prop" => prop.GetComponent<HittableProp>() != null,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(PropKinds))]
    public void EachPropKind_StandsInAShippedLevel(string kind)
    {
        var built = new Dictionary<string, GameObject?>();
        // The query is lazy: props are built only as the assertion asks for a first match.
        var levels = Chapters.SelectMany(Levels).Where(l => l.Data.props.Any(p =>
        {
            // One prop stands for all of its type, and a null result is remembered too, so no type
            // is built twice.
            if (!built.TryGetValue(p.type, out var prop)) built[p.type] = prop = PropBuilder.Build(p, null);
            return prop != null && IsKind(kind, prop);
        }));
        Assert.NotEmpty(levels);
    }

    [Fact]
    public void EveryPropType_AndEveryEnemyType_IsPlacedSomewhere()
    {
        var all = Chapters.SelectMany(Levels).ToList();
        var props = all.SelectMany(l => l.Data.props).Select(p => p.type).ToHashSet();
        var enemies = all.SelectMany(l => EnemyKeys(l.Data)).ToHashSet();

        // Comparing with an empty list makes a failure print the missing names.
        Assert.Equal([], PropBuilder.Types.Where(t => !props.Contains(t)).ToArray());
        Assert.Equal([], _content.Enemies.Select(e => e.key).Where(k => !enemies.Contains(k)).ToArray());
        Assert.Contains(all, l => l.Data.baseDefense != null);
        Assert.Contains(all, l => l.Data.train != null);
    }

    [Fact]
    public void EveryChapter_BringsTheFlamethrower_ACar_AndExplosiveScenery_AndTheFirstBringsThemEarly()
    {
        // Looping chapters are held to this as well, and each message names the chapter that falls
        // short.
        foreach (var chapter in Chapters)
        {
            var levels = Levels(chapter).ToList();
            Assert.True(levels.Any(l => EnemyKeys(l.Data).Contains("flamethrower_enemy")), $"{chapter.key}: no flamethrower");
            Assert.True(levels.Any(l => l.Data.props.Any(p => p.type == PropBuilder.Car)), $"{chapter.key}: no car");
            Assert.True(levels.Any(l => l.Data.props.Any(p => p.type == PropBuilder.FuelDump)), $"{chapter.key}: no explosive scenery");
        }
        // A new player meets both in the first half of the first chapter, after its opening missions.
        var first = Levels(_content.Chapters.Config!.uniqueChapters[0]).Take(6).ToList();
        // Of the first six levels, the flamethrower must appear in the fourth to sixth and stay
        // out of the first three. The car may stand in any of the six.
        Assert.Contains(first.Skip(3), l => EnemyKeys(l.Data).Contains("flamethrower_enemy"));
        Assert.DoesNotContain(first.Take(3), l => EnemyKeys(l.Data).Contains("flamethrower_enemy"));
        Assert.Contains(first, l => l.Data.props.Any(p => p.type == PropBuilder.Car));
    }
}
