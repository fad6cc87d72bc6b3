/*
 * Puts a stored JSON record for each contest into the prefs, loads it, saves it again and compares
 * the two texts as JSON trees. Records pairs a save key with a text template, Stored fills in the
 * dates and quotes, and Contest builds the system that belongs to the key. Head then reads the
 * loaded state through whichever class it was given. The variables in _v are shared with the
 * contest, so the test can watch the load write the player's profile there.
 */
using Hedgerow.Game.Chest;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Allies;
using Hedgerow.Game.LiveEvents.Headshot;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.LiveEvents;

/// <summary>The contests' records as players' disks hold them: read back whole, and written again member for member.</summary>
public sealed class ContestEventSystemTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Local);
    private static readonly DateTime Last = new(2026, 3, 3, 8, 30, 0, DateTimeKind.Local);
    private readonly GameTestEngine _game = new(startUtc: new DateTime(2026, 3, 3, 9, 0, 0, DateTimeKind.Utc));
    private readonly SaveLoadVariables _v = new();

    /// <summary>
    /// Each case builds one of the two contests, so the other Instance may be null. The contests go
    /// before the engine they were built on.
    /// </summary>
    public void Dispose()
    {
        HeadshotHavocSystem.Instance?.Dispose();
        AlliesChallengeSystem.Instance?.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// The templates use single quotes to stay readable, so no name in them may hold an apostrophe.
    /// </summary>
    private static string Stored(string members) =>
        members.Replace("{LAST}", EventDateTime.Format(Last)).Replace("{START}", EventDateTime.Format(Start)).Replace('\'', '"');

    public static TheoryData<string, string> Records => new()
    {
        {
            HeadshotHavocSystem.SaveKey,
            "{'lastScoreCalculateTime':'{LAST}','players':[{'name':'Ann','iconID':3,'headshotAmount':7,'isReal':false,'minHeadshotsPerHour':1.5,'maxHeadshotsPerHour':2.5},"
            + "{'name':'Kurt','iconID':5,'headshotAmount':4,'isReal':true,'minHeadshotsPerHour':0.0,'maxHeadshotsPerHour':0.0}],"
            + "'operationStartTime':'{START}','isCreated':true,'botBalanceCounter':2}"
        },
        {
            AlliesChallengeSystem.SaveKey,
            "{'lastScoreCalculateTime':'{LAST}','operationStartTime':'{START}','isCreated':true,"
            + "'teams':[{'teamName':'Hedge','teamIconID':1,'teamScore':120,'isReal':true,'difficultyIndex':0},{'teamName':'Team7','teamIconID':4,'teamScore':90,'isReal':false,'difficultyIndex':2}],"
            + "'players':[{'name':'Kurt','iconID':5,'score':60,'isReal':true,'minScorePerHour':0.0,'maxScorePerHour':0.0},{'name':'Mate A','iconID':2,'score':60,'isReal':false,'minScorePerHour':0.0,'maxScorePerHour':0.0}],"
            + "'rewardClaimList':[true,false]}"
        },
    };

    /// <summary>
    /// Any key other than the headshot one builds the allies contest.
    /// </summary>
    private ISystem Contest(string key) => key == HeadshotHavocSystem.SaveKey
        ? new HeadshotHavocBinder(new HeadshotHavocContent(), ["Ann"], _v, new ChestConfig()).Create()
        : new AlliesChallengeBinder(new AlliesChallengeContent(), ["Team7"], ["Mate A"], _v).Create();

    private static (DateTime start, DateTime last, bool created) Head(ISystem contest) => contest switch
    {
        HeadshotHavocSystem h => (h.OperationStartTime, h.LastScoreCalculateTime, h.IsOperationCreated),
        AlliesChallengeSystem a => (a.OperationStartTime, a.LastScoreCalculateTime, a.IsOperationCreated),
        _ => throw new ArgumentException("not a contest", nameof(contest)),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void AStoredRecordLoadsWhole_AndSavesBackMemberForMember(string key, string members)
    {
        var stored = Stored(members);
        _game.Prefs.SetString(key, stored);
        // Blanked first, so that "Kurt" can only come from the loaded record.
        _v.playerName.Value = "";
        var contest = Contest(key);
        contest.LoadData();
        Assert.Equal((Start, Last, true), Head(contest));
        // The profile follows the player's own entry.
        Assert.Equal(("Kurt", 5), (_v.playerName.Value, _v.playerAvatarID.Value));
        // Without this the comparison below would pass on the text put in earlier, even if
        // SaveData wrote nothing.
        _game.Prefs.SetString(key, "");
        contest.SaveData(false);
        var saved = JToken.Parse(_game.Prefs.GetString(key, ""));
        // Member order is ignored, but list order and number kind count: 0.0 saved as 0 would
        // fail.
        Assert.True(JToken.DeepEquals(JToken.Parse(stored), saved), saved.ToString());
    }
}
