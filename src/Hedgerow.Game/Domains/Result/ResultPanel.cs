using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Player;
using Hedgerow.Game.RewardCalculation;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;
using static Hedgerow.Game.RewardCalculation.MainRewardItem;

namespace Hedgerow.Game.Result;

/// <summary>What one main line measured when the level was won.</summary>
public readonly record struct MainLineValues(ViewType viewType, int current, int maximum, int percentage, int reward);

/// <summary>
/// The result of a won level: the reward of its three main lines (kills of the level's enemies, headshots of those
/// kills, health left) and its bonus lines, credited with the won mission; the page that counts it up and offers the
/// multiplier wheel; and the wheel's extra, saved the moment the ad pays.
/// </summary>
public sealed class ResultPanel
{
    public const string MultiplierPlacement = RewardMultipleWheel.Placement;
    public const int DoubleCashRewardMultiplier = 2;
    /// <summary>The largest level reward, multiplied or not.</summary>
    public const int MaxLevelReward = Amounts.MaxReward;

    private readonly IntVariable _money;
    private readonly ProgressionConfig _config;
    private readonly Func<Action, bool> _commitGrant;
    private readonly Logger _log = Logger.For<ResultPanel>();
    private bool _open;
    private bool _credited;

    /// <param name="commitGrant">Applies a grant and commits every record at once (the save hub's); none: the grant is only applied.</param>
    public ResultPanel(IntVariable money, ProgressionConfig config, Func<Action, bool>? commitGrant = null)
    {
        _money = money;
        _config = config;
        _commitGrant = commitGrant ?? (grant => { grant(); return true; });
        bonusRewardCalculator.template = BonusRewardItem.Build;
        bonusRewardCalculator.rewards.Add(new RewardItemInfo { amount = new IntReference(barrelsDestroyed), baseReward = BarrelBonus, rewardText = "bonus_barrels" });
    }

    /// <summary>Money per explosive barrel blown up in the level.</summary>
    public const int BarrelBonus = 25;

    /// <summary>Explosive barrels blown up in the level being played: the bonus line's count.</summary>
    public IntVariable barrelsDestroyed = new(0, "barrelsDestroyed");

    /// <summary>Counts the bonus lines of the levels of a game scene; each level starts them afresh.</summary>
    public void CountBonuses(GlobalBinder binder)
    {
        // The binder's events go with its scene, and these handlers with them.
        binder.destroyExplosiveBarrelEvent.Subscribe(() => barrelsDestroyed.Value++);
        binder.levelCreateEvent.Subscribe(_ => bonusRewardCalculator.ResetValues());
    }

    public AdsSystem? ads;
    /// <summary>The base resource a won mission pays while base building is active (0 otherwise), and where it goes.</summary>
    public Func<int>? baseResourceReward;
    public IntVariable? baseResource;
    /// <summary>The base resource paid for the last won mission.</summary>
    public int BaseResourceReward { get; private set; }
    public BonusRewardCalculator bonusRewardCalculator = new();
    /// <summary>The league the won level scores in while it is active.</summary>
    public League.LeagueSystem? league;
    /// <summary>The league points the last won mission added; 0 while the league is not active.</summary>
    public int LeaguePoints { get; private set; }
    /// <summary>Whether the league was active when the last mission was won (its line shows then).</summary>
    public bool LeagueActive { get; private set; }
    /// <summary>The chapter of a result; the flow's chapter table.</summary>
    public Func<LevelInfo, ChapterItem?>? chapterOf;

    /// <summary>From the show until the continue button hides the page.</summary>
    public bool IsVisible => _open;
    public int ShowCount { get; private set; }
    public LevelInfo LastLevelInfo { get; private set; }
    /// <summary>The money the won level paid (the wheel's extra not counted).</summary>
    public int Reward { get; private set; }
    /// <summary>The wheel's extra paid for this result; 0 until an ad pays it.</summary>
    public int WheelExtra { get; private set; }
    /// <summary>The base resource the wheel's multiplier added to this result's; 0 until an ad pays it.</summary>
    public int WheelResourceExtra { get; private set; }
    /// <summary>Each main line's share of <see cref="LeaguePoints"/>, in line order.</summary>
    public IReadOnlyList<int> LeagueShares { get; private set; } = Array.Empty<int>();
    public IReadOnlyList<MainLineValues> Lines { get; private set; } = Array.Empty<MainLineValues>();
    public ResultPanelView? View { get; private set; }

