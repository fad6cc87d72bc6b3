/*
 * Exercises SaveLoadManager on an in-memory preference store, from the first run through damaged
 * records, failed commits and grants to playtime. A test seeds the store if it needs old data,
 * starts a GameTestEngine on it, builds the hub and calls Init, which fills the hub's Variables
 * from the records. Changes to those variables reach the store through Save or CommitGrant.
 * SaveCount tells how many commits went out, and CommittedCopy shows what a commit has kept, as
 * opposed to what is only written. The engine has to exist before the hub is used, because the hub
 * is never handed a store.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.SaveLoad;

public sealed class SaveLoadManagerTests
{
    /// <summary>
    /// Several instances append to one shared list, so the order of calls across systems can be
    /// compared as a single sequence. The save flag is part of the entry, as in "save Weapon
    /// False", which pins down the argument as well as the order.
    /// </summary>
    private sealed class RecordingSystem(string name, List<string> calls) : ISystem
    {
        public void LoadData() => calls.Add("load " + name);
        public void SaveData(bool saveImmediately) => calls.Add($"save {name} {saveImmediately}");
    }

    /// <summary>
    /// With no record at all, Init has to supply each value itself. The name pattern allows
    /// Player1000 to Player9999, so a number with a leading zero would fail.
    /// </summary>
    [Fact]
    public void EmptyStore_GivesFirstRunValues()
    {
        using var game = new GameTestEngine();
        var hub = new SaveLoadManager(new SaveLoadVariables());

        hub.Init();

        var v = hub.Variables;
        Assert.Equal(0, v.currentMissionIndex.Value);
        Assert.Equal(0, v.money.Value);
        Assert.Matches("^Player[1-9][0-9]{3}$", v.playerName.Value);
        Assert.Equal(0, v.playerAvatarID.Value);
        Assert.True(v.isMusicOn.Value && v.isSoundOn.Value && v.isVibrationOn.Value);
        Assert.Equal(1f, v.aimSensitivity.Value);
        Assert.False(v.isPowerSaveModeOn.Value);
        Assert.True(v.hasSpecialBulletTutorial.Value && v.hasElementalBulletTutorial.Value);
        // No frame has run since the engine started, so the creation time must equal the start
        // time exactly.
        Assert.Equal(GameTestEngine.StartUtc, hub.PlayTimeData.createTime);
        Assert.Equal(0, hub.PlayTimeData.playtime);
    }

    /// <summary>
    /// The three texts fail in different ways: broken syntax, a member of the wrong type, and valid
    /// JSON that yields no record at all. Each must damage only the player record.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"money":"lots"}""")]
    [InlineData("null")]
    public void UnreadablePlayerRecord_StartsFresh_LogsIt_AndTheOtherRecordsStillLoad(string broken)
    {
        var store = new MemoryPreferenceStore();
        // All three records are seeded before Init, which is where they are read. The other two
        // hold values unlike the first-run ones (mission 8, music off, sensitivity 0.5), so a hub
        // that gave up after the bad record would be noticed.
        store.SetString("player_data", broken);
        store.SetString("progression_data", """{"completedMissionCount":7,"currentMissionIndex":8}""");
        store.SetString("settings_data", """{"isMusicOn":false,"isSoundOn":true,"isVibrationOn":true,"aimSensitivity":0.5,"isPowerSaveModeOn":true}""");
        using var game = new GameTestEngine(store);
        var hub = new SaveLoadManager(new SaveLoadVariables());

        hub.Init();

        Assert.Equal(0, hub.Variables.money.Value);
        Assert.Matches("^Player[0-9]{4}$", hub.Variables.playerName.Value);
        Assert.Equal(8, hub.Variables.currentMissionIndex.Value);
        Assert.Equal(7, hub.Variables.completedMissionCount.Value);
        Assert.False(hub.Variables.isMusicOn.Value);
        Assert.Equal(0.5f, hub.Variables.aimSensitivity.Value);
        // Exactly one error may name the key; the quotation marks keep a longer key such as
        // player_data.unreadable from being counted.
        Assert.Equal(1, game.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("\"player_data\"", StringComparison.Ordinal)));
        // The bad text is kept aside so the first-run record saved over it loses nothing for good.
        Assert.Equal(broken, store.GetString("player_data.unreadable"));
    }

    /// <summary>
    /// One entry each of a whole number, a fraction and raw bytes, none of which the store holds as
    /// text.
    /// </summary>
    public static TheoryData<object> NonTextEntries => new() { 42, 1.5f, new byte[] { 0x7b, 0xff, 0x00 } };

    [Theory]
    [MemberData(nameof(NonTextEntries))]
    public void RecordOfAnotherKind_SurvivesInItsUnreadableCopy(object entry)
    {
        var store = new MemoryPreferenceStore();
        // SetRaw stores the entry under its own type, where SetString could only store text.
        store.SetRaw("player_data", entry);
        using var game = new GameTestEngine(store);
        var hub = new SaveLoadManager(new SaveLoadVariables());

        hub.Init();
        // Changing the money and saving replaces player_data, the moment at which the old entry
        // would be lost if no copy had been made.
        hub.Variables.money.Value = 10;
        hub.Save();

        // The copy is looked up in the committed state, since one that was only written would not
        // survive a restart. It must keep its type too: 42 has to come back as a number, not as
        // "42". Arrays are compared by their elements.
        Assert.Equal(entry, store.CommittedCopy().Raw("player_data.unreadable"));
        Assert.Contains("\"money\":10", store.GetString("player_data"));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("is not a text", StringComparison.Ordinal));
    }

    /// <summary>
    /// A failed commit must not undo the change in memory: the variables stay ahead of the store
    /// until a later save succeeds.
    /// </summary>
    [Fact]
    public void FailedSave_IsToldToThePlayer_AndTheNextSaveCarriesTheChanges()
    {
        var store = new MemoryPreferenceStore();
        using var game = new GameTestEngine(store);
        var hub = new SaveLoadManager(new SaveLoadVariables());
        var told = new List<string>();
        hub.SaveFailed += told.Add;
        hub.Init();

        store.FailSavesWith = new PreferenceStoreException("The save file is locked by another program.");
        // The grant's action still runs and sets the money to 300; only the commit fails, which
        // gives false and passes the exception's message to SaveFailed.
        Assert.False(hub.CommitGrant(() => hub.Variables.money.Value = 300));
        Assert.Equal(["The save file is locked by another program."], told);
        // The committed state has no player record at all, so neither Init nor the failed grant
        // got one through.
        Assert.False(store.CommittedCopy().HasKey("player_data"));

        store.FailSavesWith = null;
        // Nothing is granted again here. Save writes the variables as they stand, so the 300 from
        // the failed grant goes out with it.
        hub.Save();
        Assert.Contains("\"money\":300", store.CommittedCopy().GetString("player_data"));
        // Still one message: the successful save must not raise SaveFailed.
        Assert.Single(told);
    }

    /// <summary>
    /// The record lacks the avatar and has an empty name, and both cases leave the variable as it
    /// was. The record's "gold" member fills goldCurrency.
    /// </summary>
    [Fact]
    public void PlayerRecord_WithoutAvatarAndName_KeepsTheCurrentOnes()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("player_data", """{"money":40,"gold":3,"playerName":""}""");
        using var game = new GameTestEngine(store);
        var vars = new SaveLoadVariables();
        // Set before Init and unlike the first-run values, so that keeping them can be told apart
        // from resetting them.
        vars.playerName.Value = "Sergeant";
        vars.playerAvatarID.Value = 4;

        new SaveLoadManager(vars).Init();

        Assert.Equal(40, vars.money.Value);
        Assert.Equal(3, vars.goldCurrency.Value);
        Assert.Equal("Sergeant", vars.playerName.Value);
        Assert.Equal(4, vars.playerAvatarID.Value);
    }

    [Fact]
    public void CommitsAskedForInsideAGrant_WaitForTheGrantsOwnCommit()
    {
        var store = new MemoryPreferenceStore();
        using var game = new GameTestEngine(store);
        var hub = new SaveLoadManager(new SaveLoadVariables());
        hub.Init();
        // Taken after Init, so that any commit made while loading does not count against the
        // grant.
        int before = store.SaveCount;

        // A crate roll inside a claim saves at once, and a record commits itself; neither may commit half the grant.
        bool saved = hub.CommitGrant(() =>
        {
            hub.Variables.money.Value = 500;
            hub.Save();
            SaveLoadManager.CommitRecord("any", Logger.For<SaveLoadManagerTests>());
            // Save has run by now, yet the committed state must not show the 500, or a crash at
            // this point would leave half a grant on disk.
            Assert.DoesNotContain("500", store.CommittedCopy().GetString(SaveLoadManager.PlayerDataKey));
            // A nested grant joins the outer one: its change is made at once, but its commit waits
            // too.
            hub.CommitGrant(() => hub.Variables.goldCurrency.Value = 7);
            Assert.Equal(before, store.SaveCount);
        });

        // True also shows that the action ran to its end, since its own assertions would otherwise
        // have thrown.
        Assert.True(saved);
        // Save, CommitRecord, the nested grant and the outer grant together come to one commit,
        // and the record it holds carries both the money and the gold.
        Assert.Equal(before + 1, store.SaveCount);
        Assert.Contains("\"money\":500,\"gold\":7", store.CommittedCopy().GetString(SaveLoadManager.PlayerDataKey));
        // After the grant, commits go out at once again.
        SaveLoadManager.CommitRecord("any", Logger.For<SaveLoadManagerTests>());
        Assert.Equal(before + 2, store.SaveCount);
    }

    /// <summary>
    /// The systems are registered as TryWeapon, Weapon, BattlePass but must run as Weapon,
    /// BattlePass, TryWeapon, so the sequence can only come from Order and not from registration.
    /// </summary>
    [Fact]
    public void Save_WritesEverySystemInOrder_ThenCommitsOnce_AndLoadsBack()
    {
        var store = new MemoryPreferenceStore();
        var calls = new List<string>();
        // The block disposes the first engine before a second one opens the same store, as a
        // restart of the game would.
        using (var game = new GameTestEngine(store))
        {
            var hub = new SaveLoadManager(new SaveLoadVariables()) { Order = Hedgerow.Game.Login.GameFeatures.SaveOrder };
            hub.Register("TryWeaponSystem", new RecordingSystem("TryWeapon", calls));
            hub.Register("WeaponSystem", new RecordingSystem("Weapon", calls));
            hub.Register("BattlePassSystem", new RecordingSystem("BattlePass", calls));
            hub.Init();
            hub.Variables.money.Value = 1250;
            hub.Variables.currentMissionIndex.Value = 13;
            hub.Variables.aimSensitivity.Value = 0.75f;
            hub.Variables.playerName.Value = "Kowalski";
            int before = store.SaveCount;

            hub.Save();

            Assert.Equal(before + 1, store.SaveCount);
            Assert.Equal(2, store.GetInt("data_version"));
            // The loads come from Init and the saves from Save. The flag is False for each system
            // because the hub commits once after them all, which the count of one above confirms.
            Assert.Equal(
                ["load Weapon", "load BattlePass", "load TryWeapon", "save Weapon False", "save BattlePass False", "save TryWeapon False"],
                calls);
        }

        using var again = new GameTestEngine(store);
        // This hub has no systems and no Order, so what it reads back comes from the hub's own
        // records alone.
        var reloaded = new SaveLoadManager(new SaveLoadVariables());
        reloaded.Init();
        Assert.Equal(1250, reloaded.Variables.money.Value);
        Assert.Equal(13, reloaded.Variables.currentMissionIndex.Value);
        Assert.Equal(0.75f, reloaded.Variables.aimSensitivity.Value);
        Assert.Equal("Kowalski", reloaded.Variables.playerName.Value);
        Assert.Equal(GameTestEngine.StartUtc, reloaded.PlayTimeData.createTime);
    }

    [Fact]
    public void Register_RefusesANameWithoutASlot()
    {
        using var game = new GameTestEngine();
        var hub = new SaveLoadManager(new SaveLoadVariables()) { Order = Hedgerow.Game.Login.GameFeatures.SaveOrder };
        // The name lacks an "s" and so matches no entry of SaveOrder. It is refused at
        // registration, not later during a save.
        Assert.Throws<ArgumentException>(() => hub.Register("WeaponSytem", new RecordingSystem("x", [])));
    }

    /// <summary>
    /// Starting at 5990, 15 seconds bring the playtime to 6005, past both 5000 and 6000. The first
    /// call reports only the lower threshold, and the second call reports the next one.
    /// </summary>
    [Fact]
    public void PlayTime_SendsOneThresholdEventPerCall()
    {
        using var game = new GameTestEngine();
        var sent = new List<string>();
        var hub = new SaveLoadManager(new SaveLoadVariables()) { TrackAttributionEvent = sent.Add };
        hub.Init();
        hub.PlayTimeData.playtime = 5990;

        game.Host.RunSeconds(15f);
        hub.CalculatePlayTime();
        Assert.Equal(["D0_playtime_more_than_5000"], sent);

        game.Host.RunSeconds(1f);
        hub.CalculatePlayTime();
        Assert.Equal(["D0_playtime_more_than_5000", "D0_playtime_more_than_6000"], sent);
    }

    /// <summary>
    /// The hub is created at 23:00, and 1.5 hours later it is past midnight. The day is compared
    /// when CalculatePlayTime is called, so even the two seconds that ran before midnight are not
    /// counted.
    /// </summary>
    [Fact]
    public void PlayTime_CountsOnlyOnTheCreationDay()
    {
        using var game = new GameTestEngine(startUtc: new DateTime(2026, 3, 2, 23, 0, 0, DateTimeKind.Utc));
        var hub = new SaveLoadManager(new SaveLoadVariables());
        hub.Init();
        game.Host.RunSeconds(2f);
        game.Clock.Advance(TimeSpan.FromHours(1.5));

        hub.CalculatePlayTime();

        Assert.Equal(0, hub.PlayTimeData.playtime);
    }
}
