using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Ads;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Result;

/// <summary>
/// Stands in for the result panel of a won mission: it shows the level reward ("KillReward" of
/// "LEVEL_REWARD_CONFIG"), already credited and saved with the won mission, offers to double it for a rewarded ad
/// ("cash_multiplier", the extra is saved at once) and, on collect, lets the coins fly into the currency bar; the
/// wheel comes with the real panel.
/// </summary>
public sealed class ResultPanel
{
    public const int DefaultLevelReward = 200;
    /// <summary>The largest level reward, doubled or not; a remote "KillReward" above it is a bad value.</summary>
    public const int MaxLevelReward = Amounts.MaxReward;
    public const string MultiplierPlacement = "cash_multiplier";

    private readonly IntVariable _money;
    private readonly Func<Action, bool> _commitGrant;
    private readonly Func<string> _rewardConfig;
    private readonly Logger _log = Logger.For<ResultPanel>();
    private bool _open;
    private bool _waitingForAd;
    private bool _collected;
    private bool _credited;

    /// <param name="commitGrant">Applies a grant and commits every record at once (the save hub's); none: the grant is only applied.</param>
    /// <param name="rewardConfig">The remote reward text; the built-in one when not given.</param>
    public ResultPanel(IntVariable money, Func<Action, bool>? commitGrant = null, Func<string>? rewardConfig = null)
    {
        _money = money;
        _commitGrant = commitGrant ?? (grant => { grant(); return true; });
        _rewardConfig = rewardConfig ?? (() => DVR.LevelRewardConfig.Value);
    }

    /// <summary>The ads service for the doubling; none means the offer answers with no reward.</summary>
    public AdsSystem? ads;

    /// <summary>Open until the reward is collected and its coins have landed.</summary>
    public bool IsVisible => _open;
    public int ShowCount { get; private set; }
    public LevelInfo LastLevelInfo { get; private set; }
    /// <summary>The reward on offer now (doubled once the ad is granted).</summary>
    public int Reward { get; private set; }
    /// <summary>The wallet without the reward on offer: where the bar's count-up starts.</summary>
    public int MoneyBeforeReward => Math.Max(0, _money.Value - Reward);
    public ResultPanelView? View { get; private set; }

    /// <summary>
    /// Credits the won level's reward to the wallet, without a commit of its own: the caller saves it in the same
    /// commit as the won mission, so quitting on the result page loses nothing.
    /// </summary>
    public int CreditLevelReward()
    {
        Reward = LevelReward();
        _money.Value = Amounts.Add(_money.Value, Reward);
        _credited = true;
        _log.Info($"Mission won: +{Reward} money");
        return Reward;
    }

    public void Show(LevelInfo levelInfo, EventId? levelCompleteEventId)
    {
        ShowCount++;
        LastLevelInfo = levelInfo;
        // A page shown without a won mission behind it (a developer shortcut) credits here, and saves at once.
        if (!_credited) _commitGrant(() => CreditLevelReward());
        _credited = false;
        _collected = false;
        _waitingForAd = false;
        _open = true;
        View = PanelManager.Get<ResultPanelView>();
        if (View == null)
        {
            _log.Error("The result panel cannot be built; the reward is already in the wallet");
            Collect();
            return;
        }
        View.Show(this);
    }

    /// <summary>Shows the reward, already in the wallet, reaching the bar; the panel closes when the coins have landed.</summary>
    public void Collect()
    {
        if (!_open || _collected || _waitingForAd) return;
        _collected = true;
        if (View == null) _open = false;
        else View.FlyCoins(() =>
        {
            View.Hide();
            _open = false;
        });
    }

    /// <summary>Asks for the rewarded ad; a granted ad doubles the reward and collects it, no reward leaves the offer as it was.</summary>
    public void CollectDoubled()
    {
        if (!_open || _collected || _waitingForAd) return;
        if (ads == null)
        {
            _log.Error("No ads service is running; the reward cannot be doubled");
            return;
        }
        _waitingForAd = true;
        ads.ShowCustomReward(MultiplierPlacement, granted =>
        {
            _waitingForAd = false;
            if (!granted) return;
            // The reward is in the wallet already: the ad adds it once more, saved at once.
            int doubled = Amounts.Multiply(Reward, 2, MaxLevelReward);
            int extra = doubled - Reward;
            _commitGrant(() => _money.Value = Amounts.Add(_money.Value, extra));
            Reward = doubled;
            _log.Info($"Reward doubled: +{extra} money");
            View?.SetReward(Reward);
            Collect();
        });
    }

