using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>Fills a place of the bar with a feature's tab: its section component, badge and look, on the bar's plain cell.</summary>
public delegate void NavigationTabSlot(NavigationTabCell cell);

/// <summary>One place of the bar as the bar built it, for the feature that takes it.</summary>
public sealed class NavigationTabCell(RectTransform tab, RectTransform row, NavBarItem item, Image glyph, LocalizedLabel label, LockedNavbarItem locked)
{
    public RectTransform Tab { get; } = tab;
    /// <summary>The bar's row, for a cell that stands in the tab's place while the tab hides.</summary>
    public RectTransform Row { get; } = row;
    public NavBarItem Item { get; } = item;
    public Image Glyph { get; } = glyph;
    public LocalizedLabel Label { get; } = label;
    public LockedNavbarItem Lock { get; } = locked;

    /// <summary>The red dot at the tab's corner, hidden until its owner lights it.</summary>
    public GameObject Badge() => NavigationBarView.Badge(Tab);

    /// <summary>A dimmed, silent "coming soon" cell beside the tab, hidden until the tab gives it its place.</summary>
    public GameObject ComingSoon() => NavigationBarView.ComingSoon(Row);
}
