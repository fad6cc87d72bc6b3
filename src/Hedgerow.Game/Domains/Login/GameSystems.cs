using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Ads;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Music;
using Hedgerow.Game.Notification;
using Hedgerow.Game.Rating;
using Hedgerow.Game.Result;
using Hedgerow.Game.RewardCalculation;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Upsell;
using Hedgerow.Game.Weapon;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Login;

/// <summary>
/// The long-lived systems of one run, built once from the authored content and wired to each other, as the first
/// scene's references would be; the first scene's components take them from here.
/// </summary>
public sealed class GameSystems : IDisposable
{
    public GameSystems(GameContent content, IRemoteConfigStatus? remoteStatus = null, IFlowAnalytics? analytics = null,
        IFlowPages? pages = null, ITeskDunmoAds? adsSource = null, ITeskDunmoInitialization? adsInitialization = null, IBannerAds? banner = null)
    {
        Content = content;
        Analytics = analytics ?? new SdkFlowAnalytics();
        RemoteStatus = remoteStatus ?? new SdkRemoteConfigStatus();
        Variables = new SaveLoadVariables();
        // The settings switch governs every pulse of the one haptics service.
        Variables.isVibrationOn.ValueChanged += on => Engine.Platform.Haptics.Current.Enabled = on;
        // Power saving draws with the low render preset.
        Variables.isPowerSaveModeOn.ValueChanged += on => Engine.Rendering.RenderQuality.Current.PowerSave = on;
        Pages = pages ?? new PanelFlowPages(Variables.currentMissionIndex, this);
        SaveLoadManager = new SaveLoadManager(Variables) { TrackAttributionEvent = Analytics.TrackAttributionEvent };
        AbTestSystem = new AbTestSystem(new AbTestVariables(), () => EnemyConfigs, RemoteStatus);

        SoldierPictures = Art.Icons.SoldierIcons.CreateList(content.SoldierPictures);
        Soldiers = new Soldier.SoldierSystem(content.Agents, Variables.money, Variables.goldCurrency, Variables.currentMissionIndex)
        {
            CommitAll = SaveLoadManager.Save,
        };
        SaveLoadManager.Register("SoldierSystem", Soldiers);
        AbTestSystem.Register("SoldierSystem", Soldiers);

        var weapons = content.Weapons;
        if (weapons == null) Logger.For<GameSystems>().Error("The weapon table cannot be used; the game runs without weapon definitions");
        WeaponSystem = new WeaponSystem(weapons?.weapons ?? new List<WeaponModel>(), Variables.money, weapons?.weaponUnlockFillRate ?? 1)
        {
            TrackAttributionEvent = Analytics.TrackAttributionEvent,
            CurrentLevelID = () => Variables.currentMissionIndex.Value + 1,
        };
        WeaponSystem.CommitAll = SaveLoadManager.Save;
        SaveLoadManager.Register("WeaponSystem", WeaponSystem);
        TryWeaponSystem = new TryWeaponSystem(WeaponSystem);
        SaveLoadManager.Register("TryWeaponSystem", TryWeaponSystem);
        AbTestSystem.Register("WeaponSystem", WeaponSystem);

        if (content.Chapters.Config != null) ChapterRules = new ChapterRules(content.Chapters.Config);
        UpgradeSuggestion = new UpgradeSuggestion.UpgradeSuggestionSystem
        {
            chapterRules = ChapterRules,
            weaponSystem = WeaponSystem,
            currentMissionIndex = Variables.currentMissionIndex,
            suggestionWeapon = path => content.Chapters.Levels.TryGetValue(path, out var level) ? level.SuggestionWeapon : null,
        };
        AbTestSystem.Register("UpgradeSuggestionSystem", UpgradeSuggestion);
        AdsSource = adsSource;
        Ads = new AdsSystem(adsSource, adsInitialization, banner) { currentMissionIndex = Variables.currentMissionIndex };
        AbTestSystem.Register("AdsSystem", Ads);
        AbTestSystem.Register("SlowMotionController", SlowMotion);
        Consumables = new Consumable.ConsumableSystem(Variables.grenadeAmount, Variables.reviveKitAmount);
        AbTestSystem.Register("ConsumableSystem", Consumables);
        Chests = new Chest.ChestSystem(content.Chests, WeaponSystem, Consumables, Variables.money, Variables.goldCurrency, BaseResource)
        {
            CommitGrant = SaveLoadManager.CommitGrant,
        };
        AbTestSystem.Register("ChestSystem", Chests);
        BaseBuilding = new BaseBuilding.BaseBuildingSystem(content.BaseBuilding, BaseResource, Variables.currentMissionIndex)
        {
            rollChest = Chests.GetChestReward,
            CommitGrant = SaveLoadManager.CommitGrant,
        };
        var bases = BaseBuilding;
        Chests.baseBuildingActive = () => bases.IsActive;
        SaveLoadManager.Register("BaseBuildingSystem", BaseBuilding);
        AbTestSystem.Register("BaseBuildingSystem", BaseBuilding);
        Store = new Store.StoreSystem(content.Store, Chests, Consumables, Variables.money, Variables.goldCurrency)
        {
            CommitGrant = SaveLoadManager.CommitGrant,
        };
        SaveLoadManager.Register("StoreSystem", Store);
        Notifications.storeSystem = Store;
        ChestRoom = new ChestRoom.ChestRoomSystem(WeaponSystem, Variables, Variables.reviveKitAmount) { CommitGrant = SaveLoadManager.CommitGrant };
        ChestRoom.rewardIconConfig.AddRange(content.ChestRoomIcons.rewardIconConfig);
        SaveLoadManager.Register("ChestRoomSystem", ChestRoom);
        AbTestSystem.Register("ChestRoomSystem", ChestRoom);
        BattlePass = new BattlePass.BattlePassSystem(content.BattlePass, Variables.currentMissionIndex, Variables.money, Variables.goldCurrency)
        {
            chestSystem = Chests,
            weaponSystem = WeaponSystem,
            grenadeAmount = Variables.grenadeAmount,
            medkitAmount = Variables.reviveKitAmount,
            hasNoAds = Store.hasNoAds,
            CommitGrant = SaveLoadManager.CommitGrant,
        };
        var chests = Chests;
        BattlePass.resolveEvent = name => name == "openAnyChestEvent" ? chests.openAnyChestEvent : GameManagement.GlobalBinder.Instance?.FindEvent(name);
        SaveLoadManager.Register("BattlePassSystem", BattlePass);
        AbTestSystem.Register("BattlePassSystem", BattlePass);
        AbTestSystem.Register("TutorialSystem", Tutorials);
        // Without a usable table the league stays off: it is never active, so it saves nothing.
        League = new League.LeagueSystem(content.League ?? new League.LeagueContent(), content.LeagueNames, Variables)
        {
            rollChest = Chests.GetChestReward,
            CommitGrant = SaveLoadManager.CommitGrant,
        };
        var avatars = Avatars;
        League.avatarCount = () => avatars.Count;
        if (content.League == null) League.leagueEnabled.Value = false;
        else
        {
            SaveLoadManager.Register("LeagueSystem", League);
            AbTestSystem.Register("LeagueSystem", League);
        }
        OperationShockwave = BuildRace(content, OperationShockwaveSystem.ContentPath, (c, n) => new OperationShockwaveSystem(c, n, Variables));
        FlashPoint = BuildRace(content, FlashPointSystem.ContentPath, (c, n) => new FlashPointSystem(c, n, Variables));
        EasterEvent = BuildRace(content, EasterEventSystem.ContentPath, (c, n) => EasterEventBinder.Create(c, n, Variables));
        if (content.Headshot is { } headshot)
        {
            HeadshotHavocBinder = new LiveEvents.Headshot.HeadshotHavocBinder(headshot.content, headshot.names, Variables, Chests.chestConfig);
            HeadshotHavocBinder.avatarCount = () => avatars.Count;
            HeadshotHavoc = HeadshotHavocBinder.Create();
            HeadshotHavoc.CommitGrant = SaveLoadManager.CommitGrant;
            SaveLoadManager.Register("HeadshotHavocSystem", HeadshotHavoc);
            AbTestSystem.Register("HeadshotHavocSystem", HeadshotHavoc);
        }
        if (content.Allies is { } allies)
        {
            AlliesChallengeBinder = new LiveEvents.Allies.AlliesChallengeBinder(allies.content, allies.teams, allies.teammates, Variables);
            AlliesChallengeBinder.avatarCount = () => avatars.Count;
            AlliesChallenge = AlliesChallengeBinder.Create();
            AlliesChallenge.CommitGrant = SaveLoadManager.CommitGrant;
            SaveLoadManager.Register("AlliesChallengeSystem", AlliesChallenge);
            AbTestSystem.Register("AlliesChallengeSystem", AlliesChallenge);
        }
        RatingSystem = new RatingSystem(Variables.currentMissionIndex);
        SaveLoadManager.Register("RatingSystem", RatingSystem);
        var league = League;
        var headshotHavoc = HeadshotHavoc;
        var alliesChallenge = AlliesChallenge;
        UpsellManager = new UpsellManager
        {
            headshotHavocEnabled = () => headshotHavoc is { Enabled: true },
            headshotHavocIsLive = () => headshotHavoc is { IsLive: true },
            headshotHavocJoined = () => headshotHavoc is { IsOperationCreated: true },
            alliesChallengeEnabled = () => alliesChallenge is { Enabled: true },
            alliesChallengeIsLive = () => alliesChallenge is { IsLive: true },
            alliesChallengeJoined = () => alliesChallenge is { IsOperationCreated: true },
            alliesChallengeShowOnGameStarted = () => alliesChallenge is { ShowEventOnGameStarted: true },
            ratingSystem = RatingSystem, baseIsCanBuild = () => bases.IsCanBuild,
            leagueIsActive = () => league.IsActive,
            leagueHasReward = () => league.HasLeagueReward,
            leagueRankImproved = () => league.currentRankOrder.Value < league.oldRankOrder.Value,
            operationShockwave = () => RaceGate(OperationShockwave),
            flashPoint = () => RaceGate(FlashPoint),
            easterEvent = () => RaceGate(EasterEvent),
        };
        // The after-level event pages follow the events' own switches.
        if (HeadshotHavocBinder != null) UpsellManager.headshotHavocShowEndOfLevel = HeadshotHavocBinder.headshotHavocShowEndOfLevel;
        if (AlliesChallengeBinder != null) UpsellManager.alliesChallengeShowEndOfLevel = AlliesChallengeBinder.alliesChallengeShowEndOfLevel;
        Tutorials.weaponSystem = WeaponSystem;
        Tutorials.soldierSystem = Soldiers;
        Tutorials.currentLevelIndex = Variables.currentMissionIndex;
        Tutorials.homePage = () => UI.PanelSystem.PanelManager.IsLoaded<Menu.MissionPage>() ? UI.PanelSystem.PanelManager.Get<Menu.MissionPage>()?.View : null;
        Tutorials.homePlayButton = () => UI.PanelSystem.PanelManager.IsLoaded<Menu.MissionPage>() ? UI.PanelSystem.PanelManager.Get<Menu.MissionPage>()?.playButton?.transform : null;
        // The pointer guides are the queue's last step.
        UpsellManager.tutorials = Tutorials.ShowTutorials;
        ProgressionConfig = new ProgressionConfig();
        AbTestSystem.Register("ProgressionConfig", ProgressionConfig);
        var chapterRules = ChapterRules;
        ResultPanel = new ResultPanel(Variables.money, ProgressionConfig, SaveLoadManager.CommitGrant)
        {
            ads = Ads,
            chapterOf = info => chapterRules?.GetChapterItem(info),
            baseResource = BaseResource,
            baseResourceReward = () => bases.IsActive ? bases.GetMissionCompleteReward() : 0,
            league = League,
        };
        ProgressionManager = new ProgressionManager(ProgressionConfig, Variables.currentMissionIndex);
        // The bullet pages stand in the pop-up steps; the hub's switch picks the elemental page over the special one.
        ProgressionManager.steps = new SpecialBullet.BulletPageSteps(ProgressionManager.steps);
        ProgressionManager.steps = new Chest.ChestPageSteps(ProgressionManager.steps);
        ProgressionManager.steps = new Armory.TryWeaponSteps(ProgressionManager.steps);
        ProgressionManager.elementalBulletEnabled = AbTestSystem.Variables.elementalBulletEnabled;
    }