    /// <summary>
    /// Measures the level's lines and credits their reward to the wallet, without a commit of its own: the caller
    /// saves it in the same commit as the won mission, so quitting on the result page loses nothing.
    /// </summary>
    public int CreditLevelReward()
    {
        var binder = GlobalBinder.Instance;
        var player = PlayerVariables.Current;
        int kills = binder?.currentKillCount.Value ?? 0;
        var lines = new[]
        {
            Measure(kills, binder?.totalKillCount.Value ?? 0, _config.killReward.Value),
            Measure(binder?.currentHeadshotCount.Value ?? 0, kills, _config.headshotReward.Value),
            Measure(Math.Max(0, player.playerHealth.Value), player.basePlayerHealth.Value, _config.healthReward.Value),
        };
        long total = bonusRewardCalculator.GetTotalReward();
        foreach (var line in lines) total += line.reward;
        Lines = lines;
        Reward = Amounts.Clamp(total, MaxLevelReward);
        WheelExtra = 0;
        WheelResourceExtra = 0;
        _money.Value = Amounts.Add(_money.Value, Reward);
        BaseResourceReward = Amounts.Clamp(baseResourceReward?.Invoke() ?? 0, MaxLevelReward);
        CreditLeaguePoints(lines);
        if (baseResource != null && BaseResourceReward > 0) baseResource.Value = Amounts.Add(baseResource.Value, BaseResourceReward);
        _credited = true;
        _log.Info($"Mission won: +{Reward} money");
        return Reward;
    }

    // The league scores the won level in the same commit as its reward; a league not yet active is not touched.
    private void CreditLeaguePoints(MainLineValues[] lines)
    {
        LeaguePoints = 0;
        LeagueShares = Array.Empty<int>();
        LeagueActive = league is { IsActive: true };
        if (!LeagueActive) return;
        var content = league!.Content;
        var percentages = lines.Select(l => l.percentage).ToArray();
        var shares = new int[lines.Length];
        int score = 0;
        for (int i = 0; i < lines.Length; i++) score += shares[i] = LeagueShare(i, percentages, content.missionScore, content.headshotScore, content.healthScore);
        league.CalculateLevelComplete(score);
        LeaguePoints = score;
        LeagueShares = shares;
    }

    private static MainLineValues Measure(int current, int maximum, int maximumReward)
    {
        var (percentage, reward) = Calculate(ViewType.Percentage, CalculationType.FixedReward, current, maximum, maximumReward, 0);
        return new MainLineValues(ViewType.Percentage, current, maximum, percentage, reward);
    }

    public void Show(LevelInfo levelInfo, EventId? levelCompleteEventId)
    {
        ShowCount++;
        LastLevelInfo = levelInfo;
        // A page shown without a won mission behind it (a developer shortcut) credits here, and saves at once.
        if (!_credited) _commitGrant(() => CreditLevelReward());
        _credited = false;
        _open = true;
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", Reward, _money.Value, "cash", "level_complete", ResourceFlowReason.Progression, levelCompleteEventId);
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", BaseResourceReward, baseResource?.Value ?? 0, "base_resource", "level_complete", ResourceFlowReason.Progression, levelCompleteEventId);
        View = PanelManager.Get<ResultPanelView>();
        if (View == null)
        {
            _log.Error("The result panel cannot be built; the reward is already in the wallet");
            _open = false;
            return;
        }
        View.Show(this, chapterOf?.Invoke(levelInfo));
    }

