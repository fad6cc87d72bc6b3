/*
 * Lets the player pour the base resource into the current base and look back at finished ones.
 * Show creates the renderer, and ShowBaseBuilding picks the config, data and model. StartFilling
 * then runs FillRoutine, whose ticks spend through BaseBuildingSystem and refresh the bar, the
 * price and the exit. A tick that reaches a crate queues it in _pendingCrates; OpenCrates then
 * closes this page and hands crate and upsell lock to ChestPage, whose closing calls OnCrateClosed
 * and leads back to Show. Close destroys the renderer, so the page needs Show again before further
 * use.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Platform;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.Upsell;
using TeskDunmo.Facade;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>
/// The base building page: the base drawn by its own camera and turned by a drag, a fill button held to pour the base
/// resource in, the price of the part being built over it, and the base's crates. After a won mission it is the
/// queue's page and offers its way out as soon as nothing more can be built.
/// </summary>
public sealed class BaseBuildingPage : MonoBehaviour, IUpsellPage
{
    public const float TickSeconds = 0.05f;
    /// <summary>
    /// Together with TickSeconds this makes a part take about a second: a price of 1000 pours 50
    /// per tick, 20 ticks of 0.05 s. Division rounds down, so a price of 30 pours 1 per tick and
    /// takes 30 ticks.
    /// </summary>
    public const int TicksPerPart = 20;
    public const int FreeResourceAmount = 3000;
    public const string FreeResourcePlacement = "free_resource";
    /// <summary>
    /// Real seconds between reaching a crate and the crate page, which leave time for the icon's
    /// punch and the effect.
    /// </summary>
    public const float CrateDelay = 1.5f;

    private readonly Logger _log = Logger.For<BaseBuildingPage>();

    public BaseBuildingSystem? baseBuildingSystem;
    public AdsSystem? adsSystem;
    public RawImage? baseImage;
    public Text? baseBuildingNameLabel, continueButtonText, currencyAmountLabel, priceLabel;
    public RectTransform? priceView;
    public Button? previousBaseButton, nextBaseButton, continueButton, fillBaseButton;
    public Image? baseBuildingProgress;
    public GameObject? fillPanel, completedInfo;
    public RectTransform? rewardParent;
    public RewardedButton? rewardedResourceButton;

    private readonly List<TwoStateItem> _rewards = new();
    /// <summary>
    /// Crates reached but not yet shown. While any are waiting, the exit and the price tag stay
    /// hidden.
    /// </summary>
    private readonly Queue<(string key, IChestRewardData[]? rewards)> _pendingCrates = new();
    private BaseBuildingRenderer? _renderer;
    private BaseConfig? _currentBaseConfig;
    private BaseController? _currentBaseItem;
    /// <summary>
    /// Either the system's own current record, the same object, or a throwaway one marked completed
    /// for a finished base. ShowsBaseUnderConstruction tells them apart by reference, so never
    /// store a copy of the current record here.
    /// </summary>
    private BaseData? _shownData;
    private int _currentBaseID;
    private int _unlockedBaseCount;
    /// <summary>
    /// The flag of the queue that opened the page. Whoever holds it has to set it to false at the
    /// end; OpenCrates passes that duty to the crate page.
    /// </summary>
    private BoolVariable? _upsellLock;
    private bool _progression;
    /// <summary>
    /// True during Show only. Hiding the navigation bar there reaches HideFromTab, which must not
    /// close the page again.
    /// </summary>
    private bool _opening;
    private bool _filling;
    /// <summary>
    /// The base was finished since the last Show. It blocks further filling and keeps the completed
    /// panel up until the page is opened anew.
    /// </summary>
    private bool _completedHere;
    /// <summary>
    /// What was spent since Show; Close reports it as a single analytics event instead of one per
    /// tick.
    /// </summary>
    private int _filledSum;
    /// <summary>
    /// The crate icon that opened last, kept for the punch in OpenCrates.
    /// </summary>
    private TwoStateItem? _lastReached;
    private Vector3? _snapPosition;
    private Coroutine? _fillRoutine;
    private Coroutine? _tutorial;

    private IEnumerator Tutorial()
    {
        var pointer = PanelManager.Get<PointerView>();
        if (pointer == null || fillBaseButton == null) yield break;
        // Brought to the front because Show has just moved this page there, and the hand would
        // otherwise lie behind it.
        pointer.transform.SetAsLastSibling();
        pointer.ShowOnCenter();
        yield return new WaitForSeconds(1f);
        pointer.Point(fillBaseButton.transform);
    }

    private void StopTutorial()
    {
        if (_tutorial != null) StopCoroutine(_tutorial);
        // The hand is hidden only if this page started the tutorial. _tutorial stays set after the
        // routine has ended, so a hand still pointing at the button is removed too.
        if (_tutorial != null && PanelManager.IsLoaded<PointerView>()) PanelManager.Get<PointerView>()?.Hide();
        _tutorial = null;
    }

    public PanelView View { get; private set; } = null!;
    public bool IsOpen => View.Visible;
    public bool IsOpening => _opening;
    public bool ContinueShown => continueButton != null && continueButton.gameObject.activeSelf;
    public bool IsFilling => _filling;
    public int FilledSum => _filledSum;
    /// <summary>Where the price view last pointed in the base's world: the part being built's snap point.</summary>
    public Vector3? SnapPosition => _snapPosition;
    public int ShownBaseID => _currentBaseID;
    public BaseController? ShownModel => _currentBaseItem;
    public IReadOnlyList<TwoStateItem> RewardIcons => _rewards;
    public bool FreeResourceOffered => rewardedResourceButton != null && rewardedResourceButton.gameObject.activeSelf;

    /// <summary>
    /// Show returns early without a system, so the code of an opened page may rely on it being
    /// there.
    /// </summary>
    private BaseBuildingSystem Bases => baseBuildingSystem!;
    private IntVariable Resource => Bases.baseBuildingCurrency;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (rewardedResourceButton != null)
        {
            rewardedResourceButton.Init(CollectResourceReward, FreeResourcePlacement);
        }
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(OnContinue));
        if (previousBaseButton != null) Subscriptions.Add(previousBaseButton.onClick.Subscribe(ShowPreviousBase));
        if (nextBaseButton != null) Subscriptions.Add(nextBaseButton.onClick.Subscribe(ShowNextBase));
    }

    /// <summary>
    /// Set on the first Show so that later ones do not subscribe again. The subscription outlives
    /// Close, which is why OnResourceChanged checks whether the page is open.
    /// </summary>
    private Engine.Variables.Subscription? _resourceWatch;

    protected override void OnDestroy()
    {
        // Close normally does this; here it covers a page destroyed while open, since the renderer
        // has a game object of its own.
        if (_renderer != null && !_renderer.IsDestroyed) Destroy(_renderer.gameObject);
    }

    void IUpsellPage.Show(BoolVariable? upsellLock) => Show(true, upsellLock);

    /// <summary>Opens on the base under construction: after a mission (<paramref name="progression"/>) or from the menu.</summary>
    public void Show(bool progression, BoolVariable? upsellLock)
    {
        if (baseBuildingSystem == null) return;
        if (_resourceWatch == null)
        {
            _resourceWatch = baseBuildingSystem.baseBuildingCurrency.Subscribe(_ => OnResourceChanged());
            Subscriptions.Add(_resourceWatch);
        }
        _opening = true;
        // The finally block clears _opening even when something throws, or the page would ignore
        // its own tab from then on.
        try
        {
            _upsellLock = upsellLock;
            _progression = progression;
            _completedHere = false;
            _filledSum = 0;
            if (continueButtonText != null) continueButtonText.text = GameText.Get(progression ? "continue" : "close");
            _renderer ??= BaseBuildingRenderer.Create();
            if (baseImage != null) baseImage.texture = _renderer.texture;
            if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Hide();
            var current = Bases.currentBaseData;
            // The view is not visible yet, so the price tag stays off here; LateUpdate places it
            // once the page is open.
            ShowBaseBuilding(current.key, current.ID);
            transform.SetAsLastSibling();
            View.Show();
            if (PanelManager.Get<CurrencyView>() is { } bar) bar.Show();
            RefreshExit();
            // The first base after a mission: the hand shows where to hold.
            if (progression && current.ID == 0 && CanFill) _tutorial = StartCoroutine(Tutorial());
        }
        finally { _opening = false; }
    }

    /// <summary>Closes the page; the queue's flag is cleared unless a crate page took it.</summary>
    public void Hide() => Close(clearLock: true);

    /// <summary>
    /// Filling stops first, so that no tick runs against the renderer and model dropped below. Pass
    /// false for clearLock only after the flag has been handed to another owner.
    /// </summary>
    private void Close(bool clearLock)
    {
        StopFilling();
        StopTutorial();
        if (clearLock && _upsellLock != null) _upsellLock.Value = false;
        if (clearLock) _upsellLock = null;
        rewardedResourceButton?.StopCheck();
        if (_renderer != null && !_renderer.IsDestroyed) Destroy(_renderer.gameObject);
        _renderer = null;
        _currentBaseItem = null;
        priceView?.gameObject.SetActive(false);
        if (_filledSum > 0)
            AnalyticsController.TrackResourceEvent(ResourceFlowType.Sink, "soft", _filledSum, Resource.Value, "base_resource", "base_build", ResourceFlowReason.Other, null);
        // Set to zero after the report, so closing again does not count the same amount twice.
        _filledSum = 0;
        View.Hide();
    }

    /// <summary>The base's own tab leaving: ignored while the page is opening (its opening hides the bar).</summary>
    public void HideFromTab()
    {
        if (_opening || !IsOpen) return;
        Hide();
    }

    private void OnContinue()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
        NavigationBarView.BackToMissions();
    }

    // ---- which base ----

    public void ShowBaseBuilding(string key, int id)
    {
        var bases = Bases;
        _currentBaseID = id;
        // The base under construction counts as unlocked: with current ID 2, the bases 0, 1 and 2
        // can be shown.
        _unlockedBaseCount = bases.currentBaseData.ID + 1;
        var current = bases.currentBaseData;
        bool underConstruction = id == current.ID;
        _currentBaseConfig = underConstruction ? bases.GetBaseConfig(current.key) : bases.GetBaseConfig(id);
        if (_currentBaseConfig == null) return;
        // Being a new object, the record of a finished base fails the reference check, so it
        // offers neither filling nor price. The current record is used directly, so every fill
        // shows up in it.
        _shownData = underConstruction ? current : new BaseData { key = _currentBaseConfig.key, ID = id, isCompleted = true };
        if (baseBuildingNameLabel != null) baseBuildingNameLabel.text = NumberFormat.Format("{0} {1}", GameText.Get("base"), id + 1);

        var model = bases.GetBaseItem(_currentBaseConfig.key);
        _currentBaseItem = model;
        if (model != null)
        {
            // Only the current base is drawn at its poured amount; any earlier one is complete by
            // definition and is drawn full.
            if (underConstruction) model.Initialize(_shownData, _currentBaseConfig.childPrice);
            else model.SetFull();
            _renderer?.RenderBuilding(model);
        }
        // The icons come first and take their state from the present progress. UpdateFillProgress
        // then finds no new ones, so crates opened long ago are not taken for just reached.
        GenerateRewardItems(_currentBaseConfig);
        UpdateFillProgress();
        SetButtonStatus();
        _renderer?.rotator?.Reset();
    }

    public void ShowPreviousBase()
    {
        // No switching while filling, because the running routine would go on with the step of the
        // base it was started for.
        if (_currentBaseID <= 0 || _filling) return;
        SoundManager.PlaySoundEffect("ui_click");
        ShowBaseBuilding("", _currentBaseID - 1);
        // The exit depends on the shown base: on a finished one nothing can be filled, so the way
        // out appears even after a mission with resource left.
        RefreshExit();
    }

    public void ShowNextBase()
    {
        if (_currentBaseID + 1 >= _unlockedBaseCount || _filling) return;
        SoundManager.PlaySoundEffect("ui_click");
        ShowBaseBuilding("", _currentBaseID + 1);
        RefreshExit();
    }

    public void SetButtonStatus()
    {
        previousBaseButton?.gameObject.SetActive(_currentBaseID > 0);
        nextBaseButton?.gameObject.SetActive(_currentBaseID + 1 < _unlockedBaseCount);
    }

    /// <summary>
    /// False for a finished base, and also once the system has put another record in place of the
    /// one on screen.
    /// </summary>
    private bool ShowsBaseUnderConstruction => _shownData != null && !_shownData.isCompleted && ReferenceEquals(_shownData, Bases.currentBaseData);

    private float Progress => _shownData == null ? 0f : Bases.Progress(_shownData);

    private void GenerateRewardItems(BaseConfig config)
    {
        foreach (var r in _rewards) Destroy(r.gameObject);
        _rewards.Clear();
        if (rewardParent == null) return;
        int n = config.chestRewards.Count;
        float progress = Progress;
        // Crates are spread evenly and the last one stands at completion: with four of them, at
        // 0.25, 0.5, 0.75 and 1.
        for (int i = 1; i <= n; i++)
        {
            var reward = config.chestRewards[i - 1];
            // Icon paths from the config win; an empty one is replaced by the path derived from
            // the chest key.
            var icon = BaseBuildingPageTemplate.RewardIcon(rewardParent, (float)i / n,
                string.IsNullOrEmpty(reward.lockedIcon) ? Art.Icons.RewardIcons.LockedPath(reward.chestKey) : reward.lockedIcon,
                string.IsNullOrEmpty(reward.unlockedIcon) ? Art.Icons.RewardIcons.OpenPath(reward.chestKey) : reward.unlockedIcon);
            icon.RewardIndex = i;
            // The small tolerance keeps float rounding from holding a crate shut at exactly its
            // share, such as one third.
            icon.State = progress >= (float)i / n - 1e-6f;
            _rewards.Add(icon);
        }
    }

    public void UpdateFillProgress()
    {
        float progress = Progress;
        if (baseBuildingProgress != null) baseBuildingProgress.fillAmount = progress;
        bool building = ShowsBaseUnderConstruction;
        // This condition and the next are exact opposites, so one of the two panels is always the
        // one to show.
        fillPanel?.SetActive(building && !_completedHere);
        completedInfo?.SetActive(!building || _completedHere);
        if (currencyAmountLabel != null) currencyAmountLabel.text = NumberFormat.Format("{0:n0}", Resource.Value);
        UpdatePriceLabel();
        foreach (var r in _rewards)
        {
            // Only icons that are still locked and now reached get past this. If one fill reaches
            // several, the last of them stays in _lastReached.
            if (r.State || progress < (float)r.RewardIndex / _rewards.Count - 1e-6f) continue;
            r.State = true;
            _lastReached = r;
        }
    }

    // ---- the exit ----

    /// <summary>Whether holding the button can still build anything in this opening.</summary>
    public bool CanFill => ShowsBaseUnderConstruction && !_completedHere && Resource.Value > 0;

    /// <summary>The way out: always from the menu; after a mission as soon as nothing more can be built. Not while a
    /// reached crate waits to open: left then, the crate and the page would come back later over whatever is on screen,
    /// a started level among them.</summary>
    private void RefreshExit()
    {
        bool building = ShowsBaseUnderConstruction && !_completedHere;
        continueButton?.gameObject.SetActive((!_progression || !CanFill) && _pendingCrates.Count == 0);
        // The free resource is offered only on the unfinished base and only with an empty balance;
        // its checking runs just as long as the button is visible.
        bool offer = building && Resource.Value <= 0;
        if (rewardedResourceButton != null)
        {
            rewardedResourceButton.gameObject.SetActive(offer);
            if (offer) rewardedResourceButton.StartCheck();
            else rewardedResourceButton.StopCheck();
        }
    }

    private void OnResourceChanged()
    {
        // Balance changes also arrive while the page is closed. _opening lets them through during
        // Show, before the view is visible.
        if (!IsOpen && !_opening) return;
        if (currencyAmountLabel != null) currencyAmountLabel.text = NumberFormat.Format("{0:n0}", Resource.Value);
        if (Resource.Value <= 0) StopFilling();
        RefreshExit();
    }

    // ---- filling ----

    /// <summary>The resource poured per tick while held: a twentieth of a part, at least 1.</summary>
    public static int StepOf(int childPrice) => Math.Max(1, childPrice / TicksPerPart);

    public void StartFilling()
    {
        if (_filling || !IsOpen) return;
        if (!CanFill)
        {
            // The hint is for an empty balance only; a press on a finished base is ignored
            // silently.
            if (ShowsBaseUnderConstruction && !_completedHere)
            {
                LineInfoManager.Show(GameText.Get("not_enough_resources"), 1f);
                SoundManager.PlaySoundEffect("ui_error");
            }
            return;
        }
        StopTutorial();
        _filling = true;
        _fillRoutine = StartCoroutine(FillRoutine(StepOf(_currentBaseConfig!.childPrice)));
    }

    public void StopFilling()
    {
        // Called on release, on disable, on an empty balance and on closing, often with nothing
        // running; then it has no effect.
        _filling = false;
        if (_fillRoutine != null) StopCoroutine(_fillRoutine);
        _fillRoutine = null;
    }

    private IEnumerator FillRoutine(int step)
    {
        var wait = new WaitForSeconds(TickSeconds);
        // The first tick is due at once, so even a short tap pours one step.
        int due = 1;
        while (_filling)
        {
            // _filling is checked again before each tick, because a tick can end the filling. A
            // frame of 0.17 s makes 3 ticks due, and the remaining 0.02 s are dropped.
            for (; due > 0 && _filling; due--)
            {
                if (Tick(step)) continue;
                _filling = false;
                _fillRoutine = null;
                yield break;
            }
            float last = Time.time;
            yield return wait;
            // A tick every 0.05 s of game time: a frame longer than that pours every tick its time covers.
            due = Math.Max(1, (int)((Time.time - last) / TickSeconds));
        }
        _filling = false;
        _fillRoutine = null;
    }

    /// <summary>One tick of the held button; false when filling has to stop.</summary>
    public bool Tick(int step)
    {
        if (!CanFill || _shownData == null) return false;
        // The last pour takes what is left: a balance of 30 with a step of 50 pours 30.
        int amount = Math.Min(Resource.Value, step);
        if (amount <= 0) return false;
        var data = _shownData;
        var result = Bases.FillCurrentChild(data.key, amount);
        if (result.spent <= 0) return false;
        // Counts what the system really took, which decides here and not the amount asked for. A
        // fill that takes nothing ends the hold above.
        _filledSum += result.spent;
        Haptics.Current.Play(HapticPreset.LightImpact);
        PanelManager.Get<CurrencyView>()?.baseResourceView?.Fill(true, 0f, 0f);
        // Reads the total after the fill, so it relies on the system updating this same record in
        // place.
        _currentBaseItem?.FillChild(data.currentResource, _currentBaseConfig!.childPrice);
        if (result.baseCompleted)
        {
            // Set before the refresh calls below, which use it to switch the panels and free the
            // exit.
            _completedHere = true;
            SoundManager.PlaySoundEffect("mission_complete");
            if (priceView != null && _renderer?.camera != null) _currentBaseItem?.PlayPartCompleteEffect(_currentBaseItem.transform.position + Vector3.UnitY * 2f);
        }
        UpdateFillProgress();
        SetButtonStatus();
        RefreshExit();
        if (result.crates.Count > 0)
        {
            foreach (var c in result.crates) _pendingCrates.Enqueue(c);
            // Repeated because the exit was just refreshed with an empty queue; now that crates
            // wait, it has to disappear.
            RefreshExit();
            StopFilling();
            StartCoroutine(OpenCrates());
            // A crate always ends the hold, even with the base unfinished; the player presses
            // again after the crate page.
            return false;
        }
        return !result.baseCompleted;
    }

    // A reached crate: the page makes way for the crate page, which brings the page back (in its menu form) when closed.
    private IEnumerator OpenCrates()
    {
        // With the panel off no new hold can begin during the delay.
        fillPanel?.SetActive(false);
        priceView?.gameObject.SetActive(false);
        SoundManager.PlaySoundEffect("reward_pop");
        if (_lastReached?.unlockedImage is { } opened)
            opened.transform.DOPunchScale(new Vector3(0.4f), 0.5f, 6).SetUpdate(true).SetLink(opened.gameObject);
        _lastReached = null;
        if (_snapPosition is { } snap) EffectPool.Current.Spawn(EffectLibrary.BaseCompleted, snap, Quaternion.Identity, null, 5f);
        // Real time, so slowed or paused game time does not keep the crate waiting.
        yield return new WaitForSecondsRealtime(CrateDelay);
        if (_pendingCrates.Count == 0) yield break;
        var crate = _pendingCrates.Dequeue();
        var page = PanelManager.Get<ChestPage>();
        if (page == null)
        {
            _log.Error("The crate page cannot be opened; the base's crate is already in the wallet");
            // Waiting crates hide the exit, so the queue has to be emptied here or the player
            // could not leave the page.
            _pendingCrates.Clear();
            UpdateFillProgress();
            RefreshExit();
            yield break;
        }
        // Taken out before closing, so the queue's flag stays set while the crate page is up and
        // is not cleared between the two pages.
        var flag = _upsellLock;
        _upsellLock = null;
        Close(clearLock: false);
        page.Show(crate, OnCrateClosed, flag);
    }

    private void OnCrateClosed(BoolVariable? flag)
    {
        // Further crates follow one by one with the same flag. After the last, this page returns
        // in its menu form with its exit available, and its Hide finally clears the flag.
        if (_pendingCrates.Count > 0)
        {
            var next = _pendingCrates.Dequeue();
            PanelManager.Get<ChestPage>()?.Show(next, OnCrateClosed, flag);
            return;
        }
        Show(false, flag);
    }

    // ---- the free resource ----

    public void CollectResourceReward()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Action<string, Action<bool>>? show = adsSystem == null ? null : adsSystem.ShowCustomReward;
        RewardedGrant.Once(show, FreeResourcePlacement, () =>
        {
            // Granted in the callback and not on the click. It comes before the analytics call, so
            // the balance reported there already includes it, and before RefreshExit, which then
            // withdraws the offer.
            Bases.AddFreeResource(FreeResourceAmount);
            PanelManager.Get<CurrencyView>()?.baseResourceView?.Fill(false, 1f, 0.5f);
            AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", FreeResourceAmount, Resource.Value, "base_resource", "rv_free_resource", ResourceFlowReason.RewardedVideoAd, null);
            SetButtonStatus();
            RefreshExit();
        });
    }

    // ---- the price over the part ----

    protected override void LateUpdate()
    {
        // The part moves on screen as the base is turned, so the tag is placed again every frame.
        if (IsOpen) UpdatePriceLabel();
    }

    public void UpdatePriceLabel()
    {
        if (priceView == null) return;
        var data = _shownData;
        var config = _currentBaseConfig;
        var model = _currentBaseItem;
        bool shown = IsOpen && !_completedHere && data != null && config != null && model != null && ShowsBaseUnderConstruction && _pendingCrates.Count == 0;
        if (!shown)
        {
            priceView.gameObject.SetActive(false);
            return;
        }
        int price = config!.childPrice;
        // Whole parts paid so far give the index of the one being built: price 500 and 1200 poured
        // give part 2, with 3 * 500 - 1200 = 300 left to pay. Loading rejects prices below 1, so
        // this never divides by zero.
        int part = data!.currentResource / price;
        // Everything the model has is paid for, so there is no part left to point at.
        if (part >= model!.child.Count)
        {
            priceView.gameObject.SetActive(false);
            return;
        }
        priceView.gameObject.SetActive(true);
        if (priceLabel != null) priceLabel.text = NumberFormat.Format("{0:n0}", (data.currentResource / price + 1) * price - data.currentResource);
        var cam = _renderer?.camera;
        if (cam == null || baseImage == null) return;
        // Kept in the field because OpenCrates spawns its effect at this point after the tag is
        // hidden.
        _snapPosition = model.child[part].priceViewSnapTarget;
        var vp = cam.WorldToViewportPoint(_snapPosition.Value);
        var rect = baseImage.rectTransform.rect;
        // Viewport coordinates run from 0 to 1 over the picture: on a rect from -650 to 650, a
        // value of 0.75 lands at 325. The point is then turned into world space for the tag.
        var local = new Vector2(rect.x + vp.X * rect.width, rect.y + vp.Y * rect.height);
        var world = baseImage.rectTransform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        priceView.position = world;
    }

    /// <summary>
    /// Null while the page is closed, and drags are then ignored by BaseBuildingRotator.
    /// </summary>
    public ModelViewRotator? Rotator => _renderer?.rotator;
}
