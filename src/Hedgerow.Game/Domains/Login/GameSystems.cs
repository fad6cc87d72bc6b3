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
    // What the feature rows built, in order: disposed with the run.
    private readonly List<(GameFeature Feature, ISystem System)> _built = new();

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
        SaveLoadManager = new SaveLoadManager(Variables) { Order = GameFeatures.SaveOrder, TrackAttributionEvent = Analytics.TrackAttributionEvent };
        AbTestSystem = new AbTestSystem(new AbTestVariables(), () => EnemyConfigs, RemoteStatus) { Order = GameFeatures.RemoteOrder };

        SoldierPictures = Art.Icons.SoldierIcons.CreateList(content.SoldierPictures);
        if (content.Chapters.Config != null) ChapterRules = new ChapterRules(content.Chapters.Config);
        AdsSource = adsSource;
        AdsInitialization = adsInitialization;
        Banner = banner;
        // Each feature's system, in the table's order; the hubs take it in the slots its row gives.
        foreach (var feature in GameFeatures.All)
        {
            if (feature.Build?.Invoke(this) is not { } system) continue;
            _built.Add((feature, system));
            if (feature.Joins != null && !feature.Joins(this)) continue;
            if (feature.Saves != null) SaveLoadManager.Register(feature.Name, system);
            if (feature.Remote != null) AbTestSystem.Register(feature.Name, system);
        }
        var bases = BaseBuilding;
        UpsellManager = new UpsellManager
        {
            steps = GameFeatures.PopUpsOf(GameFeatures.All, this),
            flights = GameFeatures.FlightsOf(GameFeatures.All, this),
        };
        Tutorials.weaponSystem = WeaponSystem;
        Tutorials.soldierSystem = Soldiers;
        Tutorials.currentLevelIndex = Variables.currentMissionIndex;
        Tutorials.homePage = () => UI.PanelSystem.PanelManager.IsLoaded<Menu.MissionPage>() ? UI.PanelSystem.PanelManager.Get<Menu.MissionPage>()?.View : null;
        Tutorials.homePlayButton = () => UI.PanelSystem.PanelManager.IsLoaded<Menu.MissionPage>() ? UI.PanelSystem.PanelManager.Get<Menu.MissionPage>()?.playButton?.transform : null;
        // The pointer guides are the queue's last step.
        UpsellManager.tutorials = Tutorials.ShowTutorials;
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
    public WeaponSystem WeaponSystem { get; internal set; } = null!;
    public TryWeaponSystem TryWeaponSystem { get; internal set; } = null!;
    /// <summary>Null when the chapter table is broken: then no mission can be started.</summary>
    public ChapterRules? ChapterRules { get; }
    public UpsellManager UpsellManager { get; }
    /// <summary>The training-level switch and the menu's pointer guides.</summary>
    public Tutorials.TutorialSystem Tutorials { get; } = new();
    public RatingSystem RatingSystem { get; internal set; } = null!;
    public ProgressionConfig ProgressionConfig { get; internal set; } = null!;
    public ProgressionManager ProgressionManager { get; }
    public ResultPanel ResultPanel { get; }
    public AdsSystem Ads { get; internal set; } = null!;
    /// <summary>The SDK's ads as the watch-ad buttons ask them; null: the installed SDK's.</summary>
    public ITeskDunmoAds? AdsSource { get; }
    internal ITeskDunmoInitialization? AdsInitialization { get; }
    internal IBannerAds? Banner { get; }
    public NotificationSystem Notifications { get; } = new();
    public SlowMotion.SlowMotionController SlowMotion { get; } = new();
    public UpgradeSuggestion.UpgradeSuggestionSystem UpgradeSuggestion { get; internal set; } = null!;
    public Consumable.ConsumableSystem Consumables { get; internal set; } = null!;
    public Chest.ChestSystem Chests { get; internal set; } = null!;
    public Soldier.SoldierSystem Soldiers { get; internal set; } = null!;
    public Store.StoreSystem Store { get; internal set; } = null!;
    public ChestRoom.ChestRoomSystem ChestRoom { get; internal set; } = null!;
    public BattlePass.BattlePassSystem BattlePass { get; internal set; } = null!;
    public BaseBuilding.BaseBuildingSystem BaseBuilding { get; internal set; } = null!;
    public League.LeagueSystem League { get; internal set; } = null!;
    /// <summary>The avatar pictures of the player, the league's rivals and every event's entries; an avatar id indexes them.</summary>
    public SpriteList Avatars { get; } = Art.Icons.AvatarIcons.CreateList();
    /// <summary>The standing soldiers of the team-up search.</summary>
    public SpriteList SoldierPictures { get; }
    /// <summary>The race events; null when an event's ladder cannot be used, and then it stays off.</summary>
    public OperationShockwaveSystem? OperationShockwave { get; internal set; }
    public FlashPointSystem? FlashPoint { get; internal set; }
    public EasterEventSystem? EasterEvent { get; internal set; }
    public EasterEventBinder EasterEventBinder { get; } = new();
    /// <summary>The headshot contest; null when its settings cannot be used, and then it stays off.</summary>
    public LiveEvents.Headshot.HeadshotHavocSystem? HeadshotHavoc { get; internal set; }
    public LiveEvents.Headshot.HeadshotHavocBinder? HeadshotHavocBinder { get; internal set; }
    /// <summary>The team tournament; null when its settings cannot be used, and then it stays off.</summary>
    public LiveEvents.Allies.AlliesChallengeSystem? AlliesChallenge { get; internal set; }
    public LiveEvents.Allies.AlliesChallengeBinder? AlliesChallengeBinder { get; internal set; }
    /// <summary>The base resource: crates and won missions pay it, base building spends it and saves it.</summary>
    public Engine.Variables.IntVariable BaseResource { get; } = new(0, "baseResource");
    /// <summary>Built with the first scene, which holds the bullet-time flag it follows.</summary>
    public MusicSystem? MusicSystem { get; set; }

    /// <summary>The enemy definitions the remote configuration rewrites (<c>GlobalBinder.enemyConfigs</c>).</summary>
    public List<EnemyConfig> EnemyConfigs { get; set; } = new();

    /// <summary>The systems the feature rows built, each with its row, in the table's order.</summary>
    public IReadOnlyList<(GameFeature Feature, ISystem System)> Built => _built;

    /// <summary>The system of type T that a feature row built, or none: for a feature that needs no property of its own.</summary>
    public T? Feature<T>() where T : class
    {
        foreach (var (_, system) in _built)
            if (system is T found) return found;
        return null;
    }

    /// <summary>Releases what the run's systems follow outside the run (the remote values, the configuration's start).</summary>
    public void Dispose()
    {
        AbTestSystem.Dispose();
        foreach (var (_, system) in _built)
            if (system is IDisposable disposable) disposable.Dispose();
    }

    /// <summary>Loads the authored tables once and builds the systems on them.</summary>
    public static GameSystems Create(ResourceRegistry resources, IRemoteConfigStatus? remoteStatus = null,
        IFlowAnalytics? analytics = null, IFlowPages? pages = null, ITeskDunmoAds? adsSource = null,
        ITeskDunmoInitialization? adsInitialization = null, IBannerAds? banner = null) =>
        new(GameContent.Load(resources), remoteStatus, analytics, pages, adsSource, adsInitialization, banner);
}
