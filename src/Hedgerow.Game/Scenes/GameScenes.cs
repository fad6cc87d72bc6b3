/*
 * Connects the game's content to the engine and starts its first scene. Register fills the
 * engine's resource, service and scene tables around one GameSystems instance; most entries are
 * factories that capture it and run only when a page, level or scene is asked for. The login scene
 * comes first in play: it creates the global binder and the chapter manager, which the game scene
 * later finds through their static instances. Values a factory reads are therefore those at the
 * time it runs, not those at registration.
 */
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Art;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Music;
using Hedgerow.Game.Player;
using Hedgerow.Game.Result;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Task;
using Hedgerow.Game.UI.Currency;
using TeskDunmo.Facade;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Scripts;
using Resources = Hedgerow.Engine.Resources.Resources;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Scenes;

/// <summary>What the executable or a test chooses for a run of the game.</summary>
public sealed class GameBootOptions
{
    /// <summary>The remote configuration's readiness; the SDK's when not set.</summary>
    public IRemoteConfigStatus? RemoteStatus { get; init; }
    /// <summary>
    /// Handed to GameSystems.Create as it is, null included, like the other optional sources here.
    /// </summary>
    public IFlowAnalytics? Analytics { get; init; }
    /// <summary>The loading panel and the bar; the page framework's when not set.</summary>
    public IFlowPages? Pages { get; init; }
    /// <summary>Developer tools: a plain click on an enemy kills it.</summary>
    public bool Developer { get; init; }
    /// <summary>Seconds between a win and the result panel.</summary>
    public float LevelCompleteDelay { get; init; } = 1.5f;
    /// <summary>The SDK's ads as a test drives them; the installed SDK's when not set.</summary>
    public ITeskDunmoAds? AdsSource { get; init; }
    public ITeskDunmoInitialization? AdsInitialization { get; init; }
    public IBannerAds? Banner { get; init; }
    /// <summary>Synthesise every sound on a worker thread after boot, so none stalls the frame it is first played in.</summary>
    public bool WarmSounds { get; init; }
}

/// <summary>Registers the game's scenes, models and level templates with the running engine.</summary>
public static class GameScenes
{
    /// <summary>Registers everything and returns the systems of the run (built once, from the content).</summary>
    public static GameSystems Register(GameBootOptions? options = null)
    {
        // A call without options runs with the defaults: no developer tools, no sound warming and
        // a 1.5 second delay after a win.
        options ??= new GameBootOptions();
        var engine = Engine.Engine.Current;
        GameLayers.Register(LayerNames.Current);
        ModelLibrary.Register(engine.Resources);
        Art.Icons.RewardIcons.Register(engine.Resources);
        Art.Icons.LeagueIcons.Register(engine.Resources);
        Art.Icons.OperationShockwaveIcons.Register(engine.Resources);
        Art.Icons.TabIcons.Register(engine.Resources);
        Art.Icons.FlashPointIcons.Register(engine.Resources);
        EnemyBuilder.Register(engine.Resources);
        SupportSoldierSystem.SupportSoldierBuilder.Register(engine.Resources);
        EffectLibrary.Register();
        Art.Effects.BulletEffects.Register(engine.Resources);
        SoundCatalog.Register();
        // Follows the catalogue's registration, so the warming has the game's sounds to work
        // through.
        if (options.WarmSounds) Engine.Audio.SoundLibrary.Current.WarmInBackground();
        // Every factory and scene builder below captures this one instance, so state changed in
        // one scene is seen in the next.
        var systems = GameSystems.Create(engine.Resources, options.RemoteStatus, options.Analytics, options.Pages,
            options.AdsSource, options.AdsInitialization, options.Banner);
        GamePages.Register(systems);
        RegisterWeaponIcons(systems.WeaponSystem.weaponModels);
        Soldier.SoldierItem.Register(systems.Soldiers.soldierModels);
        engine.SetService<IRevivePanel>(new RevivePanelOpener());
        // Pages are registered under their type name, so renaming the class also changes the
        // resource key. The template is made by the factory, not here.
        Resources.Register(nameof(UpgradeSuggestion.UpgradeSuggestionPage), () => UpgradeSuggestion.UpgradeSuggestionPage.CreateTemplate(systems.WeaponSystem));
        Resources.Register(nameof(SpecialBullet.ElementalBulletPage),
            () => SpecialBullet.ElementalBulletPage.CreateTemplate(systems.Ads, systems.Variables.hasElementalBulletTutorial));
        Resources.Register(nameof(SpecialBullet.SpecialBulletUpsellPage), () => SpecialBullet.SpecialBulletUpsellPage.CreateTemplate(systems.Ads,
            systems.Variables.hasSpecialBulletTutorial, systems.Ads.specialBulletEnabled, systems.Ads.skipButtonDelay));
        Resources.Register(nameof(BattlePass.BattlePassPage), () => BattlePass.BattlePassPageTemplate.Create(systems));
        Resources.Register(nameof(BaseBuilding.BaseBuildingPage), () => BaseBuilding.BaseBuildingPageTemplate.Create(systems));
        EnemySounds.Current.playSoundEffect.AddListener(SoundManager.PlaySoundEffect);
        EnemySounds.Current.stopSound.AddListener(SoundManager.StopSound);
        engine.SetService(systems);
        // Every text follows the chosen language, kept from the last run.
        UI.Components.GameTextBinding.Connect();
        Settings.LanguagePanel.RestoreLanguage();

        // Each pass has its own path and data, so every factory keeps its own level. The enemy
        // list is read from the systems when the factory runs, which lets levels use the binder's
        // list that the login scene puts there.
        foreach (var (path, data) in systems.Content.Chapters.Levels)
            Resources.Register(path, () => LevelBuilder.Template(path, data, systems.EnemyConfigs, systems.WeaponSystem,
                enemy => Tutorials.TutorialController.AttachTo(enemy, systems.Tutorials.NewTutorialEnabled, systems.Variables.currentMissionIndex),
                systems.ChestRoom, systems.Variables.currentMissionIndex));

        SceneManager.Register(ChapterManager.LoginSceneName, scene => BuildLoginScene(systems, options));
        SceneManager.Register(LoginManager.MenuSceneName, _ => MenuScene.Build(systems));
        SceneManager.Register(ChapterManager.GameSceneName, _ => GameScene.Build(systems, options));
        // The training data is loaded once, here. If there is none, the tutorial scene is never
        // registered, so nothing may try to load it without checking.
        if (TutorialScene.Load(systems) is { } training)
            SceneManager.Register(ChapterManager.TutorialSceneName, _ => TutorialScene.Build(training, systems));
        var config = systems.Content.Chapters.Config;
        // Without a chapter configuration only the fixed scenes above exist.
        if (config != null)
        {
            // Unique chapters go first, so if a loop chapter has the same scene ID, the unique
            // chapter's registration stands.
            foreach (var chapter in config.uniqueChapters) RegisterChapter(chapter);
            foreach (var chapter in config.loopChapters) RegisterChapter(chapter);
        }
        return systems;
    }

