/*
 * Connects page keys to the code that builds the pages, and creates the canvas they live under.
 * Register stores one factory per key, and a page can be loaded by its key only after that has
 * run. CreateMainCanvas builds a root that survives scene loads, publishes it through PanelManager
 * and adds the toast layer if there is none yet. The two methods share no state of their own.
 */
using Object = Hedgerow.Engine.Objects.Object;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Loading;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Result;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Scenes;

/// <summary>The page templates of the framework, registered as resources under their page keys, and the canvas they are created under.</summary>
public static class GamePages
{
    /// <summary>Registers every page template this folder builds; each template hands its page the systems it works on.</summary>
    /// <param name="systems">The run's systems; none where a test builds pages without a game.</param>
    public static void Register(GameSystems? systems)
    {
        // The key is the bare class name: nameof drops the namespace, so Armory.ArmoryPage
        // registers as "ArmoryPage". Renaming a class therefore changes its key, and two pages of
        // the same name in different namespaces would claim the same key. Factories passed as a
        // plain method, like this one, are given no systems.
        Resources.Register(nameof(LoadingPanel), LoadingPanel.CreateTemplate);
        // The key comes from the view while MenuTabs builds it, so a search for the view's own
        // factory leads there.
        Resources.Register(nameof(NavigationBarView), MenuTabs.CreateBar);
        Resources.Register(nameof(CurrencyView), CurrencyView.CreateTemplate);
        Resources.Register(nameof(PointerView), PointerView.CreateTemplate);
        // The lambda captures systems and hands it over when the factory runs, not at
        // registration. The argument may be null, so a template that receives it has to cope with
        // null while it is being built.
        Resources.Register(nameof(MissionPage), () => MissionPage.CreateTemplate(systems));
        Resources.Register(nameof(Armory.ArmoryPage), () => Armory.ArmoryPageTemplate.Create(systems));
        Resources.Register(nameof(Store.StorePage), () => Store.StorePageTemplate.Create(systems));
        Resources.Register(nameof(Soldier.SoldierPage), () => Soldier.SoldierPageTemplate.Create(systems));
        Resources.Register(nameof(Armory.WeaponUnlockPage), () => Armory.WeaponUnlockPage.CreateTemplate(systems));
        Resources.Register(nameof(Armory.TryWeaponPanel), () => Armory.TryWeaponPanel.CreateTemplate(systems));
        Resources.Register(nameof(Menu.MissionMap.MissionMapPage), Menu.MissionMap.MissionMapPage.CreateTemplate);
        Resources.Register(nameof(Settings.PausePage), () => Settings.PausePage.CreateTemplate(systems));
        Resources.Register(nameof(Settings.LanguagePanel), Settings.LanguagePanel.CreateTemplate);
        Resources.Register(nameof(RevivePanel), () => RevivePanel.CreateTemplate(systems));
        Resources.Register(nameof(MissionFailPanel), MissionFailPanel.CreateTemplate);
        Resources.Register(nameof(ResultPanelView), () => ResultPanelView.CreateTemplate(systems));
        Resources.Register(nameof(DeveloperPage), DeveloperPage.CreateTemplate);
        Resources.Register(nameof(Loot.LootPage), () => Loot.LootPage.CreateTemplate(systems));
        Resources.Register(nameof(Chest.ChestPage), () => Chest.ChestPageTemplate.Create(systems));
        // The chest's reward items register themselves in their own method, so their keys are not
        // in this list.
        Chest.ChestRewardItems.Register();
        Resources.Register(nameof(ChestRoom.ChestRoomPage), () => ChestRoom.ChestRoomPageTemplate.Create(systems));
        Resources.Register(nameof(ChestRoom.ChestRoomPageButton), () => ChestRoom.ChestRoomPageButton.CreateTemplate(systems));
        Resources.Register(nameof(ChestRoom.KeyLootView), () => ChestRoom.KeyLootView.CreateTemplate(systems));
        Resources.Register(nameof(Rating.RatingPage), () => Rating.RatingPage.CreateTemplate(systems));
        // The three race events, Flash Point, Easter and Operation Shockwave, each register the
        // same five parts: preparing panel, page, fail panel, end panel and reward info view. A
        // further race event built on this pattern needs all five lines.
        Resources.Register(nameof(LiveEvents.Race.FlashPointPreparingInfoPanel), () => LiveEvents.Race.FlashPointPreparingInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.FlashPointPage), () => LiveEvents.Race.FlashPointPage.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.FlashPointFailPanel), () => LiveEvents.Race.FlashPointFailPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.FlashPointEndInfoPanel), () => LiveEvents.Race.FlashPointEndInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.EasterEventPreparingInfoPanel), () => LiveEvents.Race.EasterEventPreparingInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.EasterEventPage), () => LiveEvents.Race.EasterEventPage.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.EasterEventFailPanel), () => LiveEvents.Race.EasterEventFailPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.EasterEventEndInfoPanel), () => LiveEvents.Race.EasterEventEndInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.EasterEventRewardInfoView), () => LiveEvents.Race.EasterEventRewardInfoView.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.FlashPointRewardInfoView), () => LiveEvents.Race.FlashPointRewardInfoView.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.OperationShockwavePreparingInfoPanel), () => LiveEvents.Race.OperationShockwavePreparingInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.OperationShockwavePage), () => LiveEvents.Race.OperationShockwavePage.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.OperationShockwaveFailPanel), () => LiveEvents.Race.OperationShockwaveFailPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.OperationShockwaveEndInfoPanel), () => LiveEvents.Race.OperationShockwaveEndInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Race.OperationShockwaveRewardInfoView), () => LiveEvents.Race.OperationShockwaveRewardInfoView.CreateTemplate(systems));
        // This event differs from the races: it has a team-up page and neither a fail panel nor a
        // reward info view.
        Resources.Register(nameof(LiveEvents.Allies.AlliesChallengePreparingInfoPanel), () => LiveEvents.Allies.AlliesChallengePreparingInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Allies.AlliesChallengeTeamUpPage), () => LiveEvents.Allies.AlliesChallengeTeamUpPage.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Allies.AlliesChallengePage), () => LiveEvents.Allies.AlliesChallengePage.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Allies.AlliesChallengeEndPanel), () => LiveEvents.Allies.AlliesChallengeEndPanel.CreateTemplate(systems));
        Resources.Register(nameof(MessagePanel), MessagePanel.CreateTemplate);
        Resources.Register(nameof(Tutorials.TutorialPage), Tutorials.TutorialPage.CreateTemplate);
        Resources.Register(nameof(League.LeaguePage), () => League.LeaguePage.CreateTemplate(systems));
        Resources.Register(nameof(League.LeagueResultPage), () => League.LeagueResultPage.CreateTemplate(systems));
        Resources.Register(nameof(League.LeagueProgressionPage), () => League.LeagueProgressionPage.CreateTemplate(systems));
        // List items use a TemplateKey held by their class instead of the class name. Code that
        // loads them must use that constant; nameof would only work if the two happened to match.
        Resources.Register(League.LeagueRankItem.TemplateKey, League.LeagueRankItem.CreateTemplate);
        Resources.Register(League.LeagueItem.TemplateKey, League.LeagueItem.CreateTemplate);
        Resources.Register(nameof(League.ProfilePage), () => League.ProfilePage.CreateTemplate(systems));
        Resources.Register(nameof(League.ProfileAvatarPage), () => League.ProfileAvatarPage.CreateTemplate(systems));
        Resources.Register(League.ProfileAvatarItem.TemplateKey, League.ProfileAvatarItem.CreateTemplate);
        Resources.Register(nameof(LiveEvents.Headshot.HeadshotHavocPage), () => LiveEvents.Headshot.HeadshotHavocPage.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Headshot.HeadshotHavocPreparingInfoPanel), () => LiveEvents.Headshot.HeadshotHavocPreparingInfoPanel.CreateTemplate(systems));
        Resources.Register(nameof(LiveEvents.Headshot.HeadshotHavocEndPanel), () => LiveEvents.Headshot.HeadshotHavocEndPanel.CreateTemplate(systems));
    }

    /// <summary>Above the HUD (10) and the off-screen arrows (5), below the task toasts (45) and the test ads (90).</summary>
    public const int MainCanvasSortingOrder = 20;

    /// <summary>Builds the persistent canvas tagged "MainCanvas" that pages are created under, and the toast layer above it.</summary>
    public static GameObject CreateMainCanvas()
    {
        // Created without a parent, so the canvas is a scene root, which DontDestroyOnLoad
        // requires in order to keep an object.
        var root = UiKit.Rect("MainCanvas", null);
        root.gameObject.tag = PanelManager.MainCanvasTag;
        // Pages opened over a level (pause, revive, result, developer) draw above the level's HUD and take the clicks on them.
        root.gameObject.AddComponent<Canvas>().sortingOrder = MainCanvasSortingOrder;
        root.gameObject.AddComponent<CanvasScaler>();
        // Sits on the canvas object so that it lasts through scene changes along with it.
        root.gameObject.AddComponent<EscapeKey>();
        // Without this the next scene load would destroy the canvas, and PanelManager.MainCanvas
        // would be left pointing at a destroyed object.
        Object.DontDestroyOnLoad(root.gameObject);
        // The latest call wins: a second canvas would replace this reference while the first one
        // stayed alive, so the method is meant to run once per game.
        PanelManager.MainCanvas = root.gameObject;
        // An existing toast layer is kept, so there is never a second one made here.
        if (LineInfoManager.Instance == null) LineInfoManager.Create(root);
        return root.gameObject;
    }
}
