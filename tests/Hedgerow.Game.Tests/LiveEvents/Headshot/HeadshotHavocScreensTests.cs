/*
 * Checks the headshot contest's bar scale, its in-level counter, the podium entries and the text
 * of the final place. Joined builds a contest that has been loaded, initialised and started inside
 * its window, and the counter tests feed it counter values or end it. The scale, podium and place
 * tests call their classes without a contest. Since a contest is also reachable through the static
 * Instance, Dispose clears it together with the engine after a test.
 */
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Chest;
using Hedgerow.Game.LiveEvents.Headshot;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.LiveEvents.Headshot;

public sealed class HeadshotHavocScreensTests : IDisposable
{
    /// <summary>
    /// One hour after the Wednesday 12:00 opening, so the contest can be joined without moving the
    /// clock.
    /// </summary>
    private static readonly DateTime WednesdayUtc = new(2026, 3, 4, 13, 0, 0, DateTimeKind.Utc);
    private readonly GameTestEngine _game = new(startUtc: WednesdayUtc);
    private readonly SaveLoadVariables _v = new();

    public void Dispose()
    {
        // The scale, podium and text tests create no contest, so Instance may be null here.
        HeadshotHavocSystem.Instance?.Dispose();
        _game.Dispose();
    }

    private HeadshotHavocSystem Joined()
    {
        // Mission index 5 lies past the unlock level of 2 that the built-in text sets.
        _v.currentMissionIndex.Value = 5;
        var chests = new ChestConfig();
        foreach (var key in new[] { "G", "S", "B" }) chests.models.Add(new ChestModel { key = key });
        var content = new HeadshotHavocContent
        {
            rewards = ["G", "S", "B"],
            botConfigs = Enumerable.Range(0, 4).Select(_ => new HeadshotHavocBotConfig()).ToList(),
        };
        var contest = new HeadshotHavocBinder(content, ["Ann", "Ben", "Cid", "Dan", "Eve"], _v, chests).Create();
        contest.ApplyRemoteText(DvrDefaults.HeadshotEventConfigs);
        contest.LoadData();
        contest.Init(null);
        contest.StartOperation();
        return contest;
    }

    [Theory]
    [InlineData(new[] { 40, 10, 10, 0, 0 }, 54f)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 50f)]
    [InlineData(new[] { 100, 100, 100, 100, 100 }, 100f)]
    [InlineData(new[] { 200, 0, 0, 0, 0 }, 280f)]
    public void The_bars_share_a_scale_of_at_least_fifty(int[] amounts, float expected)
    {
        // The cases fit the top score plus half its lead over the mean, with 50 as the floor: 40
        // against a mean of 12 gives 40 + 14 = 54, and 200 against 40 gives 200 + 80 = 280. A
        // level field has no lead, so 100 stays 100.
        Assert.Equal(expected, HeadshotHavocScale.Of(amounts), 3);
    }

    [Fact]
    public void The_leader_is_short_of_full_unless_everybody_is_level()
    {
        float scale = HeadshotHavocScale.Of([40, 10, 10, 0, 0]);
        Assert.Equal(40f / 54f, HeadshotHavocScale.Progress(40, scale), 3);
        Assert.Equal(1f, HeadshotHavocScale.Progress(100, HeadshotHavocScale.Of([100, 100, 100, 100, 100])));
    }

    [Theory]
    // Counter values seen in a level, and the score it leaves.
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 1, 2 }, 2)]
    [InlineData(new[] { 0, 1, 2, 0 }, 2)]
    public void Each_headshot_kill_counts_at_once_and_the_reset_adds_nothing(int[] values, int expected)
    {
        var contest = Joined();
        var counter = new HeadshotHavocLevelCounter(contest);
        Assert.True(counter.Counts);
        // The values are running totals, not gains: 0, 1, 2, 0 climbs by two, and the drop back to
        // 0 takes nothing away.
        foreach (var v in values) counter.OnCounterChanged(v);
        // Nothing waits for the level's end: a lost level keeps what was counted.
        Assert.Equal(expected, contest.playerList.Single(p => p.isReal).headshotAmount);
        Assert.Equal(expected, counter.LevelCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_podium_entry_marks_and_shines_only_the_player(bool isReal)
    {
        var entry = HeadshotHavocRewardPlayerInfo.Create(new Hedgerow.Engine.Objects.GameObject("Podium").transform, System.Numerics.Vector2.Zero, null);
        Assert.False(entry.IsShown);
        entry.Init(null, "<b>Ann</b>", isReal);
        Assert.True(entry.IsShown);
        Assert.Equal("<b>Ann</b>", entry.nameText!.text);
        // With rich text off, tags inside a player's name appear as plain characters and cannot
        // style the label.
        Assert.False(entry.nameText.supportRichText);
        Assert.Equal(isReal ? HeadshotHavocRewardPlayerInfo.PlayerColor : HeadshotHavocRewardPlayerInfo.RivalColor, entry.nameBackground!.color);
        Assert.Equal(isReal, entry.rewardShiny!.isPlaying && entry.rewardShiny.gameObject.activeSelf);
        Assert.Equal(isReal, entry.chestShiny!.isPlaying);
        // The crate's shine plays a second time after its delay.
        _game.RunFrames(40);
        Assert.False(entry.chestShiny.isPlaying);
        _game.RunFrames(10);
        Assert.Equal(isReal, entry.chestShiny.isPlaying);
        entry.Hide();
        Assert.False(entry.IsShown);
    }

    [Fact]
    public void A_contest_not_joined_does_not_count()
    {
        var contest = Joined();
        // The run is joined and then ended before the counter is built, so Counts has to look at
        // the run's state and not merely at whether a contest exists.
        contest.EndOperation();
        Assert.False(new HeadshotHavocLevelCounter(contest).Counts);
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(5, "5th")]
    public void The_end_panel_names_the_final_place(int rank, string text) => Assert.Equal(text, HeadshotHavocEndPanel.RankText(rank));
}