    private int LevelReward()
    {
        var keeps = $"the reward is {DefaultLevelReward}";
        var record = RemoteJson.ParseObject(_rewardConfig(), "LEVEL_REWARD_CONFIG", _log, keeps);
        if (record == null) return DefaultLevelReward;
        if (RemoteJson.IsAbsent(record["KillReward"]))
        {
            _log.Error("LEVEL_REWARD_CONFIG has no usable \"KillReward\"; " + keeps);
            return DefaultLevelReward;
        }
        return RemoteJson.ReadInt(record, "KillReward", DefaultLevelReward, 0, MaxLevelReward, "LEVEL_REWARD_CONFIG", _log);
    }
}

/// <summary>The result page: the reward, "Collect" and "x2 (watch ad)", and the coins that fly to the bar.</summary>
public sealed class ResultPanelView : MonoBehaviour
{
    public Text? rewardText;
    public Button? collectButton;
    public Button? doubleButton;
    public ObjectFlow? coinFlow;

    private ResultPanel? _panel;
    private Action _onCollect = null!;
    private Action _onDouble = null!;

    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _onCollect = () => _panel?.Collect();
        _onDouble = () => _panel?.CollectDoubled();
        collectButton?.onClick.AddListener(_onCollect);
        doubleButton?.onClick.AddListener(_onDouble);
    }

    protected override void OnDestroy()
    {
        collectButton?.onClick.RemoveListener(_onCollect);
        doubleButton?.onClick.RemoveListener(_onDouble);
    }

    public void Show(ResultPanel panel)
    {
        _panel = panel;
        SetReward(panel.Reward);
        SetButtons(true);
        View.Show();
        transform.SetAsLastSibling();
        // The bar the coins fly into, shown above the page.
        var bar = PanelManager.Get<CurrencyView>();
        bar?.Show();
        // The wallet holds the reward already; the bar starts below it and counts up as the coins land.
        bar?.moneyView?.ShowFrom(panel.MoneyBeforeReward);
        if (coinFlow != null) coinFlow.Target = bar?.moneyView?.flowTarget;
    }

    public void Hide() => View.Hide();

    public void SetReward(int reward)
    {
        if (rewardText != null) rewardText.text = "+" + reward.ToString(CultureInfo.InvariantCulture);
    }

    public void FlyCoins(Action onLanded)
    {
        SetButtons(false);
        void Landed()
        {
            PanelManager.Get<CurrencyView>()?.moneyView?.Fill(false, 0.5f, 0f);
            onLanded();
        }
        if (coinFlow == null || coinFlow.Target == null)
        {
            Landed();
            return;
        }
        coinFlow.Flow(Landed);
    }

    private void SetButtons(bool on)
    {
        if (collectButton != null) collectButton.interactable = on;
        if (doubleButton != null) doubleButton.interactable = on;
    }

    /// <summary>The page's template, registered under "ResultPanelView".</summary>
    public static Template CreateTemplate() => new(nameof(ResultPanelView), parent =>
    {
        var view = UiKit.Page(nameof(ResultPanelView), parent, nameof(ResultPanelView));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.8f));
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1200f, 1100f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
        var title = UiKit.Rect("Title", box, new Vector2(0.5f, 0.84f), new Vector2(1100f, 200f), Vector2.Zero);
        UiKit.Label(title, GameText.Get("mission_complete"), 96f, UiKit.Brass);
        var coin = UiKit.Rect("Coin", box, new Vector2(0.32f, 0.6f), new Vector2(150f, 150f), Vector2.Zero);
        UiKit.Fill(coin, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        UiKit.Label(coin, "Glyph", "$", 90f, UiKit.Brown);
        var amount = UiKit.Rect("Reward", box, new Vector2(0.58f, 0.6f), new Vector2(500f, 180f), Vector2.Zero);
        var rewardText = UiKit.Label(amount, "+0", 110f, UiKit.Ink);

        var twice = UiKit.Rect("Double", box, new Vector2(0.5f, 0.36f), new Vector2(800f, 190f), Vector2.Zero);
        var doubleButton = UiKit.Button(twice, UiKit.Amber);
        UiKit.Label(twice, "Label", GameText.Get("double_reward"), 64f, UiKit.Brown);
        var collect = UiKit.Rect("Collect", box, new Vector2(0.5f, 0.14f), new Vector2(600f, 170f), Vector2.Zero);
        var collectButton = UiKit.Button(collect, UiKit.Olive);
        UiKit.Label(collect, "Label", GameText.Get("collect"), 64f, UiKit.Ink);

        var flow = coin.gameObject.AddComponent<ObjectFlow>();
        flow.Projectile = new Template("Coin Icon", p =>
        {
            var icon = UiKit.Rect("Coin Icon", p!, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
            UiKit.Fill(icon, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            return icon.gameObject;
        });
        flow.ProjectileAmount = 10;

        var page = root.gameObject.AddComponent<ResultPanelView>();
        page.rewardText = rewardText;
        page.collectButton = collectButton;
        page.doubleButton = doubleButton;
        page.coinFlow = flow;
        return root.gameObject;
    });
}