    // Every weekly event the clock section can jump through, with its window as the event holds it now.
    private static List<DeveloperEventWindow> EventWindows(GameSystems systems)
    {
        var list = new List<DeveloperEventWindow>();
        void Race(string name, LiveEvents.Race.RaceEventSystem? race)
        {
            // An event the systems do not have is left out of the list. The times are read inside
            // the delegate, so each query returns the current window.
            if (race != null) list.Add(new(name, () => (race.OperationStartTime, race.OperationEndTime)));
        }
        Race("Shockwave race", systems.OperationShockwave);
        Race("Flashpoint race", systems.FlashPoint);
        Race("Easter race", systems.EasterEvent);
        if (systems.HeadshotHavoc is { } headshot) list.Add(new("Headshot contest", () => (headshot.OperationStartTime, headshot.OperationEndTime)));
        if (systems.AlliesChallenge is { } allies) list.Add(new("Team tournament", () => (allies.OperationStartTime, allies.OperationEndTime)));
        return list;
    }

    private static void RegisterWeaponIcons(IEnumerable<Weapon.WeaponModel> models)
    {
        foreach (var m in models)
        {
            // Only sniper rifles and machine guns are told apart by type. Any other weapon counts
            // as a submachine gun if its shooting sound is "shoot_smg", and as a rifle otherwise,
            // also when it has no gun configuration.
            var shape = m.type switch
            {
                Weapon.WeaponType.Sniper => Art.Icons.WeaponIconShape.Sniper,
                Weapon.WeaponType.MachineGun => Art.Icons.WeaponIconShape.MachineGun,
                _ => m.gunConfig?.shootSoundKey == "shoot_smg" ? Art.Icons.WeaponIconShape.SubmachineGun : Art.Icons.WeaponIconShape.Rifle,
            };
            // Folds the key into a number that is the same in every run, which string.GetHashCode
            // does not promise in .NET. "ab" gives 97 * 31 + 98 = 3105, while "ba" gives 3135, so
            // order counts. Long keys overflow and wrap around in C#'s default unchecked
            // arithmetic, and an empty key gives 0.
            int seed = 0;
            foreach (char c in m.key) seed = seed * 31 + c;
            Art.Icons.WeaponIcons.Register(m.iconPath, shape, seed, m.premium);
        }
    }