    public GameContent Content { get; }
    public IFlowAnalytics Analytics { get; }
    public IFlowPages Pages { get; }
    public IRemoteConfigStatus RemoteStatus { get; }
    public SaveLoadVariables Variables { get; }
    public SaveLoadManager SaveLoadManager { get; }
    public AbTestSystem AbTestSystem { get; }
    public WeaponSystem WeaponSystem { get; }
    public TryWeaponSystem TryWeaponSystem { get; }
    /// <summary>Null when the chapter table is broken: then no mission can be started.</summary>
    public ChapterRules? ChapterRules { get; }
    public UpsellManager UpsellManager { get; }
    /// <summary>The training-level switch and the menu's pointer guides.</summary>
    public Tutorials.TutorialSystem Tutorials { get; } = new();
    public RatingSystem RatingSystem { get; }
    public ProgressionConfig ProgressionConfig { get; }
    public ProgressionManager ProgressionManager { get; }
    public ResultPanel ResultPanel { get; }
    public AdsSystem Ads { get; }
    /// <summary>The SDK's ads as the watch-ad buttons ask them; null: the installed SDK's.</summary>
    public ITeskDunmoAds? AdsSource { get; }
    public NotificationSystem Notifications { get; } = new();
    public SlowMotion.SlowMotionController SlowMotion { get; } = new();
    public UpgradeSuggestion.UpgradeSuggestionSystem UpgradeSuggestion { get; }
    public Consumable.ConsumableSystem Consumables { get; }
    public Chest.ChestSystem Chests { get; }
    public Soldier.SoldierSystem Soldiers { get; }
    public Store.StoreSystem Store { get; }
    public ChestRoom.ChestRoomSystem ChestRoom { get; }
    public BattlePass.BattlePassSystem BattlePass { get; }
    public BaseBuilding.BaseBuildingSystem BaseBuilding { get; }
    public League.LeagueSystem League { get; }
    /// <summary>The avatar pictures of the player, the league's rivals and every event's entries; an avatar id indexes them.</summary>
    public SpriteList Avatars { get; } = Art.Icons.AvatarIcons.CreateList();
    /// <summary>The standing soldiers of the team-up search.</summary>
    public SpriteList SoldierPictures { get; }
    /// <summary>The race events; null when an event's ladder cannot be used, and then it stays off.</summary>
    public OperationShockwaveSystem? OperationShockwave { get; }
    public FlashPointSystem? FlashPoint { get; }
    public EasterEventSystem? EasterEvent { get; }
    public EasterEventBinder EasterEventBinder { get; } = new();
    /// <summary>The headshot contest; null when its settings cannot be used, and then it stays off.</summary>
    public LiveEvents.Headshot.HeadshotHavocSystem? HeadshotHavoc { get; }
    public LiveEvents.Headshot.HeadshotHavocBinder? HeadshotHavocBinder { get; }
    /// <summary>The team tournament; null when its settings cannot be used, and then it stays off.</summary>
    public LiveEvents.Allies.AlliesChallengeSystem? AlliesChallenge { get; }
    public LiveEvents.Allies.AlliesChallengeBinder? AlliesChallengeBinder { get; }
    /// <summary>The base resource: crates and won missions pay it, base building spends it and saves it.</summary>
    public Engine.Variables.IntVariable BaseResource { get; } = new(0, "baseResource");
    /// <summary>Built with the first scene, which holds the bullet-time flag it follows.</summary>
    public MusicSystem? MusicSystem { get; set; }

