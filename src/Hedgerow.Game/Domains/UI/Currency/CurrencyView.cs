using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Loading;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Currency;

/// <summary>The currency bar: money, gold and, while base building runs, the base resource.</summary>
public sealed class CurrencyView : MonoBehaviour
{
    public CurrencyViewItem? moneyView;
    public CurrencyViewItem? goldView;
    public CurrencyViewItem? baseResourceView;
    /// <summary>Whether base building is active (its system's IsActive); none means not active.</summary>
    public Func<bool>? baseBuildingActive;

    private PanelView? _view;
    private bool _ready;

    public PanelView View
    {
        get
        {
            Ready();
            return _view!;
        }
    }

    protected override void Awake() => Ready();

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _view = GetComponent<PanelView>()!;
        moneyView?.Init();
        goldView?.Init();
        baseResourceView?.Init();
    }

    /// <summary>Points the counters at the shared currencies and shows their values.</summary>
    public void Bind(IntVariable money, IntVariable gold, IntVariable? baseResource = null, Func<bool>? isBaseBuildingActive = null)
    {
        Ready();
        if (moneyView != null) { moneyView.currencyVariable = money; moneyView.Init(); }
        if (goldView != null) { goldView.currencyVariable = gold; goldView.Init(); }
        if (baseResourceView != null) { baseResourceView.currencyVariable = baseResource; baseResourceView.Init(); }
        baseBuildingActive = isBaseBuildingActive;
    }

    public void Show()
    {
        // The bar is bound before the saved records load, and a count can be cut short by a scene change:
        // each show starts from what the currencies hold now.
        moneyView?.Refresh();
        goldView?.Refresh();
        baseResourceView?.Refresh();
        moneyView?.gameObject.SetActive(true);
        goldView?.gameObject.SetActive(true);
        baseResourceView?.gameObject.SetActive(baseResourceView.currencyVariable != null && (baseBuildingActive?.Invoke() ?? false));
        // Above the pages, yet under a loading panel that is up.
        transform.SetAsLastSibling();
        if (PanelManager.IsLoaded<LoadingPanel>() && PanelManager.Get<LoadingPanel>() is { } loading && loading.View.Visible)
            loading.transform.SetAsLastSibling();
        if (!View.Visible) View.Show();
    }

    public void Hide() => View.Hide(true);

    /// <summary>The bar's template, registered under "CurrencyView"; a scene page that stays once built.</summary>
    public static Template CreateTemplate() => new(nameof(CurrencyView), parent =>
    {
        var view = UiKit.Page(nameof(CurrencyView), parent, nameof(CurrencyView));
        var root = (RectTransform)view.transform;
        root.anchorMin = new Vector2(0f, 1f);
        root.anchorMax = Vector2.One;
        root.pivot = new Vector2(0.5f, 1f);
        root.sizeDelta = new Vector2(0f, 200f);
        root.anchoredPosition = Vector2.Zero;
        var band = UiKit.Rect("Band", root);
        band.Stretch();
        band.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(32, UiKit.Night.WithAlpha(0.95f), UiKit.Night.WithAlpha(0f)));
        band.GetComponent<Image>()!.raycastTarget = false;

        var bar = view.gameObject.AddComponent<CurrencyView>();
        bar.moneyView = Counter(root, "Money", new Vector2(60f, -40f), UiKit.Brass, "$", "coin_count");
        bar.goldView = Counter(root, "Gold", new Vector2(540f, -40f), Color.Hex("#F2D36B"), "G", "coin_count");
        bar.baseResourceView = Counter(root, "BaseResource", new Vector2(1020f, -40f), Color.Hex("#9C8A6A"), "R", "coin_count");
        return view.gameObject;
    });

    private static CurrencyViewItem Counter(RectTransform root, string name, Vector2 position, Color tint, string glyph, string sound)
    {
        var chip = UiKit.Rect(name, root, new Vector2(0f, 1f), new Vector2(420f, 110f), position, new Vector2(0f, 1f));
        UiKit.Fill(chip, UiKit.OliveDark.WithAlpha(0.92f), ImageShape.RoundedRectangle, 55f).raycastTarget = false;
        var coin = UiKit.Rect("Icon", chip, new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(55f, 0f));
        UiKit.Fill(coin, tint, ImageShape.Circle).raycastTarget = false;
        UiKit.Label(coin, "Glyph", glyph, 60f, UiKit.Brown);
        var valueRt = UiKit.Rect("Value", chip);
        valueRt.Stretch();
        valueRt.offsetMin = new Vector2(120f, 0f);
        valueRt.offsetMax = new Vector2(-30f, 0f);
        var item = chip.gameObject.AddComponent<CurrencyViewItem>();
        item.currencyValueText = UiKit.Label(valueRt, "0", 64f, UiKit.Ink, TextAnchor.MiddleRight);
        item.flowTarget = coin;
        item.fillSound = sound;
        return item;
    }

    /// <summary>
    /// Counts every counter of the bar up to what the wallet now holds (over a second, after half a second), when the
    /// bar is loaded: the end of a page that credited something.
    /// </summary>
    public static void CountUpAll()
    {
        if (!PanelManager.IsLoaded<CurrencyView>() || PanelManager.Get<CurrencyView>() is not { } bar) return;
        bar.moneyView?.Fill(false, 1f, 0.5f);
        bar.goldView?.Fill(false, 1f, 0.5f);
        bar.baseResourceView?.Fill(false, 1f, 0.5f);
    }
}
