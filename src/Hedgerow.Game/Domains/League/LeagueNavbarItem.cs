using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.BaseBuilding;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.League;

/// <summary>
/// The bar's last slot, shared with the base: while the league is switched on it is the League tab, locked until the
/// league's start level ("LEAGUE_START_LEVEL"); with the league off it is the base's tab, locked until base building
/// starts; with both off the slot only says "coming soon". It reads both switches and sets the look and the lock itself.
/// </summary>
public sealed class LeagueNavbarItem : SectionNavigationItem
{
    /// <summary>Built-in start of the league tab (the remote "LEAGUE_START_LEVEL"), used only when no league runs.</summary>
    public const int LeagueStartLevel = 13;

    public BoolVariable? leagueEnabled;
    public IntVariable? leagueStartIndex;
    public BaseBuildingSystem? baseBuildingSystem;
    public Image? glyph;
    public LocalizedLabel? label;
    /// <summary>Stands in the slot's place while neither the league nor base building is switched on.</summary>
    public GameObject? comingSoonObject;

    /// <summary>The league's place in the bar, which the base borrows while the league is off.</summary>
    public static void Fill(NavigationTabCell cell, LeagueSystem? league, BaseBuildingSystem? baseBuilding)
    {
        var slot = cell.Tab.gameObject.AddComponent<LeagueNavbarItem>();
        slot.pageKey = nameof(LeaguePage);
        slot.leagueEnabled = league?.leagueEnabled;
        slot.leagueStartIndex = league?.leagueStartIndex;
        slot.baseBuildingSystem = baseBuilding;
        slot.glyph = cell.Glyph;
        slot.label = cell.Label;
        slot.comingSoonObject = cell.ComingSoon();
    }

    protected override void Awake()
    {
        Refresh();
        base.Awake();
    }

    /// <summary>Whether the slot is the base's tab now.</summary>
    public bool IsBaseTab => leagueEnabled is not { Value: true } && baseBuildingSystem is { baseBuildingEnabled.Value: true };

    /// <summary>Both features are switched off: the slot hides and its coming-soon mark shows instead.</summary>
    public bool IsComingSoon => leagueEnabled is { Value: false } && baseBuildingSystem is { baseBuildingEnabled.Value: false };

    public override int? UnlockLevelOverride =>
        IsBaseTab ? baseBuildingSystem!.baseBuildingStartLevel.Value
        : leagueEnabled is { Value: true } && leagueStartIndex != null ? leagueStartIndex.Value
        : LeagueStartLevel;

    /// <summary>Points the slot at the league's page or the base's, with its name and mark.</summary>
    public override void Refresh()
    {
        bool comingSoon = IsComingSoon;
        if (comingSoonObject != null) comingSoonObject.SetActive(comingSoon);
        if (gameObject.activeSelf == comingSoon) gameObject.SetActive(!comingSoon);
        bool isBase = IsBaseTab;
        pageKey = isBase ? nameof(BaseBuildingPage) : nameof(LeaguePage);
        if (glyph != null) NavigationBarView.ShowIcon(glyph, isBase ? Art.Icons.TabIcons.Base : Art.Icons.TabIcons.League);
        if (label != null) label.term = isBase ? "tab_base" : "tab_league";
    }

    public override void OnShow()
    {
        Refresh();
        if (!IsBaseTab)
        {
            base.OnShow();
            return;
        }
        PanelManager.Get<BaseBuildingPage>()?.Show(false, null);
    }

    public override void OnHide()
    {
        if (!IsBaseTab)
        {
            base.OnHide();
            return;
        }
        // Opening the page hides the bar, which leaves this tab: that must not close the page it is opening.
        if (PanelManager.IsLoaded<BaseBuildingPage>()) PanelManager.Get<BaseBuildingPage>()?.HideFromTab();
    }
}
