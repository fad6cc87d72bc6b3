/*
 * Runs a table of reward roads through simulated crashes and compares the saved records as text.
 * The theory takes one road by name, commits its starting state, and plays it once without a crash
 * to learn the valid states. It then starts a new CommittedWorld from each commit that run made
 * and replays the steps that can be redone. Steps get the systems of the world they run in, so the
 * static table can serve many worlds. The helpers below the test bring a race, contest or
 * tournament to a claimable state, or answer an ad by hand.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.BaseBuilding;
using Hedgerow.Game.BattlePass;
using Hedgerow.Game.Chest;
using Hedgerow.Game.ChestRoom;
using Hedgerow.Game.League;
using Hedgerow.Game.LiveEvents.Allies;
using Hedgerow.Game.LiveEvents.Headshot;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Login;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Player;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Soldier;
using Hedgerow.Game.Store;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Weapon;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.SaveLoad;

/// <summary>
/// Every road of the game that grants something, stopped at each of its commits: the game starts again from what that
/// commit left and the player finishes the road. Each commit holds whole grants only, and the finished road has paid
/// everything once, with its cost taken once.
/// </summary>
public sealed class GrantRoadCrashTests
{
    /// <summary>
    /// The mission the player stands at when a road starts. WinMission also uses it to tell whether
    /// the win was already saved.
    /// </summary>
    private const int Mission = 30;

    /// <summary>What the player holds: the wallet, the weapons and agents, the base and the keys.</summary>
    private static readonly string[] Holdings =
    [
        SaveLoadManager.PlayerDataKey, WeaponSystem.SaveKey, SoldierSystem.SaveKey, BaseBuildingSystem.SaveKey, ChestRoomSystem.SaveKey,
    ];

    /// <summary>One grant of a road; <paramref name="Redo"/> is what the player does about it after a restart (none: it is gone).</summary>
    private sealed record Step(Action<GameSystems, CommittedWorld> Run, Action<GameSystems, CommittedWorld>? Redo = null)
    {
        /// <summary>A claim the player can come back to: after a restart it is claimed again, and pays only if still open.</summary>
        public static Step Claim(Action<GameSystems> claim) => new((s, _) => claim(s), (s, _) => claim(s));

        /// <summary>A grant of the moment (an ad's answer, a purchase): after a restart it is gone or done.</summary>
        public static Step Once(Action<GameSystems> grant) => new((s, _) => grant(s));
    }

    /// <summary>
    /// Records names further saves to compare beside the holdings, mostly the one where a system
    /// keeps what was claimed. With it, a reward saved without its claimed mark, or the reverse,
    /// shows as a partial grant.
    /// </summary>
    private sealed record Road(Action<GameSystems>? Setup, Step[] Steps, string[] Records);

    /// <summary>
    /// The overloads differ by the first argument. R(null, step) can only mean this one, since in
    /// the others the second argument is the setup and a Step is not an Action.
    /// </summary>
    private static Road R(Action<GameSystems>? setup, params Step[] steps) => new(setup, steps, []);
    private static Road R(string[] records, Action<GameSystems>? setup, params Step[] steps) => new(setup, steps, records);
    private static Road R(string record, Action<GameSystems>? setup, params Step[] steps) => new(setup, steps, [record]);

    /// <summary>
    /// The replay wins only while the saved index is still 30. Once the win is committed the index
    /// has moved on, and winning again would pay for the next mission. This field must stay above
    /// Roads: static fields are set in the order they are written, and the table would otherwise
    /// take a null step.
    /// </summary>
    private static readonly Step WinMission = new(
        (s, w) => WinLevel(w),
        (s, w) => { if (s.Variables.currentMissionIndex.Value == Mission) WinLevel(w); });

    /// <summary>
    /// No fight is played here, so health is set to 100 of 100 by hand, and the first win and its
    /// replay start from the same player state.
    /// </summary>
    private static void WinLevel(CommittedWorld w)
    {
        var player = PlayerVariables.Current;
        player.basePlayerHealth.Value = 100;
        player.playerHealth.Value = 100;
        w.Chapters.LevelCompleted();
    }

    /// <summary>
    /// Pairs the key with its rewards in the shape the claim methods' chest callback returns. The
    /// draw uses the engine's random numbers, so equal results between runs rest on the Reseed
    /// before each step.
    /// </summary>
    private static (string, IChestRewardData[]?) Roll(GameSystems s, string key) => s.Chests.GetChestReward(key);

    /// <summary>
    /// Setup brings the player to where the road can start, with enough gold, keys or score, and is
    /// not part of what is crashed. Claim is for rewards the player can return to, Once for those
    /// that a restart ends; the choice decides how strict the final check is. A new road that keeps
    /// its own claim state needs that save key as its record.
    /// </summary>
    private static readonly Dictionary<string, Road> Roads = new()
    {
        ["level reward"] = R(SaveLoadManager.ProgressionDataKey, null, WinMission),
        ["wheel"] = R(null, WinMission, Step.Once(s => s.ResultPanel.AddWheelReward(3))),
        ["loot page doubled money"] = R(null, Step.Once(DoubleLootMoney)),
        ["store free crate"] = R(StoreSystem.SaveKey, null, Step.Claim(s => s.Store.ClaimFreeChest(0))),
        ["store free money"] = R(StoreSystem.SaveKey, null, Step.Claim(s => s.Store.ClaimFreeMoney())),
        ["store free gold"] = R(StoreSystem.SaveKey, null, Step.Claim(s => s.Store.ClaimFreeGold())),
        ["store free consumables"] = R(StoreSystem.SaveKey, null, Step.Claim(s => s.Store.ClaimFreeConsumable())),
        ["store bought crate"] = R(s => s.Variables.goldCurrency.Value = 100_000,
            Step.Once(s => s.Store.BuyCrate(s.Store.Content.chestProducts[0]))),
        ["store consumable pack"] = R(s => s.Variables.goldCurrency.Value = 100_000,
            Step.Once(s => s.Store.BuyConsumablePack(s.Store.Content.consumableProducts[0]))),
        ["crate doubling"] = R(null, Step.Once(s => Roll(s, s.Store.Content.freeChests[0].chestKey)), Step.Once(DoubleMoneyTile)),
        ["chest room key crate"] = R(null, Step.Claim(s => s.ChestRoom.CollectKeyCrate(Mission))),
        ["chest room chests and prize"] = R(s => s.ChestRoom.playerKeyAmount.Value = 3,
            Step.Once(s => { s.ChestRoom.GenerateBigPrize(); s.ChestRoom.OpenRandomChest(); }),
            Step.Once(s => s.ChestRoom.OpenRandomChest()),
            Step.Once(s => s.ChestRoom.CollectReward(s.ChestRoom.GenerateBigPrize()))),
        ["chest room more keys"] = R(null, Step.Once(s => s.ChestRoom.GrantRewardedKeys())),
        ["battle pass step"] = R(BattlePassSystem.KEY, s => s.BattlePass.AddExp(1_000_000),
            [.. Enumerable.Range(0, 4).Select(i => Step.Claim(s => ClaimPassStep(s, i, premium: i % 2 == 1)))]),
        ["battle pass mission"] = R(BattlePassSystem.KEY, s => s.BattlePass.availableMissions[0].claimed = true,
            Step.Claim(s => { if (s.BattlePass.availableMissions.FirstOrDefault(m => m.claimed) is { } m) s.BattlePass.ClaimMission(m, isDouble: true); })),
        ["base fill"] = R(s => s.BaseResource.Value = 10_000_000,
            Step.Once(s => s.BaseBuilding.FillCurrentChild(s.BaseBuilding.currentBaseData.key, int.MaxValue))),
        ["base ad resource"] = R(null, Step.Once(s => s.BaseBuilding.AddFreeResource(BaseBuildingPage.FreeResourceAmount))),
        ["league season reward"] = R(LeagueSystem.SaveKey, s => s.League.EndSeason(), Step.Claim(s => s.League.ClaimLeagueReward())),
        ["operation shockwave place"] = R(OperationShockwaveSystem.SaveKey, s => WonRace(s.OperationShockwave!),
            Step.Claim(s => s.OperationShockwave!.ClaimPlaceReward(k => Roll(s, k)))),
        ["flash point place"] = R(FlashPointSystem.SaveKey, s => WonRace(s.FlashPoint!),
            Step.Claim(s => s.FlashPoint!.ClaimPlaceReward(k => Roll(s, k)))),
        ["easter event place"] = R(EasterEventSystem.SaveKey, s => WonRace(s.EasterEvent!),
            Step.Claim(s => s.EasterEvent!.ClaimPlaceReward(k => Roll(s, k)))),
        ["race catch-up"] = R(FlashPointSystem.SaveKey, s => s.FlashPoint!.StartOperation(),
            Step.Once(s => { s.FlashPoint!.playerList.First(p => !p.isReal).completedLevelAmount = 3; s.FlashPoint.JumpPlayerToFirst(); })),
        ["headshot contest rank"] = R(HeadshotHavocSystem.SaveKey, s => WonContest(s.HeadshotHavoc!),
            Step.Claim(s => s.HeadshotHavoc!.ClaimRankReward(k => Roll(s, k)))),
        ["headshot contest catch-up"] = R(HeadshotHavocSystem.SaveKey, s => s.HeadshotHavoc!.StartOperation(),
            Step.Once(s => s.HeadshotHavoc!.JumpPlayerToFirst())),
        ["team tournament rank"] = R(AlliesChallengeSystem.SaveKey, s => JoinTournament(s, score: 1_000_000),
            Step.Claim(s => s.AlliesChallenge!.ClaimRankReward(_ => true, s.WeaponSystem.AddWeapon, k => Roll(s, k)))),
        ["team tournament strip"] = R(AlliesChallengeSystem.SaveKey, s => JoinTournament(s, score: 1_000_000),
            Step.Claim(s => ClaimStrip(s, 0)), Step.Claim(s => ClaimStrip(s, 1))),
        ["team tournament catch-up"] = R(AlliesChallengeSystem.SaveKey, s => JoinTournament(s, score: 0),
            Step.Once(s => s.AlliesChallenge!.AddCatchUpScore())),
        ["rewarded ad"] = R(null, Step.Once(WatchAdForAgent)),
    };

    /// <summary>
    /// Only the names are handed to xUnit, and the test looks the road up again, because a Road
    /// holds delegates, which cannot be serialized as test data.
    /// </summary>
    public static TheoryData<string> RoadNames() => new(Roads.Keys);

    [Theory]
    [MemberData(nameof(RoadNames))]
    public void ACrashAtAnyCommitOfTheRoad_NeitherPaysTwiceNorLosesNorRefunds(string name)
    {
        var road = Roads[name];
        string[] keys = [.. Holdings, .. road.Records];

        // The player is at the road's start, with that state committed.
        var first = new MemoryPreferenceStore();
        // Progress is written before any system starts, so the first world loads mission 30 as an
        // ordinary saved game.
        first.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(Mission, Mission));
        first.Save();
        MemoryPreferenceStore start;
        using (var w = new CommittedWorld(first))
        {
            road.Setup?.Invoke(w.Systems);
            // Some setups only change fields in memory, so this save has to carry them to the
            // store. The copy is taken before the world is disposed.
            w.Systems.SaveLoadManager.Save();
            start = w.Prefs.CommittedCopy();
        }

        // The road without a crash: each grant is committed as it is made, and after each the holdings are whole.
        var wholes = new List<string> { Holding(start, keys) };
        List<MemoryPreferenceStore> commits;
        // The world gets a copy, so that start keeps its state and can serve as the first crash
        // point below.
        using (var w = new CommittedWorld(start.CommittedCopy()))
        {
            w.Commits.Clear();
            foreach (var step in road.Steps)
            {
                // Seeding before each step, not once per run, keeps draws equal in the replay,
                // where an earlier step may be skipped or draw less.
                w.Reseed();
                step.Run(w.Systems, w);
                // The order matters: the committed state is read first, then everything is saved.
                // If the step left a change only in memory, the full save writes it and the two
                // texts differ.
                string committed = Holding(w.Prefs.CommittedCopy(), keys);
                w.Systems.SaveLoadManager.Save();
                Assert.True(committed == Holding(w.Prefs, keys), $"{name}: a grant is not committed as it is made\n{committed}");
                wholes.Add(committed);
            }
            // Commit 0 is the start itself, a crash before the first step; commits made by the
            // saves in the loop count as well.
            commits = [start, .. w.Commits];
        }
        // Guards against an empty road: if nothing were granted, all states would be equal and the
        // checks below would pass without testing anything.
        Assert.NotEqual(wholes[0], wholes[^1]);

        // A crash at each commit: what it left holds whole grants, and the road finished from there pays what the
        // uncrashed road paid (or, after a grant of the moment, what was paid up to it).
        for (int n = 0; n < commits.Count; n++)
        {
            // The state is checked as the crash left it, before any system has loaded it and could
            // change it.
            Assert.True(wholes.Contains(Holding(commits[n], keys)), $"{name}: commit {n} holds part of a grant\n{Holding(commits[n], keys)}");
            using var w = new CommittedWorld(commits[n].CommittedCopy());
            foreach (var step in road.Steps)
            {
                w.Reseed();
                // Claims that were already paid are made again on purpose, and the system itself
                // must refuse them. After a crash behind the first strip tile, the replay claims
                // both tiles and only the second may pay.
                step.Redo?.Invoke(w.Systems, w);
            }
            string finished = Holding(w.Prefs.CommittedCopy(), keys);
            // If all steps can be redone, the result must equal the last whole state. Otherwise an
            // earlier one will do: for the wheel, a crash before the win replays the win but not
            // the wheel's reward, and so ends at the state after step one.
            if (road.Steps.All(s => s.Redo != null))
                Assert.True(wholes[^1] == finished, $"{name}: finished after a crash at commit {n}, the road paid otherwise\n{finished}\nnot\n{wholes[^1]}");
            else Assert.True(wholes.Contains(finished), $"{name}: finished after a crash at commit {n}, the road holds part of a grant\n{finished}");
        }
    }

    /// <summary>
    /// Compares the stored text itself, so any changed field counts, not just amounts. A record
    /// holding something that differs from run to run would fail here; the world's fixed start time
    /// and the reseeding help to keep runs equal.
    /// </summary>
    private static string Holding(MemoryPreferenceStore store, string[] keys) =>
        string.Join("\n", keys.Select(k => $"{k}={store.Raw(k)}"));

    /// <summary>
    /// Builds the page without its scene, so what it needs is wired by hand. commitGrant must be
    /// set, as the test expects the money in the committed store as soon as the ad has paid. The ad
    /// is asked for before WatchAd answers it.
    /// </summary>
    private static void DoubleLootMoney(GameSystems s)
    {
        var go = new GameObject("Loot");
        go.AddComponent<Hedgerow.Game.UI.PanelSystem.PanelView>();
        var page = go.AddComponent<LootPage>();
        page.adsSystem = s.Ads;
        page.money = s.Variables.money;
        page.commitGrant = s.SaveLoadManager.CommitGrant;
        page.ShowLoots("", null, [new MoneyLootData(500, true)]);
        page.CollectMultipliedMoneyReward();
        WatchAd(s, LootPage.DoublePlacement);
    }

    /// <summary>
    /// Answers an ad as watched to the end: rewarded first, then closed. The request must already
    /// be open, and the placement must be the one it was made for.
    /// </summary>
    private static void WatchAd(GameSystems s, string placement)
    {
        var rv = new AdInfo("rv", AdType.RewardedVideo, AdPlacementType.Default);
        s.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, placement), rv);
        s.Ads.OnRewardedVideoAdClosedEvent(rv);
    }

    /// <summary>
    /// Stands for a crate's money tile of 700; DoubleReward is called directly, with no ad in
    /// between.
    /// </summary>
    private static void DoubleMoneyTile(GameSystems s)
    {
        var view = new GameObject("Tile").AddComponent<ChestCurrencyRewardItemView>();
        view.chestSystem = s.Chests;
        view.Init(new CurrencyRewardData(CurrencyType.Money, 700));
        view.DoubleReward();
    }

    /// <summary>
    /// Passes the type the pass shows for this reward, looked up again on each call, so a replay
    /// uses the restarted system's own value. The road claims steps 0 and 2 as free and 1 and 3 as
    /// premium.
    /// </summary>
    private static void ClaimPassStep(GameSystems s, int step, bool premium)
    {
        var pass = s.BattlePass;
        var reward = premium ? pass.passModelList[step].premiumReward : pass.passModelList[step].freeReward;
        pass.ClaimStepReward(step, premium, pass.ShownType(reward));
    }

    /// <summary>
    /// StartOperation comes first, as the player list and current league are read after it. The
    /// player gets the full level goal and the rivals 0, which leaves no doubt about first place.
    /// </summary>
    private static void WonRace(RaceEventSystem race)
    {
        race.StartOperation();
        foreach (var p in race.playerList) p.completedLevelAmount = p.isReal ? race.CurrentLeague!.levelGoal : 0;
    }

    private static void WonContest(HeadshotHavocSystem contest)
    {
        contest.StartOperation();
        // Only the player's count is set; the rivals keep what StartOperation gave them, and a
        // million is meant to beat them all.
        contest.playerList.First(p => p.isReal).headshotAmount = 1_000_000;
    }

    /// <summary>
    /// The steps depend on each other: the player's team must exist before joining, and the rank is
    /// worked out again because the score is written directly. A score of 0 leaves room for the
    /// catch-up road. A failed join stops the test here with its own message, not later as a
    /// puzzling claim.
    /// </summary>
    private static void JoinTournament(GameSystems s, int score)
    {
        var t = s.AlliesChallenge!;
        t.GeneratePlayersTeam();
        Assert.True(t.StartOperation(0, "Team"), "the tournament could not be joined");
        t.PlayerTeam!.teamScore = score;
        t.CalculatePlayerTeamRank();
    }

    private static void ClaimStrip(GameSystems s, int tile)
    {
        var t = s.AlliesChallenge!;
        var v = s.Variables;
        // The tournament decides whether the tile is open, and this callback does the paying. A
        // replay of a claimed tile must therefore not reach it, or the amounts would be added
        // twice. A type other than the three named is opened as a chest by its key.
        t.ClaimProgressReward(tile, r =>
            {
                if (r.type == AlliesChallengeRewardModel.Type.Money) v.money.Value += r.amount;
                else if (r.type == AlliesChallengeRewardModel.Type.Gold) v.goldCurrency.Value += r.amount;
                else if (r.type == AlliesChallengeRewardModel.Type.Consumable) s.Consumables.AddItem(r.key, r.amount);
                else Roll(s, r.key);
            });
    }

    /// <summary>
    /// The request and the answer use the same placement, and the upgrade runs only as the grant of
    /// that ad. Taking the first agent makes the road raise the same one in each world.
    /// </summary>
    private static void WatchAdForAgent(GameSystems s)
    {
        var agent = s.Soldiers.soldierModels[0].key;
        // As the agent's upgrade block asks it: one level for the ad's answer.
        Hedgerow.Game.Scripts.RewardedGrant.Once(s.Ads.ShowCustomReward, SoldierSystem.UpgradePlacement, () => s.Soldiers.Upgrade(agent));
        WatchAd(s, SoldierSystem.UpgradePlacement);
    }
}
