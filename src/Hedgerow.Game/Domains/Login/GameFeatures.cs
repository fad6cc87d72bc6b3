/*
 * Keeps one table of the game's features and derives from it the orders in which other code works.
 * Each row in All holds functions that are handed the run's GameSystems; most Build functions
 * store the system they make there, where later rows and the row's own pop-up, flight and finger
 * functions find it again. SaveOrder and RemoteOrder are worked out from names and numbers alone,
 * so they need no built system. PopUpsOf and FlightsOf do call into the rows, so they belong after
 * the builds, while Fingers and PagesOf only pick out what the rows hold. The private helpers at
 * the end write the parts that the races, contests and ladders share.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Armory;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Rating;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Upsell;
using Hedgerow.Game.Weapon;
using static Hedgerow.Game.ABTest.RemoteStep;
using static Hedgerow.Game.LiveEvents.PagePresses;
using static Hedgerow.Game.Login.PagePass;

namespace Hedgerow.Game.Login;

/// <summary>
/// The features of the game, one row each, in the order their systems are built (a row may use the systems of the
/// rows above it). The save hub's orders, the remote fan-out's steps, the page templates and the scripted finger
/// are read from here; a new feature is a folder and a row.
/// </summary>
public static class GameFeatures
{
    /// <summary>
    /// Static initialisers run from top to bottom, and SaveOrder and RemoteOrder below read this
    /// list, so it has to stay above them; moved under them it would still be null when they run.
    /// Creating the list builds no system: the rows only hold functions, which run once a
    /// GameSystems is passed in. Moving a row changes the build order but not the save, remote,
    /// pop-up or finger turns, which come from the numbers in the row.
    /// </summary>
    public static readonly IReadOnlyList<GameFeature> All =
    [
        new()
        {
            // The numbers are independent of the row's place in the list. This system is built
            // first and is first to load and to save, yet it takes its remote values second in its
            // step, because WeaponSystem holds place 1 there. Two equal numbers would not fail:
            // the sort is stable, so they would fall back to list order.
            Name = "SoldierSystem", Saves = (1, 1), Remote = (BeforeReloadSwitch, 2),
            Build = s => s.Soldiers = new Soldier.SoldierSystem(s.Content.Agents, s.Variables.money, s.Variables.goldCurrency, s.Variables.currentMissionIndex)
            {
                CommitAll = s.SaveLoadManager.Save,
            },
            Pages = [FeaturePage.Of(nameof(Soldier.SoldierPage), Soldier.SoldierPageTemplate.Create, Left)],
        },
        new()
        {
            Name = "WeaponSystem", Saves = (2, 2), Remote = (BeforeReloadSwitch, 1),
            Build = s =>
            {
                // The table may be null, and that is not fatal here: the error is logged and the
                // system is still built, with no weapons and a fill rate of 1. Rows further down
                // pass s.WeaponSystem to their constructors, so returning null from this row would
                // hand them a null system.
                var weapons = s.Content.Weapons;
                if (weapons == null) Logger.For<GameSystems>().Error("The weapon table cannot be used; the game runs without weapon definitions");
                // Kept in a local because the level function below captures it and reads the
                // mission index on each call, not once at build time. The index counts from 0 and
                // the level number from 1, so index 0 is reported as level 1 and index 9 as level
                // 10.
                var v = s.Variables;
                s.WeaponSystem = new WeaponSystem(weapons?.weapons ?? new List<WeaponModel>(), v.money, weapons?.weaponUnlockFillRate ?? 1)
                {
                    TrackAttributionEvent = s.Analytics.TrackAttributionEvent,
                    CurrentLevelID = () => v.currentMissionIndex.Value + 1,
                };
                // The delegate is bound to the save manager that stands on the run while this row
                // builds. The manager therefore has to be there before the rows are built, and one
                // put in its place later would not be the one called. The same holds for the
                // CommitGrant assignments in the rows below.
                s.WeaponSystem.CommitAll = s.SaveLoadManager.Save;
                return s.WeaponSystem;
            },
            Pages =
            [
                FeaturePage.Of(nameof(ArmoryPage), ArmoryPageTemplate.Create, Left),
                FeaturePage.Of(nameof(WeaponUnlockPage), WeaponUnlockPage.CreateTemplate, Tapped),
            ],
            // The weapon unlock offer is passed by: continue after a free unlock, else skip.
            Finger = _ => Open<WeaponUnlockPage>() is { } unlock ? Active(unlock.continueButton) ?? Active(unlock.skipItButton) : null,
            FingerAt = 2,
        },
        new()
        {
            Name = "TryWeaponSystem", Saves = (14, 9), Remote = (AfterElementalSwitch, 5),
            Build = s => s.TryWeaponSystem = new TryWeaponSystem(s.WeaponSystem),
            Pages = [FeaturePage.Of(nameof(TryWeaponPanel), TryWeaponPanel.CreateTemplate, Tapped)],
            // The try-a-weapon offer before a level is declined where it can be.
            Finger = _ => PanelManager.IsLoaded<TryWeaponPanel>(nameof(TryWeaponPanel)) && PanelManager.Get<TryWeaponPanel>()?.PassButton() is { } pass
                && pass.gameObject.activeInHierarchy ? pass.gameObject : null,
            FingerAt = 12,
        },
        new()
        {
            Name = "UpgradeSuggestionSystem", Remote = (BeforeReloadSwitch, 5),
            Build = s =>
            {
                // Only the lookup of levels is taken here; the function below searches it each
                // time it is asked. A path that has no level gives null, the same answer as a
                // level without a suggested weapon.
                var levels = s.Content.Chapters.Levels;
                // Takes the weapon system as it stands on the run at this moment, so the
                // WeaponSystem row must remain above this one. The mission index is handed over as
                // the variable itself, not as a number, so later missions are seen through it.
                return s.UpgradeSuggestion = new UpgradeSuggestion.UpgradeSuggestionSystem
                {
                    chapterRules = s.ChapterRules,
                    weaponSystem = s.WeaponSystem,
                    currentMissionIndex = s.Variables.currentMissionIndex,
                    suggestionWeapon = path => levels.TryGetValue(path, out var level) ? level.SuggestionWeapon : null,
                };
            },
            Pages = [FeaturePage.With(nameof(UpgradeSuggestion.UpgradeSuggestionPage), s => UpgradeSuggestion.UpgradeSuggestionPage.CreateTemplate(s.WeaponSystem), Left)],
        },
        new()
        {
            Name = "AdsSystem", Remote = (BeforeReloadSwitch, 3),
            Build = s => s.Ads = new AdsSystem(s.AdsSource, s.AdsInitialization, s.Banner) { currentMissionIndex = s.Variables.currentMissionIndex },
        },
        new() { Name = "SlowMotionController", Remote = (BeforeElementalSwitch, 3), Build = s => s.SlowMotion },
        new()
        {
            Name = "ConsumableSystem", Remote = (BeforeElementalSwitch, 1),
            Build = s => s.Consumables = new Consumable.ConsumableSystem(s.Variables.grenadeAmount, s.Variables.reviveKitAmount),
        },
        new()
        {
            Name = "ChestSystem", Remote = (AfterElementalSwitch, 3),
            Build = s => s.Chests = new Chest.ChestSystem(s.Content.Chests, s.WeaponSystem, s.Consumables, s.Variables.money, s.Variables.goldCurrency, s.BaseResource)
            {
                CommitGrant = s.SaveLoadManager.CommitGrant,
            },
            Pages = [FeaturePage.Of(nameof(Chest.ChestPage), Chest.ChestPageTemplate.Create, Tapped)],
            Templates = Chest.ChestRewardItems.Register,
            // A crate is collected once its buttons are up, without the ad.
            Finger = _ => Open<Chest.ChestPage>() is { ButtonsReady: true } chest ? Active(chest.collectButton) : null,
            FingerAt = 4,
        },
        new()
        {
            Name = "BaseBuildingSystem", Saves = (5, 5), Remote = (AfterElementalSwitch, 1),
            PopUp = s =>
            {
                // Read when the pop-up step is made, not when the row is declared, so it finds the
                // system only if Build has already run. That PopUp is written above Build in this
                // row has no effect on when either is called.
                var bases = s.BaseBuilding;
                // The check is passed as a function, so the queue can ask again after each level
                // and get the current answer instead of the one from the moment the step was made.
                return UpsellSteps.BaseBuilding(() => bases.IsCanBuild);
            },
            PopUpAt = 3,
            Build = s =>
            {
                // Crates for finished bases are rolled by the chest system, whose method is bound
                // here, so the ChestSystem row has to come first. The local is there for the
                // callback set below, which must refer to the system made in this build.
                var bases = s.BaseBuilding = new BaseBuilding.BaseBuildingSystem(s.Content.BaseBuilding, s.BaseResource, s.Variables.currentMissionIndex)
                {
                    rollChest = s.Chests.GetChestReward,
                    CommitGrant = s.SaveLoadManager.CommitGrant,
                };
                // The two systems need each other: bases roll crates through the chest system, and
                // the chest system asks whether base building is active. The chest system is built
                // first, without that answer, and gets it here. It is a function, so a change of
                // IsActive, for instance through remote values, is seen at the next call.
                s.Chests.baseBuildingActive = () => bases.IsActive;
                return bases;
            },
            Pages = [FeaturePage.Of(nameof(BaseBuilding.BaseBuildingPage), BaseBuilding.BaseBuildingPageTemplate.Create, Held)],
        },
        new()
        {
            Name = "StoreSystem", Saves = (3, 3), Remote = (BeforeReloadSwitch, 4),
            Build = s =>
            {
                // Needs the chest and consumable systems from the rows above. The BattlePassSystem
                // row in turn reads hasNoAds from this store, so this row has to stay between
                // them.
                s.Store = new Store.StoreSystem(s.Content.Store, s.Chests, s.Consumables, s.Variables.money, s.Variables.goldCurrency)
                {
                    CommitGrant = s.SaveLoadManager.CommitGrant,
                };
                // The notifications are not built by a row of this table; they already stand on
                // the run and are given the store as soon as it exists. Leaving this out would
                // leave them without this run's store.
                s.Notifications.storeSystem = s.Store;
                return s.Store;
            },
            Pages = [FeaturePage.Of(nameof(Store.StorePage), Store.StorePageTemplate.Create, Left)],
        },
        new()
        {
            Name = "ChestRoomSystem", Saves = (6, 6), Remote = (AfterElementalSwitch, 2),
            Build = s =>
            {
                s.ChestRoom = new ChestRoom.ChestRoomSystem(s.WeaponSystem, s.Variables, s.Variables.reviveKitAmount) { CommitGrant = s.SaveLoadManager.CommitGrant };
                // Adds the authored pictures to the new system's own list and leaves the list in
                // the content as it was, so building another run from the same content does not
                // pile up entries. ChestRoomIcons is present even when its table could not be
                // read, because loading puts a default object in its place.
                s.ChestRoom.rewardIconConfig.AddRange(s.Content.ChestRoomIcons.rewardIconConfig);
                return s.ChestRoom;
            },
            Pages =
            [
                FeaturePage.Of(nameof(ChestRoom.ChestRoomPage), ChestRoom.ChestRoomPageTemplate.Create, Tapped),
                FeaturePage.Of(nameof(ChestRoom.ChestRoomPageButton), ChestRoom.ChestRoomPageButton.CreateTemplate, Left),
                FeaturePage.Of(nameof(ChestRoom.KeyLootView), ChestRoom.KeyLootView.CreateTemplate, Left),
            ],
            // Every key opens a chest, a prize is taken, then the room is left without the ad.
            Finger = _ => Open<ChestRoom.ChestRoomPage>() is { } room ? ChestRoom.ChestRoomPlayer.NextPress(room) : null,
            FingerAt = 3,
        },
        new()
        {
            Name = "BattlePassSystem", Saves = (8, 8), Remote = (AfterElementalSwitch, 6),
            Build = s =>
            {
                var v = s.Variables;
                // Held in a local so that the event lookup below goes on using the chest system of
                // this build, whatever is later assigned to s.Chests.
                var chests = s.Chests;
                s.BattlePass = new BattlePass.BattlePassSystem(s.Content.BattlePass, v.currentMissionIndex, v.money, v.goldCurrency)
                {
                    chestSystem = chests,
                    weaponSystem = s.WeaponSystem,
                    grenadeAmount = v.grenadeAmount,
                    medkitAmount = v.reviveKitAmount,
                    hasNoAds = s.Store.hasNoAds,
                    CommitGrant = s.SaveLoadManager.CommitGrant,
                };
                // Turns an event name from the pass's data into the event object. The name
                // openAnyChestEvent is answered with the event of this run's own chest system;
                // other names go to the global binder, looked up at the time of the call. With no
                // binder present the result is null, so whoever resolves a name has to expect
                // that.
                s.BattlePass.resolveEvent = name => name == "openAnyChestEvent" ? chests.openAnyChestEvent : GameManagement.GlobalBinder.Instance?.FindEvent(name);
                return s.BattlePass;
            },
            Pages = [FeaturePage.Of(nameof(BattlePass.BattlePassPage), BattlePass.BattlePassPageTemplate.Create, Left)],
        },
        new()
        {
            Name = "TutorialSystem", Remote = (BeforeElementalSwitch, 2), Build = s => s.Tutorials,
            Pages = [FeaturePage.Of(nameof(Tutorials.TutorialPage), Tutorials.TutorialPage.CreateTemplate, Left)],
            // A menu guide pointing at a card, the equip or an upgrade button is left by the Mission tab, while the bar shows:
            // a guide still waiting when a level starts stays behind the level.
            Finger = s => s.Tutorials.GuideStep is "card" or "equip" or "upgrade"
                && Open<UI.Navigation.NavigationBarView>()?.missionItemPointTarget is { } missionTab && missionTab.gameObject.activeInHierarchy
                    ? missionTab.gameObject : null,
            FingerAt = 13,
        },
        new()
        {
            // Without a usable table the league stays off: it is never active, so it saves nothing.
            Name = "LeagueSystem", Saves = (7, 7), Remote = (AfterElementalSwitch, 4), Joins = s => s.Content.League != null,
            PopUp = s =>
            {
                var league = s.League;
                // The three conditions are read afresh whenever the queue asks. The last one
                // compares strictly: with an old order of 8, a current order of 5 gives true,
                // while 8 or 9 gives false.
                return UpsellSteps.League(() => league.IsActive, () => league.HasLeagueReward, () => league.currentRankOrder.Value < league.oldRankOrder.Value);
            },
            PopUpAt = 1,
            Build = s =>
            {
                // An unusable table is replaced by an empty one, so s.League is set in either case
                // and the pop-up step above can read it without a null check. Returning null, as
                // the contests do, would break that step.
                var league = s.League = new League.LeagueSystem(s.Content.League ?? new League.LeagueContent(), s.Content.LeagueNames, s.Variables)
                {
                    rollChest = s.Chests.GetChestReward,
                    CommitGrant = s.SaveLoadManager.CommitGrant,
                };
                league.avatarCount = AvatarCount(s);
                // Switches off the league that was built on the empty table. Joins tests the same
                // condition, so such a league is also kept out of the hubs.
                if (s.Content.League == null) league.leagueEnabled.Value = false;
                return league;
            },
            Pages =
            [
                FeaturePage.Of(nameof(League.LeaguePage), League.LeaguePage.CreateTemplate, Left),
                FeaturePage.Of(nameof(League.LeagueResultPage), League.LeagueResultPage.CreateTemplate, Tapped),
                FeaturePage.Of(nameof(League.LeagueProgressionPage), League.LeagueProgressionPage.CreateTemplate, Left),
                FeaturePage.Of(League.LeagueRankItem.TemplateKey, League.LeagueRankItem.CreateTemplate, Left),
                FeaturePage.Of(League.LeagueItem.TemplateKey, League.LeagueItem.CreateTemplate, Left),
                FeaturePage.Of(nameof(League.ProfilePage), League.ProfilePage.CreateTemplate, Left),
                FeaturePage.Of(nameof(League.ProfileAvatarPage), League.ProfileAvatarPage.CreateTemplate, Left),
                FeaturePage.Of(League.ProfileAvatarItem.TemplateKey, League.ProfileAvatarItem.CreateTemplate, Left),
            ],
            // The season's result is claimed.
            Finger = _ => Open<League.LeagueResultPage>() is { } league ? Active(league.claimButton) : null,
            FingerAt = 5,
        },
        Race("OperationShockwave", saves: (9, 10), remoteAt: 8, popUpAt: 4, fingerAt: 8,
            build: s => s.OperationShockwave = BuildRace(s, OperationShockwaveSystem.ContentPath, (c, n) => new OperationShockwaveSystem(c, n, s.Variables)),
            gate: s => s.OperationShockwave, finger: RacePagesPlayer.NextPlanePress,
            (OperationShockwavePreparingInfoPanel.CreateTemplate, OperationShockwavePage.CreateTemplate, OperationShockwaveFailPanel.CreateTemplate,
                OperationShockwaveEndInfoPanel.CreateTemplate, OperationShockwaveRewardInfoView.CreateTemplate)),
        Race("FlashPoint", saves: (10, 11), remoteAt: 7, popUpAt: 5, fingerAt: 7,
            build: s => s.FlashPoint = BuildRace(s, FlashPointSystem.ContentPath, (c, n) => new FlashPointSystem(c, n, s.Variables)),
            gate: s => s.FlashPoint, finger: RacePagesPlayer.NextFlashPointPress,
            (FlashPointPreparingInfoPanel.CreateTemplate, FlashPointPage.CreateTemplate, FlashPointFailPanel.CreateTemplate,
                FlashPointEndInfoPanel.CreateTemplate, FlashPointRewardInfoView.CreateTemplate)),
        Race("EasterEvent", saves: (13, 14), remoteAt: 12, popUpAt: 6, fingerAt: 9,
            build: s => s.EasterEvent = BuildRace(s, EasterEventSystem.ContentPath, (c, n) => s.EasterEventBinder.Create(c, n, s.Variables)),
            gate: s => s.EasterEvent, finger: RacePagesPlayer.NextRoadPress,
            (EasterEventPreparingInfoPanel.CreateTemplate, EasterEventPage.CreateTemplate, EasterEventFailPanel.CreateTemplate,
                EasterEventEndInfoPanel.CreateTemplate, EasterEventRewardInfoView.CreateTemplate)),
        new()
        {
            // The headshot contest; off when its settings cannot be used.
            Name = "HeadshotHavocSystem", Saves = (11, 12), Remote = (AfterElementalSwitch, 10),
            PopUp = s => UpsellSteps.Contest("HeadshotHavoc", ContestGatesOf(s.HeadshotHavoc)), PopUpAt = 7,
            Flight = s => UpsellSteps.ContestFlight("HeadshotHavoc", ContestGatesOf(s.HeadshotHavoc), run => run.HeadshotCount.Value, home => home.HeadshotFlow,
                s.HeadshotHavocBinder?.headshotHavocShowEndOfLevel ?? new(false, "headshotHavocShowEndOfLevel")),
            FlightAt = 1,
            Build = s =>
            {
                // Without settings nothing is stored on the run, and the row's other functions are
                // written for that: ContestGatesOf turns the missing contest into gates that are
                // all false, and the flight uses a variable set to false in place of the binder's.
                if (s.Content.Headshot is not { } headshot) return null;
                // The binder is stored on the run as well as the contest, because the flight
                // function takes its end-of-level switch from the binder.
                var binder = s.HeadshotHavocBinder = new LiveEvents.Headshot.HeadshotHavocBinder(headshot.content, headshot.names, s.Variables, s.Chests.chestConfig);
                binder.avatarCount = AvatarCount(s);
                s.HeadshotHavoc = binder.Create();
                s.HeadshotHavoc.CommitGrant = s.SaveLoadManager.CommitGrant;
                return s.HeadshotHavoc;
            },
            Pages =
            [
                FeaturePage.Of(nameof(LiveEvents.Headshot.HeadshotHavocPage), LiveEvents.Headshot.HeadshotHavocPage.CreateTemplate, Tapped),
                FeaturePage.Of(nameof(LiveEvents.Headshot.HeadshotHavocPreparingInfoPanel), LiveEvents.Headshot.HeadshotHavocPreparingInfoPanel.CreateTemplate, Tapped),
                FeaturePage.Of(nameof(LiveEvents.Headshot.HeadshotHavocEndPanel), LiveEvents.Headshot.HeadshotHavocEndPanel.CreateTemplate, Tapped),
            ],
            Finger = _ => LiveEvents.Headshot.HeadshotHavocPagesPlayer.NextPress(),
            FingerAt = 10,
        },
        new()
        {
            // The team tournament; off when its settings cannot be used.
            Name = "AlliesChallengeSystem", Saves = (12, 13), Remote = (AfterElementalSwitch, 11),
            PopUp = s =>
            {
                // Captures the contest for the extra condition passed on the next line, which the
                // headshot contest's step does not have. The contest may be null when its settings
                // could not be used; the pattern then simply gives false.
                var allies = s.AlliesChallenge;
                return UpsellSteps.Contest("AlliesChallenge", ContestGatesOf(s.AlliesChallenge), () => allies is { ShowEventOnGameStarted: true });
            },
            PopUpAt = 8,
            Flight = s => UpsellSteps.ContestFlight("AlliesChallenge", ContestGatesOf(s.AlliesChallenge), run => run.KillCount.Value, home => home.KillFlow,
                s.AlliesChallengeBinder?.alliesChallengeShowEndOfLevel ?? new(false, "alliesChallengeShowEndOfLevel")),
            FlightAt = 2,
            Build = s =>
            {
                // Settings, team names and teammate names come as one value that is present or
                // missing as a whole, so past this check none of the three needs testing.
                if (s.Content.Allies is not { } allies) return null;
                var binder = s.AlliesChallengeBinder = new LiveEvents.Allies.AlliesChallengeBinder(allies.content, allies.teams, allies.teammates, s.Variables);
                binder.avatarCount = AvatarCount(s);
                // The binder makes the contest, but the grant commit is set on the contest itself,
                // so it has to follow this line.
                s.AlliesChallenge = binder.Create();
                s.AlliesChallenge.CommitGrant = s.SaveLoadManager.CommitGrant;
                return s.AlliesChallenge;
            },
            Pages =
            [
                FeaturePage.Of(nameof(LiveEvents.Allies.AlliesChallengePreparingInfoPanel), LiveEvents.Allies.AlliesChallengePreparingInfoPanel.CreateTemplate, Tapped),
                FeaturePage.Of(nameof(LiveEvents.Allies.AlliesChallengeTeamUpPage), LiveEvents.Allies.AlliesChallengeTeamUpPage.CreateTemplate, Tapped),
                FeaturePage.Of(nameof(LiveEvents.Allies.AlliesChallengePage), LiveEvents.Allies.AlliesChallengePage.CreateTemplate, Tapped),
                FeaturePage.Of(nameof(LiveEvents.Allies.AlliesChallengeEndPanel), LiveEvents.Allies.AlliesChallengeEndPanel.CreateTemplate, Tapped),
            ],
            Finger = _ => LiveEvents.Allies.AlliesChallengePagesPlayer.NextPress(),
            FingerAt = 11,
        },
        new()
        {
            Name = "RatingSystem", Saves = (4, 4),
            PopUp = s => UpsellSteps.Rating(s.RatingSystem), PopUpAt = 2,
            Build = s => s.RatingSystem = new RatingSystem(s.Variables.currentMissionIndex),
            Pages = [FeaturePage.Of(nameof(RatingPage), RatingPage.CreateTemplate, Tapped)],
            // A rating prompt is put off.
            Finger = _ => Open<RatingPage>() is { } rating ? Active(rating.laterButton) : null,
            FingerAt = 1,
        },
        new() { Name = "ProgressionConfig", Remote = (AfterElementalSwitch, 9), Build = s => s.ProgressionConfig = new RewardCalculation.ProgressionConfig() },
        new()
        {
            // The loot page shows what a grant brought; its reveal is collected.
            Name = "Loot",
            Pages = [FeaturePage.Of(nameof(Loot.LootPage), Loot.LootPage.CreateTemplate, Tapped)],
            Finger = _ => Open<Loot.LootPage>() is { } loot ? Active(loot.collectButton) : null,
            FingerAt = 6,
        },
        new()
        {
            // The bullet pages stand in the pop-up steps; the hub's switch picks the elemental page over the special one.
            Name = "SpecialBullet",
            Pages =
            [
                FeaturePage.With(nameof(SpecialBullet.ElementalBulletPage),
                    s => SpecialBullet.ElementalBulletPage.CreateTemplate(s.Ads, s.Variables.hasElementalBulletTutorial), Left),
                FeaturePage.With(nameof(SpecialBullet.SpecialBulletUpsellPage), s => SpecialBullet.SpecialBulletUpsellPage.CreateTemplate(s.Ads,
                    s.Variables.hasSpecialBulletTutorial, s.Ads.specialBulletEnabled, s.Ads.skipButtonDelay), Left),
            ],
        },
    ];

    /// <summary>The saving systems in the order their records load and in the order they are written.</summary>
    public static SaveOrder SaveOrder { get; } = SaveOrderOf(All);

    /// <summary>The systems of each step of the remote fan-out, in order.</summary>
    public static RemoteOrder RemoteOrder { get; } = RemoteOrderOf(All);

    /// <summary>
    /// Both lists hold the same names and differ only in their sorting. TryWeaponSystem with (14,
    /// 9) loads last, after EasterEventSystem at 13, but is written ninth, between BattlePassSystem
    /// at 8 and OperationShockwaveSystem at 10. The filter on null is what makes reading Value
    /// possible in the sort.
    /// </summary>
    public static SaveOrder SaveOrderOf(IReadOnlyList<GameFeature> features) => new(
        [.. features.Where(f => f.Saves != null).OrderBy(f => f.Saves!.Value.Load).Select(f => f.Name)],
        [.. features.Where(f => f.Saves != null).OrderBy(f => f.Saves!.Value.Save).Select(f => f.Name)]);

    /// <summary>
    /// Works from the rows alone, so a feature whose Build returned null is still named here; code
    /// that walks the result cannot take a name as proof that a system exists.
    /// </summary>
    public static RemoteOrder RemoteOrderOf(IReadOnlyList<GameFeature> features)
    {
        // A row without Remote compares as null, equals no step and drops out before its Value is
        // read. Places count separately within each step: WeaponSystem, ConsumableSystem and
        // BaseBuildingSystem each hold place 1 of a different one. For BeforeElementalSwitch the
        // result is ConsumableSystem, TutorialSystem, SlowMotionController, though the last has
        // the earliest row.
        string[] Step(RemoteStep step) =>
            [.. features.Where(f => f.Remote?.Step == step).OrderBy(f => f.Remote!.Value.At).Select(f => f.Name)];
        // The arguments are told apart by position only, and all are string arrays, so swapping
        // two would compile and send systems their values in the wrong step. A step added to
        // RemoteStep also has to be added here, or its rows are silently left out.
        return new(Step(BeforeReloadSwitch), Step(BeforeElementalSwitch), Step(AfterElementalSwitch));
    }

    /// <summary>The features' steps of the pop-up queue, in their turn.</summary>
    public static IReadOnlyList<UpsellStep> PopUpsOf(IReadOnlyList<GameFeature> features, GameSystems systems) =>
        [.. features.Where(f => f.PopUp != null).OrderBy(f => f.PopUpAt).Select(f => f.PopUp!(systems))];

    /// <summary>The features' flights into the home page, in their turn.</summary>
    public static IReadOnlyList<UpsellFlight> FlightsOf(IReadOnlyList<GameFeature> features, GameSystems systems) =>
        [.. features.Where(f => f.Flight != null).OrderBy(f => f.FlightAt).Select(f => f.Flight!(systems))];

    /// <summary>The features that have a finger, in the fingers' turn.</summary>
    public static IReadOnlyList<GameFeature> Fingers(IReadOnlyList<GameFeature> features) =>
        [.. features.Where(f => f.Finger != null).OrderBy(f => f.FingerAt)];

    /// <summary>Every page of the features, in the features' order.</summary>
    public static IEnumerable<FeaturePage> PagesOf(IReadOnlyList<GameFeature> features) => features.SelectMany(f => f.Pages);

    // A race as the pop-up queue reads it; none while the race's content is missing.
    private static RaceEventGate? RaceGate(GameSystems s, RaceEventSystem? race) => race == null ? null : new RaceEventGate(race.Enabled,
        (RaceEventState)(int)race.State, race.IsLive, race.shouldShowPageAfterLevel.Value, race.showEventOnGameStarted.Value,
        race.StartMissionIndex, s.Variables.currentMissionIndex.Value);

    // A contest as the pop-up queue reads it; all shut while the contest's settings are missing.
    private static ContestGates ContestGatesOf<T>(LiveEvents.ContestEventSystem<T>? contest) where T : class =>
        new(() => contest is { Enabled: true }, () => contest is { IsLive: true }, () => contest is { IsOperationCreated: true });

    // A race's row: its pages are the race's name and a suffix, as its pop-up step opens them.
    private static GameFeature Race(string race, (int, int) saves, int remoteAt, int popUpAt, int fingerAt, Func<GameSystems, ISystem?> build,
        Func<GameSystems, RaceEventSystem?> gate, Func<GameObject?> finger,
        (Func<GameSystems?, Template> Intro, Func<GameSystems?, Template> Page, Func<GameSystems?, Template> Fail,
            Func<GameSystems?, Template> End, Func<GameSystems?, Template> RewardInfo) templates) => new()
    {
        Name = race + "System", Saves = saves, Remote = (AfterElementalSwitch, remoteAt), Build = build,
        PopUp = s => UpsellSteps.Race(race, () => RaceGate(s, gate(s))), PopUpAt = popUpAt,
        // The intro, the page, the fail panel and the end panel, which the finger passes, and the reward view, a part of the page.
        Pages =
        [
            FeaturePage.Of(race + "PreparingInfoPanel", templates.Intro, Tapped),
            FeaturePage.Of(race + "Page", templates.Page, Tapped),
            FeaturePage.Of(race + "FailPanel", templates.Fail, Tapped),
            FeaturePage.Of(race + "EndInfoPanel", templates.End, Tapped),
            FeaturePage.Of(race + "RewardInfoView", templates.RewardInfo, Left),
        ],
        Finger = _ => finger(), FingerAt = fingerAt,
    };

    // How many avatar pictures the entries of a ladder may show.
    private static Func<int> AvatarCount(GameSystems s)
    {
        // The collection is taken once, its size on each call. If it grows from 10 to 12 pictures,
        // the ladders see 12 without being built again, but another collection assigned to
        // s.Avatars later goes unnoticed.
        var avatars = s.Avatars;
        return () => avatars.Count;
    }

    // A race is built with its ladder; none while the race's content is missing.
    private static T? BuildRace<T>(GameSystems s, string path, Func<RaceEventContent, List<string>, T> build) where T : RaceEventSystem
    {
        // Loading leaves a ladder it cannot use out of Races, so a missing path means the event is
        // off. The null goes through the row's assignment onto the run, and RaceGate passes it on
        // to the pop-up step as no gate.
        if (!s.Content.Races.TryGetValue(path, out var race)) return null;
        // The row supplies the construction, since the races differ there: two call their
        // constructor, while EasterEvent goes through its binder. What they have in common is set
        // below, once for all three.
        var system = build(race.content, race.names);
        system.CommitGrant = s.SaveLoadManager.CommitGrant;
        system.avatarCount = AvatarCount(s);
        // Returned as its concrete type, so a row can assign it to its own typed property on the
        // run and still give it to the hubs as an ISystem.
        return system;
    }
}