    /// <summary>
    /// The wheel's answer after a watched ad: the level reward, and the base resource it paid, once more for each step
    /// of the multiplier above 1, in one commit.
    /// </summary>
    public void AddWheelReward(int rewardMultiplier)
    {
        int extra = Amounts.Clamp((long)Reward * (rewardMultiplier - 1), MaxLevelReward);
        if (extra <= 0) return;
        int resourceExtra = baseResource == null || BaseResourceReward <= 0 ? 0 : Amounts.Clamp((long)BaseResourceReward * (rewardMultiplier - 1), MaxLevelReward);
        _commitGrant(() =>
        {
            _money.Value = Amounts.Add(_money.Value, extra);
            if (resourceExtra > 0) baseResource!.Value = Amounts.Add(baseResource.Value, resourceExtra);
        });
        WheelExtra += extra;
        WheelResourceExtra += resourceExtra;
        _log.Info($"Wheel X{rewardMultiplier}: +{extra} money, +{resourceExtra} base resource");
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", extra, _money.Value, "cash", MultiplierPlacement, ResourceFlowReason.RewardedVideoAd, null);
        View?.ShowWheelBonus(Reward, extra, BaseResourceReward, resourceExtra);
    }

    /// <summary>
    /// The league score a main line adds: the mission score for the first line, the headshot score for the second and
    /// the health score for every later one, times the line's percentage (from the third line on, the third's), a half
    /// going to the even neighbour.
    /// </summary>
    public static int LeagueShare(int lineIndex, IReadOnlyList<int> percentages, int missionScore, int headshotScore, int healthScore)
    {
        int baseScore = lineIndex switch { 0 => missionScore, 1 => headshotScore, _ => healthScore };
        int percentage = percentages[Math.Min(lineIndex, 2)];
        return (int)Math.Round((float)(baseScore * percentage) / 100f, MidpointRounding.ToEven);
    }

    /// <summary>Called by the page's continue button.</summary>
    internal void Closed() => _open = false;
}

/// <summary>
/// The result page: the chapter path, the three main lines counting up, the total flying into the currency bar, the
/// multiplier wheel and the continue button.
/// </summary>
public sealed class ResultPanelView : MonoBehaviour
{
    public ChapterProgressPanel? chapterPanel;
    public List<MainRewardItem> mainRewardItems = new();
    public ObjectFlow? moneyFlow;
    public Text? totalRewardText;
    public GameObject? resourceObject;
    public Text? resourceText;
    public ObjectFlow? baseResourceFlow;
    public GameObject? leagueRewardObject;
    public Text? leagueRewardText;
    public Image? leagueRewardIcon;
    public GameObject? continueSection;
    public Button? continueButton;
    public RectTransform? rewardMultipleWheelParent;
    public RewardMultipleWheel? rewardMultipleWheel;
    public RectTransform? bonusParent;
    public float skipButtonDelay = 1.5f;

    private ResultPanel? _panel;
    private Tween? _continueTween;
    private Tween? _delayTween;