    private static void RegisterChapter(ChapterItem chapter)
    {
        // Chapters can share a scene ID. The first one registered keeps it, and a chapter without
        // an ID gets no scene.
        if (string.IsNullOrEmpty(chapter.sceneID) || SceneManager.IsRegistered(chapter.sceneID)) return;
        // The scene factory holds on to the key alone, not to the chapter item.
        var key = chapter.key;
        SceneManager.Register(chapter.sceneID, _ => ChapterScene.Build(key));
    }

    private static void BuildLoginScene(GameSystems systems, GameBootOptions options)
    {
        // The binder and the chapter manager publish their instances before the boot's first step.
        if (PanelManager.MainCanvas == null) GamePages.CreateMainCanvas();
        // The currency bar counts the saved currencies wherever it shows (menu, result, reward flights).
        PanelManager.Get<CurrencyView>()?.Bind(systems.Variables.money, systems.Variables.goldCurrency, systems.BaseResource, () => systems.BaseBuilding.IsActive);
        var binderGo = new GameObject("GlobalBinder");
        var binder = binderGo.AddComponent<GlobalBinder>();
        // Emptied first, so the list holds exactly the content's enemies and none the binder came
        // with.
        binder.enemyConfigs.Clear();
        binder.enemyConfigs.AddRange(systems.Content.Enemies);
        // From here the systems and the binder share one list, and level templates made afterwards
        // read it.
        systems.EnemyConfigs = binder.enemyConfigs;
        systems.Ads.bannerVisibility = binder.bannerVisibility;
        if (TaskNotificationManager.Instance == null) TaskNotificationManager.Create();
        // The chapter manager is created further down, so the current chapter is given as a
        // delegate that looks it up when called and returns null until there is one.
        systems.MusicSystem = new MusicSystem(systems.Variables.isMusicOn, binder.isBulletTime)
        {
            isPlaying = binder.isPlaying,
            currentChapter = () => ChapterManager.Instance?.CurrentChapter,
        };

        // The option only switches developer mode on; leaving it false does not turn off a mode
        // enabled elsewhere.
        if (options.Developer) DeveloperMode.Enabled = true;
        if (DeveloperMode.Enabled) DeveloperClock.Install();
        if (DeveloperMode.Enabled && PanelManager.Get<DeveloperPage>() is { } developer)
        {
            developer.endSeason = systems.BattlePass.EndSeasonNow;
            developer.endLeagueSeason = systems.League.SetLeagueFinish;
            developer.eventWindows = EventWindows(systems);
            developer.Wire(systems.Variables.currentMissionIndex, systems.Variables.money,
                systems.Variables.goldCurrency, playing: binder.isPlaying, weapons: systems.WeaponSystem);
            // Captured by the delegate below, so it counts on from press to press and starts at 0
            // again when the login scene is rebuilt.
            int crate = 0;
            developer.openCrate = () =>
            {
                var models = systems.Chests.chestConfig.models;
                // Also keeps the remainder below from dividing by zero.
                if (models.Count == 0) return;
                // Steps through the crates in order and wraps around: with three models, four
                // presses open 0, 1, 2 and 0 again.
                var key = models[crate++ % models.Count].key;
                // The callback given to the chest page brings back the navigation bar on the
                // Mission tab.
                PanelManager.Get<Chest.ChestPage>()?.Show(key, _ => PanelManager.Get<UI.Navigation.NavigationBarView>()?.Show(UI.Navigation.NavigationBarView.Tab.Mission), null);
            };
            developer.addKey = () => systems.ChestRoom.playerKeyAmount.Value++;
        }

        // Created before the chapter manager, which takes a reference to it. Both get their fields
        // only after AddComponent returns, so their setup must not need them any earlier.
        var login = new GameObject("LoginManager").AddComponent<LoginManager>();
        login.systems = systems;
        var chapters = new GameObject("ChapterManager").AddComponent<ChapterManager>();
        chapters.systems = systems;
        chapters.loginManager = login;
        chapters.globalBinder = binder;
        // Comes from the boot options, so a test can shorten the wait between a win and the result
        // panel.
        chapters.levelCompleteDelay = options.LevelCompleteDelay;
        chapters.isInterstitialOnGameStart = systems.Ads.InterstitialOnGameStart;
        chapters.NewTutorialEnabled = systems.Tutorials.NewTutorialEnabled;
    }
}
