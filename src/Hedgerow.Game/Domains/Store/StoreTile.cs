using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Store;

/// <summary>What every store tile has: a title, an amount line and a picture, with texts again on a language change.</summary>
public abstract class StoreTile : MonoBehaviour
{
    public StorePage? page;
    public Text? titleText;
    public Text? amountText;
    public Image? iconImage;

    protected StoreSystem? Store => page?.storeSystem;

    protected override void Start() => Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => FillText()));

    protected abstract void FillText();

    protected static string Term(string term) => GameText.Get(term);

    protected static string CardAmount(int cards) => Term("card_amount_info").Replace("{x}", NumberFormat.Amount(cards), StringComparison.Ordinal);

    /// <summary>The picture at a resource path (a crate's closed picture, or an item's key).</summary>
    protected void SetIcon(string path)
    {
        if (iconImage == null) return;
        var sprite = Engine.Resources.Resources.LoadIfExists<Sprite>(path);
        iconImage.sprite = sprite;
        iconImage.enabled = sprite != null;
    }
}

/// <summary>A tile claimed by watching a rewarded ad: one grant per request, and the countdown after it.</summary>
public abstract class RewardedStoreTile : StoreTile
{
    public RewardTimer? timer;

    protected abstract string Placement { get; }

    // Bound again on the first frame for a tile whose timer was linked after its fill.
    protected override void Start()
    {
        base.Start();
        BindButton();
    }

    // The button's first check runs inside the fill, before Start: it must know its placement by then, or the
    // offer it reports has none.
    private void BindButton() => timer?.rewardedButton?.Init(OnRewardClick, Placement);

    /// <summary>Whether the reward can be had at all; when not, no ad is asked for it.</summary>
    protected virtual bool CanClaim => true;

    public void OnRewardClick()
    {
        if (page == null) return;
        if (!CanClaim)
        {
            page.Unavailable();
            return;
        }
        var ask = page.ShowRewarded;
        RewardedGrant.Once((placement, answer) => ask(placement, ok =>
        {
            answer(ok);
            // A skipped ad moves nothing; the button goes back to asking whether an ad is ready.
            if (!ok && !IsDestroyed) timer?.UpdateView();
        }), Placement, OnRewarded);
    }

    /// <summary>The grant of one watched ad.</summary>
    protected abstract void OnRewarded();

    protected void SetRewardTime(DateTime utc)
    {
        if (timer == null) return;
        BindButton();
        timer.RewardTime = utc;
        timer.UpdateView();
    }
}