    public PanelView View { get; private set; } = null!;
    /// <summary>The sequence has reached its end: the continue button is up.</summary>
    public bool ContinueShown => continueButton != null && continueButton.gameObject.activeSelf;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(ButtonContinue));
        rewardMultipleWheel?.gameObject.SetActive(false);
    }

    public void Show(ResultPanel panel, ChapterItem? chapter)
    {
        _panel = panel;
        if (panel.ads is { } ads && rewardMultipleWheel is { } wheel)
        {
            skipButtonDelay = ads.skipButtonDelay.Value;
            // The wheel takes the ads service's tiers before it first wakes.
            wheel.adsSystem = ads;
            wheel.multiplierTierLimit = ads.multiplierTierLimit;
            wheel.multiplierTierLevelUpThreshold = ads.multiplierTierLevelUpThreshold;
            wheel.multiplierTier2LevelFrequency = ads.multiplierTier2LevelFrequency;
            wheel.multiplierTier3LevelFrequency = ads.multiplierTier3LevelFrequency;
        }
        SetText(totalRewardText, "0");
        var bar = PanelManager.Get<CurrencyView>();
        continueSection?.SetActive(true);
        continueButton?.gameObject.SetActive(false);
        leagueRewardObject?.SetActive(panel.LeagueActive);
        if (leagueRewardIcon != null && panel.league != null) leagueRewardIcon.sprite = League.LeagueArt.Load(panel.league.GetCurrentLeague().leagueIcon);
        SetLeagueText(0);
        if (chapter != null) chapterPanel?.Init(panel.LastLevelInfo, chapter);
        else chapterPanel?.gameObject.SetActive(false);
        View.Show();
        transform.SetAsLastSibling();
        bar?.Show();
        // The win is paid before the page opens: the counters hold the old amounts until the reward flies in.
        bar?.moneyView?.ShowBefore(panel.Reward);
        bar?.baseResourceView?.ShowBefore(panel.BaseResourceReward);
        if (moneyFlow != null) moneyFlow.Target = bar?.moneyView?.flowTarget;
        for (int i = 0; i < mainRewardItems.Count && i < panel.Lines.Count; i++)
        {
            var line = panel.Lines[i];
            var item = mainRewardItems[i];
            item.viewType = line.viewType;
            item.current = line.current;
            item.maximum = line.maximum;
            // The line shows what was measured and paid at the win.
            item.SetResult(line.percentage, line.reward);
            item.Init();
        }
        // The base resource line shows only while base building pays for missions.
        resourceObject?.SetActive(panel.BaseResourceReward > 0);
        // Side by side when both lines show.
        bool both = panel.BaseResourceReward > 0 && panel.LeagueActive;
        if (resourceObject?.transform is RectTransform resourceRt) resourceRt.anchoredPosition = new Vector2(both ? -330f : 0f, 0f);
        if (leagueRewardObject?.transform is RectTransform leagueRt) leagueRt.anchoredPosition = new Vector2(both ? 330f : 0f, 0f);
        SetResourceText(0);
        if (baseResourceFlow != null) baseResourceFlow.Target = bar?.baseResourceView?.flowTarget;
        var bonus = panel.bonusRewardCalculator;
        if (bonusParent != null) bonus.viewParent = bonusParent;
        foreach (var view in bonus.GenerateRewardViews()) view.gameObject.SetActive(true);
        StartCoroutine(ShowProgress());
    }

    private IEnumerator ShowProgress()
    {
        var panel = _panel!;
        SoundManager.PlaySoundEffect("mission_complete");
        yield return new WaitForSeconds(0.25f);
        if (chapterPanel != null) yield return chapterPanel.Progress();
        yield return new WaitForSeconds(0.5f);
        int sum = 0, score = 0;
        for (int i = 0; i < mainRewardItems.Count && i < panel.Lines.Count; i++)
        {
            SoundManager.PlaySoundEffect("main_reward");
            int from = sum;
            sum += panel.Lines[i].reward;
            CountUp(totalRewardText, from, sum, 0.3f);
            if (panel.LeagueActive && i < panel.LeagueShares.Count)
            {
                int before = score;
                score += panel.LeagueShares[i];
                CountUp(leagueRewardText, before, score, 0.2f, SetLeagueText);
            }
            yield return mainRewardItems[i].UpdateView(0.3f);
            yield return new WaitForSeconds(0.2f);
        }
        yield return new WaitForSeconds(0.25f);
        if (panel.BaseResourceReward > 0)
        {
            CountUp(resourceText, 0, panel.BaseResourceReward, 0.2f, SetResourceText);
            yield return new WaitForSeconds(0.25f);
            FlyBaseResource(panel.BaseResourceReward);
        }
        SetText(totalRewardText, NumberFormat.Amount(panel.Reward));
        SoundManager.PlaySoundEffect("reward_pop");
        yield return new WaitForSeconds(0.2f);
        if (panel.Reward > 0) yield return FlyMoney(panel.Reward);
        SoundManager.PlaySoundEffect("level_next");
        if (panel.Reward > 0 && rewardMultipleWheel != null)
        {
            rewardMultipleWheel.gameObject.SetActive(true);
            rewardMultipleWheel.Show(panel.Reward, panel.AddWheelReward);
            SoundManager.PlaySoundEffect("reward_multiplier");
            yield return new WaitForSeconds(skipButtonDelay);
        }
        ShowContinue();
    }

    private IEnumerator FlyMoney(int amount)
    {
        var bar = PanelManager.Get<CurrencyView>();
        bar?.moneyView?.Fill(false, 1f, 0.5f);
        if (moneyFlow == null || moneyFlow.Target == null) yield break;
        bool landed = false;
        moneyFlow.ProjectileAmount = amount / 10;
        // A flight with no pieces (a reward under 10) ends at once.
        moneyFlow.Flow(() => landed = true);
        yield return new WaitUntil(() => landed);
    }

    private void ShowContinue()
    {
        if (continueButton == null) return;
        continueButton.gameObject.SetActive(true);
        var t = continueButton.transform;
        t.localScale = new Vector3(1.1f);
        _continueTween = t.DOScale(1f, 0.2f).SetEase(Ease.OutBack).SetLink(continueButton.gameObject);
    }

    /// <summary>Counts the total up by the wheel's extra and flies it to the bar; the base resource's extra follows a second later.</summary>
    public void ShowWheelBonus(int reward, int extra, int resource, int resourceExtra)
    {
        SoundManager.PlaySoundEffect("level_bonus");
        CountUp(totalRewardText, reward, reward + extra, 1f);
        SoundManager.PlaySoundEffect("reward_pop");
        var bar = PanelManager.Get<CurrencyView>();
        if (moneyFlow != null && moneyFlow.Target != null)
        {
            moneyFlow.ProjectileAmount = extra / 10;
            moneyFlow.Flow(null);
        }
        bar?.moneyView?.Fill(false, 1f, 0.5f);
        if (resourceExtra <= 0) return;
        _delayTween?.Kill();
        _delayTween = Tweens.DelayedCall(1f, () =>
        {
            CountUp(resourceText, resource, resource + resourceExtra, 1f, SetResourceText);
            SoundManager.PlaySoundEffect("reward_pop");
            FlyBaseResource(resourceExtra);
        }).SetUpdate(true).SetLink(gameObject);
    }

    private void FlyBaseResource(int amount)
    {
        if (baseResourceFlow != null && baseResourceFlow.Target != null)
        {
            baseResourceFlow.ProjectileAmount = amount / 10;
            baseResourceFlow.Flow(null);
        }
        PanelManager.Get<CurrencyView>()?.baseResourceView?.Fill(false, 1f, 0.5f);
    }

    private void SetLeagueText(int points) =>
        SetText(leagueRewardText, "+" + NumberFormat.Format("{0:n0}", points) + " " + GameText.Get("league_points"));

    private void SetResourceText(int amount) =>
        SetText(resourceText, "+" + NumberFormat.Format("{0:n0}", amount) + " " + GameText.Get("base_resource"));

    public void ButtonContinue()
    {
        if (rewardMultipleWheel != null && rewardMultipleWheel.WaitingForAds) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (rewardMultipleWheel != null && rewardMultipleWheel.gameObject.activeSelf) rewardMultipleWheel.Hide();
        Hide();
    }

    public void Hide()
    {
        StopAllCoroutines();
        _continueTween?.Kill();
        // A wheel's base resource already credited but not yet shown is not animated any more.
        _delayTween?.Kill();
        _delayTween = null;
        if (continueButton != null) continueButton.transform.localScale = Vector3.One;
        if (_panel != null)
        {
            _panel.bonusRewardCalculator.DestroyActiveRewards();
            _panel.bonusRewardCalculator.ResetValues();
            _panel.Closed();
        }
        View.Hide(true);
    }

    private void CountUp(Text? text, int from, int to, float duration, Action<int>? write = null)
    {
        if (text == null) return;
        int value = from;
        Tweens.To(() => value, v =>
        {
            value = v;
            if (write != null) write(v);
            else text.text = NumberFormat.Amount(v);
        }, to, duration).SetUpdate(true).SetLink(text.gameObject);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>The page's template, registered under "ResultPanelView".</summary>
    public static Template CreateTemplate(Login.GameSystems? systems) => new(nameof(ResultPanelView), parent =>
    {
        var view = UiKit.Page(nameof(ResultPanelView), parent, nameof(ResultPanelView), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.92f));
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.885f), new Vector2(1300f, 170f), Vector2.Zero);
        UiKit.Term(title, "mission_complete", 110f, UiKit.Brass);

        var chapter = UiKit.Rect("Chapter", root, new Vector2(0.5f, 0.8f), new Vector2(1300f, 200f), Vector2.Zero);
        var chapterName = UiKit.Label(UiKit.Rect("Name", chapter, new Vector2(0.5f, 0.78f), new Vector2(1200f, 90f), Vector2.Zero), "", 64f, UiKit.InkDim);
        var path = UiKit.Rect("Path", chapter, new Vector2(0.5f, 0.28f), new Vector2(1100f, 90f), Vector2.Zero);
        var pathLayout = path.gameObject.AddComponent<HorizontalLayoutGroup>();
        pathLayout.spacing = 34f;
        pathLayout.childAlignment = TextAnchor.MiddleCenter;
        pathLayout.childControlWidth = false;
        pathLayout.childControlHeight = false;
        pathLayout.childForceExpandWidth = false;
        pathLayout.childForceExpandHeight = false;
        var chapterPanel = chapter.gameObject.AddComponent<ChapterProgressPanel>();
        chapterPanel.chapterNameText = chapterName;
        chapterPanel.pathParent = path;

        var lines = UiKit.Rect("Lines", root, new Vector2(0.5f, 0.635f), new Vector2(1240f, 420f), Vector2.Zero);
        UiKit.Fill(lines, UiKit.OliveDark, ImageShape.RoundedRectangle, 48f).raycastTarget = false;
        var items = new List<MainRewardItem>();
        string[] terms = ["result_kills", "result_headshots", "result_health"];
        for (int i = 0; i < terms.Length; i++)
        {
            var row = UiKit.Rect("Line" + i, lines, new Vector2(0.5f, 0.82f - 0.32f * i), new Vector2(1160f, 120f), Vector2.Zero);
            var name = UiKit.Label(UiKit.Rect("Name", row, new Vector2(0.22f, 0.5f), new Vector2(500f, 110f), Vector2.Zero), "", 60f, UiKit.Ink, TextAnchor.MiddleLeft)
                .gameObject.AddComponent<LocalizedLabel>();
            name.shrinkToFit = true;
            name.term = terms[i];
            var completion = UiKit.Label(UiKit.Rect("Completion", row, new Vector2(0.6f, 0.5f), new Vector2(260f, 110f), Vector2.Zero), "% 0", 60f, UiKit.InkDim);
            var reward = UiKit.Label(UiKit.Rect("Reward", row, new Vector2(0.88f, 0.5f), new Vector2(260f, 110f), Vector2.Zero), "0", 64f, UiKit.Brass, TextAnchor.MiddleRight);
            var item = row.gameObject.AddComponent<MainRewardItem>();
            item.completionText = completion;
            item.rewardText = reward;
            items.Add(item);
        }
        var bonus = UiKit.Rect("Bonus", root, new Vector2(0.5f, 0.535f), new Vector2(1200f, 80f), Vector2.Zero);
        var bonusLayout = bonus.gameObject.AddComponent<VerticalLayoutGroup>();
        bonusLayout.childForceExpandHeight = false;

        var total = UiKit.Rect("Total", root, new Vector2(0.5f, 0.475f), new Vector2(1000f, 170f), Vector2.Zero);
        var coin = UiKit.Rect("Coin", total, new Vector2(0.2f, 0.5f), new Vector2(140f, 140f), Vector2.Zero);
        UiKit.Fill(coin, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        UiKit.Label(coin, "Glyph", "$", 86f, UiKit.Brown);
        var totalText = UiKit.Label(UiKit.Rect("Amount", total, new Vector2(0.6f, 0.5f), new Vector2(620f, 170f), Vector2.Zero), "0", 120f, UiKit.Ink);
        var flow = coin.gameObject.AddComponent<ObjectFlow>();
        flow.Projectile = new Template("Coin Icon", p =>
        {
            var icon = UiKit.Rect("Coin Icon", p!, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
            UiKit.Fill(icon, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            return icon.gameObject;
        });

        var resource = UiKit.Rect("BaseResource", root, new Vector2(0.5f, 0.418f), new Vector2(800f, 90f), Vector2.Zero);
        var resourceBadge = UiKit.Rect("Badge", resource, new Vector2(0.5f, 0.5f), new Vector2(76f, 76f), new Vector2(-300f, 0f));
        UiKit.Fill(resourceBadge, Engine.Rendering.Color.Hex("#9C8A6A"), ImageShape.Circle).raycastTarget = false;
        UiKit.Label(resourceBadge, "Glyph", "R", 50f, UiKit.Brown);
        var resourceText = UiKit.Label(UiKit.Rect("Amount", resource, new Vector2(0.5f, 0.5f), new Vector2(600f, 90f), new Vector2(40f, 0f)), "", 64f, UiKit.Ink);
        var resourceFlow = resourceBadge.gameObject.AddComponent<ObjectFlow>();
        resourceFlow.Projectile = new Template("Resource Icon", p =>
        {
            var icon = UiKit.Rect("Resource Icon", p!, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), Vector2.Zero);
            UiKit.Fill(icon, Engine.Rendering.Color.Hex("#9C8A6A"), ImageShape.Circle).raycastTarget = false;
            return icon.gameObject;
        });
        resource.gameObject.SetActive(false);
        var leagueLine = UiKit.Rect("League", root, new Vector2(0.5f, 0.418f), new Vector2(640f, 90f), Vector2.Zero);
        var leagueBadge = UiKit.Rect("Badge", leagueLine, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), new Vector2(-280f, 0f));
        var leagueIcon = leagueBadge.gameObject.AddComponent<Image>();
        leagueIcon.raycastTarget = false;
        var leagueText = UiKit.Label(UiKit.Rect("Amount", leagueLine, new Vector2(0.5f, 0.5f), new Vector2(560f, 90f), new Vector2(40f, 0f)), "", 52f, UiKit.Brass);
        leagueText.horizontalOverflow = HorizontalWrapMode.Overflow;
        leagueLine.gameObject.SetActive(false);

        var wheelParent = UiKit.Rect("WheelParent", root, new Vector2(0.5f, 0.29f), new Vector2(1300f, 560f), Vector2.Zero);
        var wheel = RewardMultipleWheel.Build(wheelParent, new Vector2(0.5f, 0.5f), 1300f);
        if (wheel.claimButton != null) wheel.claimButton.ads = systems?.AdsSource;

        var continueSection = UiKit.Rect("ContinueSection", root, new Vector2(0.5f, 0.09f), new Vector2(700f, 190f), Vector2.Zero);
        var continueRt = UiKit.Rect("Continue", continueSection, new Vector2(0.5f, 0.5f), new Vector2(640f, 170f), Vector2.Zero);
        var continueButton = UiKit.Button(continueRt, UiKit.Olive);
        UiKit.Term(continueRt, "Label", "continue", 72f, UiKit.Ink);

        var page = root.gameObject.AddComponent<ResultPanelView>();
        page.chapterPanel = chapterPanel;
        page.mainRewardItems = items;
        page.moneyFlow = flow;
        page.totalRewardText = totalText;
        page.resourceObject = resource.gameObject;
        page.resourceText = resourceText;
        page.baseResourceFlow = resourceFlow;
        page.leagueRewardObject = leagueLine.gameObject;
        page.leagueRewardText = leagueText;
        page.leagueRewardIcon = leagueIcon;
        page.continueSection = continueSection.gameObject;
        page.continueButton = continueButton;
        page.rewardMultipleWheelParent = wheelParent;
        page.rewardMultipleWheel = wheel;
        page.bonusParent = bonus;
        return root.gameObject;
    });
}
