/*
 * Checks the static DVR properties by reflection and by value: each must return one lasting
 * observable, and the defaults must be those of a game without network. SdkScope.Isolate gives
 * each test its own remote values until Dispose.
 */
using Hedgerow.Game.ABTest;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace Hedgerow.Game.Tests.ABTest;

public sealed class DvrTests : IDisposable
{
    // The remote values read here are this test's own, as each game run's are.
    private readonly IDisposable _sdk = SdkScope.Isolate();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void EveryProperty_GivesTheSameObservable_AndEveryJsonDefaultParses()
    {
        foreach (var property in typeof(DVR).GetProperties())
        {
            var first = property.GetValue(null);
            Assert.Same(first, property.GetValue(null));
            // Relies on each property having a generic type whose first argument is the value
            // type; only strings can hold JSON.
            if (property.PropertyType.GetGenericArguments()[0] != typeof(string)) continue;
            var text = (string)first!.GetType().GetProperty("Value")!.GetValue(first)!;
            // Needs no assertion, since JToken.Parse throws on malformed text and so fails the
            // test.
            if (text.StartsWith('{')) JToken.Parse(text);
        }
        Assert.Equal(typeof(DVR).GetProperties().Length, DVR.Keys.Count);
    }

    [Fact]
    public void DefaultsMatchTheNoNetworkGame()
    {
        Assert.Equal(6, DVR.IsStartLevel.Value);
        Assert.Equal(15, DVR.IsInterval.Value);
        Assert.Equal(13, DVR.LeagueStartLevel.Value);
        Assert.Equal(9, DVR.BaseBuildingStartLevel.Value);
        Assert.False(DVR.EasterEventEnabled.Value);
        Assert.False(DVR.OperationShockwaveEnabled.Value);
        Assert.Equal(1.5, DVR.SkipButtonDelay.Value);
        Assert.Equal(DVR.TeskSdkAdIdApplovinMaxAndroidRvHv.Value, DVR.HvaRvAdunitId.Value);
    }
}