    /// <summary>The enemy definitions the remote configuration rewrites (<c>GlobalBinder.enemyConfigs</c>).</summary>
    public List<EnemyConfig> EnemyConfigs { get; set; } = new();

    /// <summary>Releases what the run's systems follow outside the run (the remote values, the configuration's start).</summary>
    public void Dispose()
    {
        AbTestSystem.Dispose();
        WeaponSystem.Dispose();
        ProgressionConfig.Dispose();
        Ads.Dispose();
        Consumables.Dispose();
        Chests.Dispose();
        Soldiers.Dispose();
        ChestRoom.Dispose();
        BattlePass.Dispose();
        BaseBuilding.Dispose();
        League.Dispose();
        OperationShockwave?.Dispose();
        FlashPoint?.Dispose();
        EasterEvent?.Dispose();
        HeadshotHavoc?.Dispose();
        AlliesChallenge?.Dispose();
    }

    // A race as the pop-up queue reads it; none while the race's content is missing.
    private RaceEventGate? RaceGate(RaceEventSystem? race) => race == null ? null : new RaceEventGate(race.Enabled,
        (RaceEventState)(int)race.State, race.IsLive, race.shouldShowPageAfterLevel.Value, race.showEventOnGameStarted.Value,
        race.StartMissionIndex, Variables.currentMissionIndex.Value);

    private T? BuildRace<T>(GameContent content, string path, Func<RaceEventContent, List<string>, T> build) where T : RaceEventSystem
    {
        if (!content.Races.TryGetValue(path, out var race)) return null;
        var system = build(race.content, race.names);
        system.CommitGrant = SaveLoadManager.CommitGrant;
        SaveLoadManager.Register(system.Profile.SystemName, system);
        AbTestSystem.Register(system.Profile.SystemName, system);
        system.avatarCount = () => Avatars.Count;
        return system;
    }

    /// <summary>Loads the authored tables once and builds the systems on them.</summary>
    public static GameSystems Create(ResourceRegistry resources, IRemoteConfigStatus? remoteStatus = null,
        IFlowAnalytics? analytics = null, IFlowPages? pages = null, ITeskDunmoAds? adsSource = null,
        ITeskDunmoInitialization? adsInitialization = null, IBannerAds? banner = null) =>
        new(GameContent.Load(resources), remoteStatus, analytics, pages, adsSource, adsInitialization, banner);
}
