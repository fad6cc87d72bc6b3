/*
 * Checks how a batch of JSON variables is spread over typed collections and reaches observables
 * the game already holds. The JSON token type picks the collection, with no conversion between
 * types, and objects are kept as compact text. A variable that is unchanged, invalid or of the
 * wrong type must not disturb the others. Tests that inspect the log install a harness first; the
 * others need only a database.
 */
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;
using TeskDunmo.Parvex;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Parvex;

public sealed class DvrDatabaseTests
{
    private static Dictionary<string, JToken> Vars(string json) =>
        JObject.Parse(json).Properties().ToDictionary(p => p.Name, p => p.Value);

    /// <summary>
    /// The same key lives in both collections independently. JSON 2 is an integer and changes only
    /// the int; 2.0 is a float and changes the double, although the amounts are equal.
    /// </summary>
    [Fact]
    public void IntegerAndFloat_GoToDifferentTypedCollections()
    {
        var db = new DvrDatabase();
        var asDouble = db.Doubles.GetOrCreate("SKIP_BUTTON_DELAY", 1.5);
        var asInt = db.Ints.GetOrCreate("SKIP_BUTTON_DELAY", 0);

        db.Update(Vars("{\"SKIP_BUTTON_DELAY\": 2}"));
        Assert.Equal(1.5, asDouble.Value);
        Assert.Equal(2, asInt.Value);

        db.Update(Vars("{\"SKIP_BUTTON_DELAY\": 2.0}"));
        Assert.Equal(2.0, asDouble.Value);
        Assert.Equal(2, asInt.Value);
    }

    /// <summary>
    /// A quoted "true" is a text token, so it is not parsed into the boolean, which keeps its
    /// default.
    /// </summary>
    [Fact]
    public void QuotedBoolean_StaysInTexts()
    {
        var db = new DvrDatabase();
        var flag = db.Booleans.GetOrCreate("LEAGUE_ENABLED", false);

        db.Update(Vars("{\"LEAGUE_ENABLED\": \"true\"}"));

        Assert.False(flag.Value);
        Assert.Equal("true", db.Strings.GetOrCreate("LEAGUE_ENABLED", "").Value);
    }

    /// <summary>
    /// The two texts differ only in spacing. Comparison is by content, so subscribers stay quiet,
    /// and the stored text has the spaces removed.
    /// </summary>
    [Fact]
    public void DeepEqualObject_DoesNotNotifyAgain()
    {
        var db = new DvrDatabase();
        db.Update(Vars("{\"WEAPON_CONFIG\": {\"a\": 1, \"b\": [1, 2]}}"));
        var config = db.Strings.GetOrCreate("WEAPON_CONFIG", "");
        var changes = 0;
        config.Subscribe(_ => changes++, notifyOnSubscribe: false);

        db.Update(Vars("{\"WEAPON_CONFIG\": {\"a\": 1,   \"b\": [1,2]}}"));

        Assert.Equal(0, changes);
        Assert.Equal("{\"a\":1,\"b\":[1,2]}", config.Value);
    }

    /// <summary>
    /// 99999999999 exceeds the int maximum of 2147483647, so BIG fails and keeps 7. AFTER comes
    /// last in the JSON to show that the loop carries on past both the failure and the null.
    /// </summary>
    [Fact]
    public void BadVariable_IsSkippedAlone_AndRetriedOnTheNextUpdate()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var db = new DvrDatabase();
        var big = db.Ints.GetOrCreate("BIG", 7);
        var after = db.Ints.GetOrCreate("AFTER", 0);
        var nulled = db.Ints.GetOrCreate("NULLED", 3);

        db.Update(Vars("{\"BIG\": 99999999999, \"NULLED\": null, \"AFTER\": 5}"));

        Assert.Equal(7, big.Value);
        Assert.Equal(3, nulled.Value);
        Assert.Equal(5, after.Value);
        Assert.True(harness.Log.Has(LogLevel.Error, "There was an error trying to update DVR database"));
        Assert.True(harness.Log.Has(LogLevel.Warning, "Cannot recognize standard type Null"));
        // A failed value must not be recorded in Raw as if it had been applied; the next update
        // for the key then goes through.
        Assert.False(db.Raw.TryGet("BIG", out _));

        db.Update(Vars("{\"BIG\": 12}"));
        Assert.Equal(12, big.Value);
    }

    [Fact]
    public void ValueOfAnotherType_IsRefusedWithOneWarning_AndTheGameKeepsItsValue()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var db = new DvrDatabase();
        var interval = db.Ints.GetOrCreate("IS_INTERVAL", 30);
        var enemies = db.Strings.GetOrCreate("ENEMY_CONFIG", "{}");

        db.Update(Vars("{\"IS_INTERVAL\": \"abc\", \"ENEMY_CONFIG\": 5}"));
        // Sending the same refused values again must add no further warning, which the
        // Assert.Single checks below verify for each key.
        db.Update(Vars("{\"IS_INTERVAL\": \"abc\", \"ENEMY_CONFIG\": 5}"));

        Assert.Equal(30, interval.Value);
        Assert.Equal("{}", enemies.Value);
        Assert.Single(harness.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"IS_INTERVAL\" is read as a whole number"));
        Assert.Single(harness.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"ENEMY_CONFIG\" is read as a text"));

        // A refusal does not block the key: a later value of the right type is applied to the same
        // observable.
        db.Update(Vars("{\"IS_INTERVAL\": 12}"));
        Assert.Equal(12, interval.Value);
    }
}
