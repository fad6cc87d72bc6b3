/*
 * Builds the widget tree of the base building page in code and connects it to BaseBuildingPage.
 * The callback in Create makes the widgets from top to bottom, then adds the page component and
 * fills its fields, and last gives the hold button and the rotator their reference back to the
 * page, which did not exist when they were made. RewardIcon is used later, by the page, each time
 * it shows a base and needs its crates on the bar. Panels that depend on the state start switched
 * off, and the page turns them on.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>The base building page's layout, registered under "BaseBuildingPage".</summary>
public static class BaseBuildingPageTemplate
{
    public static readonly Color ResourceColor = Color.Hex("#9C8A6A");
    /// <summary>
    /// Crates are anchored by share of this width, so a share of 0.5 lies 575 from the left end.
    /// </summary>
    public const float BarWidth = 1150f;

    /// <summary>
    /// With null systems the layout is still built, but the page has no baseBuildingSystem and its
    /// Show returns at once.
    /// </summary>
    public static Template Create(GameSystems? systems) => new(nameof(BaseBuildingPage), parent =>
    {
        var view = UiKit.Page(nameof(BaseBuildingPage), parent, nameof(BaseBuildingPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#4B5A3A"), UiKit.Night));

        var name = UiKit.Rect("Name", root, new Vector2(0.5f, 0.9f), new Vector2(800f, 130f), Vector2.Zero);
        var nameLabel = UiKit.Label(name, "", 96f, UiKit.Brass);
        var previous = UiKit.Rect("Previous", root, new Vector2(0.12f, 0.9f), new Vector2(160f, 150f), Vector2.Zero);
        var previousButton = UiKit.Button(previous, UiKit.OliveDark, 50f);
        UiKit.Label(previous, "Glyph", "<", 90f, UiKit.Ink);
        var next = UiKit.Rect("Next", root, new Vector2(0.88f, 0.9f), new Vector2(160f, 150f), Vector2.Zero);
        var nextButton = UiKit.Button(next, UiKit.OliveDark, 50f);
        UiKit.Label(next, "Glyph", ">", 90f, UiKit.Ink);

        // The base, drawn by its own camera; a drag turns it.
        var stage = UiKit.Rect("Stage", root, new Vector2(0.5f, 0.64f), new Vector2(1320f, 1300f), Vector2.Zero);
        UiKit.Fill(stage, Color.Hex("#26301F").WithAlpha(0.6f), ImageShape.RoundedRectangle, 80f).raycastTarget = false;
        var picture = UiKit.Rect("Base", stage, new Vector2(0.5f, 0.5f), new Vector2(1300f, 1300f), Vector2.Zero);
        var image = picture.gameObject.AddComponent<RawImage>();
        // Sits on the picture itself, so a drag has to begin there to turn the base.
        var rotator = picture.gameObject.AddComponent<BaseBuildingRotator>();

        // The price of the part being built, over that part.
        var price = UiKit.Rect("Price", root, new Vector2(0.5f, 0.5f), new Vector2(330f, 100f), Vector2.Zero);
        // The tag lies over the picture; its background takes no pointer, so it does not block a
        // drag that starts on it.
        UiKit.Fill(price, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        ResourceBadge(price, new Vector2(-115f, 0f), 70f);
        var priceLabel = UiKit.Label(UiKit.Rect("Amount", price, new Vector2(0.5f, 0.5f), new Vector2(220f, 100f), new Vector2(40f, 0f)), "", 56f, UiKit.Ink);
        // Stays off until UpdatePriceLabel finds an unfinished part to point at.
        price.gameObject.SetActive(false);

        // Progress, with the base's crates along it.
        var bar = UiKit.Rect("Progress", root, new Vector2(0.5f, 0.385f), new Vector2(BarWidth, 56f), Vector2.Zero);
        var progress = UiKit.ProgressBar(bar, UiKit.Night, UiKit.Brass, 28f);
        // Stretched over the whole bar, so a child's horizontal anchor equals its share of the
        // progress. It holds only the crates, which the page destroys and makes anew for each
        // base.
        var rewards = UiKit.Rect("Rewards", bar);
        rewards.Stretch();

        // Hold to build, with the resource at hand.
        var panel = UiKit.Rect("FillPanel", root, new Vector2(0.5f, 0.255f), new Vector2(1000f, 330f), Vector2.Zero);
        // Same size as the button but 16 lower and made before it, so only a strip along the
        // bottom shows, as the button's edge.
        var holdShadow = UiKit.Rect("Shadow", panel, new Vector2(0.5f, 1f), new Vector2(900f, 220f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        UiKit.Fill(holdShadow, Color.Hex("#5E3C12"), ImageShape.RoundedRectangle, 80f).raycastTarget = false;
        var hold = UiKit.Rect("FillButton", panel, new Vector2(0.5f, 1f), new Vector2(900f, 220f), Vector2.Zero, new Vector2(0.5f, 1f));
        var fillButton = UiKit.Button(hold, UiKit.Amber, 80f);
        UiKit.Term(hold, "Label", "hold_to_build", 84f, UiKit.Brown);
        // Filling follows press and release through this component; the button beside it has no
        // click handler, and the page uses it only as the tutorial's target.
        var holder = hold.gameObject.AddComponent<BaseBuildingFillButton>();
        var amount = UiKit.Rect("Amount", panel, new Vector2(0.5f, 0f), new Vector2(500f, 90f), new Vector2(0f, 45f));
        ResourceBadge(amount, new Vector2(-150f, 0f), 70f);
        var amountLabel = UiKit.Label(UiKit.Rect("Text", amount, new Vector2(0.5f, 0.5f), new Vector2(360f, 90f), new Vector2(40f, 0f)), "", 64f, UiKit.Ink);
        // Takes nearly the same place as the fill panel. UpdateFillProgress shows one or the
        // other, never both.
        var done = UiKit.Rect("Completed", root, new Vector2(0.5f, 0.27f), new Vector2(1000f, 160f), Vector2.Zero);
        UiKit.Fill(done, Color.Hex("#3F7A3A").WithAlpha(0.9f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        UiKit.Term(done, "Label", "base_completed", 72f, UiKit.Ink);
        done.gameObject.SetActive(false);

        var free = UiKit.Rect("FreeResource", root, new Vector2(0.5f, 0.145f), new Vector2(760f, 160f), Vector2.Zero);
        var freeButton = RewardedButton.Create(free, UiKit.Olive, "free_resource", 64f, UiKit.Ink, 60f);
        free.gameObject.SetActive(false);

        var cont = UiKit.Rect("Continue", root, new Vector2(0.5f, 0.06f), new Vector2(640f, 160f), Vector2.Zero);
        var continueButton = UiKit.Button(cont, UiKit.OliveDark, 60f);
        // Empty here, because Show writes "continue" after a mission and "close" from the menu.
        var continueText = UiKit.Label(cont, "Label", "", 68f, UiKit.Ink);

        var page = root.gameObject.AddComponent<BaseBuildingPage>();
        page.baseBuildingSystem = systems?.BaseBuilding;
        page.adsSystem = systems?.Ads;
        page.baseImage = image;
        page.baseBuildingNameLabel = nameLabel;
        page.previousBaseButton = previousButton;
        page.nextBaseButton = nextButton;
        page.priceView = price;
        page.priceLabel = priceLabel;
        page.baseBuildingProgress = progress;
        page.rewardParent = rewards;
        page.fillPanel = panel.gameObject;
        page.fillBaseButton = fillButton;
        page.currencyAmountLabel = amountLabel;
        page.completedInfo = done.gameObject;
        freeButton.ads = systems?.AdsSource;
        page.rewardedResourceButton = freeButton;
        page.continueButton = continueButton;
        page.continueButtonText = continueText;
        // The holder and the rotator pass pointer events on through this reference and ignore them
        // while it is null.
        holder.page = page;
        rotator.page = page;
        return root.gameObject;
    });

    private static void ResourceBadge(RectTransform parent, Vector2 at, float size)
    {
        var badge = UiKit.Rect("Badge", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), at);
        UiKit.Fill(badge, ResourceColor, ImageShape.Circle).raycastTarget = false;
        // The letter scales with the disc: a badge of 70 gets a font size of 45.5.
        UiKit.Label(badge, "Glyph", "R", size * 0.65f, UiKit.Brown);
    }

    /// <summary>A crate icon over the progress bar at its share of the base.</summary>
    public static TwoStateItem RewardIcon(RectTransform bar, float share, string lockedPath, string openPath)
    {
        // A crate stands above the bar at its share, and the one at the very end moves 40 to the
        // left. Three crates on the 1150 bar are anchored at about 383, 767 and 1110.
        var rt = UiKit.Rect("Crate", bar, new Vector2(share, 0.5f), new Vector2(150f, 150f), new Vector2(share >= 1f ? -40f : 0f, 95f));
        var item = rt.gameObject.AddComponent<TwoStateItem>();
        item.lockedImage = Picture(rt, "Locked", lockedPath);
        item.unlockedImage = Picture(rt, "Open", openPath);
        return item;
    }

    /// <summary>
    /// Fills its parent, so the locked and the open picture lie exactly over each other. A path
    /// without a sprite leaves the image empty instead of failing.
    /// </summary>
    private static Image Picture(RectTransform parent, string name, string path)
    {
        var rt = UiKit.Rect(name, parent);
        rt.Stretch();
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.sprite = Engine.Resources.Resources.LoadIfExists<Sprite>(path);
        return image;
    }
}
