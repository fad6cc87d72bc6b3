using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>
/// The bar's last slot, shared with the league: while the league is switched on it is the league's tab; with the league
/// off it is the base's tab, locked until base building starts; with both off the slot only says "coming soon".
/// </summary>
public sealed class BaseBuildingNavbarItem : SectionNavigationItem
{
    public const string LeaguePageKey = "LeaguePage";

    public BaseBuildingSystem? baseBuildingSystem;
    public BoolVariable? leagueEnabled;
    public Image? glyph;
    public LocalizedLabel? label;
    /// <summary>Stands in the slot's place while neither the league nor base building is switched on.</summary>
    public GameObject? comingSoonObject;

    protected override void Awake()
    {
        var systems = Engine.Engine.Current.GetService<GameSystems>();
        baseBuildingSystem ??= systems?.BaseBuilding;
        leagueEnabled ??= systems?.League.leagueEnabled;
        Apply();
        base.Awake();
    }

    /// <summary>Whether the slot is the base's tab now.</summary>
    public bool IsBaseTab => leagueEnabled is not { Value: true } && baseBuildingSystem is { baseBuildingEnabled.Value: true };

    public override int? UnlockLevelOverride => IsBaseTab ? baseBuildingSystem!.baseBuildingStartLevel.Value : null;

    /// <summary>Both features are switched off: the slot hides and its coming-soon mark shows instead.</summary>
    public bool IsComingSoon => leagueEnabled is { Value: false } && baseBuildingSystem is { baseBuildingEnabled.Value: false };

    /// <summary>Points the slot at the league's page or the base's, with its name and mark.</summary>
    public void Apply()
    {
        bool comingSoon = IsComingSoon;
        if (comingSoonObject != null) comingSoonObject.SetActive(comingSoon);
        if (gameObject.activeSelf == comingSoon) gameObject.SetActive(!comingSoon);
        bool isBase = IsBaseTab;
        pageKey = isBase ? nameof(BaseBuildingPage) : LeaguePageKey;
        if (glyph != null) NavigationBarView.ShowIcon(glyph, isBase ? Art.Icons.TabIcons.Base : Art.Icons.TabIcons.League);
        if (label != null) label.term = isBase ? "tab_base" : "tab_league";
    }

    public override void OnShow()
    {
        Apply();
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
