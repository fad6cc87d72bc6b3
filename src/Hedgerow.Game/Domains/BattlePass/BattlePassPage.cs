/*
 * Runs the battle pass page: it opens and closes it, switches its tabs, and makes the claims that
 * rows in either tab ask for. Awake routes the taps of both views here, and the pass is asked
 * first, so the animations only show a result that already stands. A collected mission starts
 * MissionClaimSequence, which moves to the rewards tab, replays the gained experience step by
 * step, then returns to the missions if more are waiting. While it runs, _animating refuses the
 * player's taps. A claimed step reward has no such sequence and goes straight to the display that
 * suits its type.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using RewardType = Hedgerow.Game.BattlePass.BattlePassStepModel.RewardModel.Type;

namespace Hedgerow.Game.BattlePass;

/// <summary>
/// The battle pass page: the season's name and time left, the step reached with its experience, and two tabs, the
/// missions to collect and the rewards of the 25 steps to claim.
/// </summary>
public sealed class BattlePassPage : MonoBehaviour
{
    /// <summary>
    /// Has to stay below the 1 second that Piece waits, so that one step's fill has ended before
    /// the next one writes to the same bar.
    /// </summary>
    public const float ExpStepSeconds = 0.6f;

    public BattlePassSystem? passSystem;
    public Text? remainingTimeText, levelText, seasonNameText, expText;
    public Image? expBar;
    public Button? backButton, missionPanelButton, rewardPanelButton;
    public Image? missionTabImage, rewardTabImage;
    public GameObject? missionBadge;
    public BattlePassRewardView? rewardView;
    public BattlePassMissionView? missionView;
    /// <summary>The experience flying from the page's level card into the step it fills.</summary>
    public Layout.ObjectFlow? expFlow;

    /// <summary>
    /// Set while the countdown runs. Show starts a loop only when this is null, so showing an open
    /// page twice does not start a second one.
    /// </summary>
    private Coroutine? _timer;
    /// <summary>
    /// True while collected experience is replayed. It blocks the back button, tab taps and reward
    /// claims, which would change the views in the middle of the sequence.
    /// </summary>
    private bool _animating;
    /// <summary>
    /// Kept in a field so that the delegate added to the event is the one removed from it.
    /// </summary>
    private Action? _onSeasonCreated;

    /// <summary>
    /// Null until Awake has run, so IsOpen cannot be read before that.
    /// </summary>
    public PanelView View { get; private set; } = null!;
    public bool IsOpen => View.Visible;
    /// <summary>0 while the missions tab shows, 1 for the rewards tab.</summary>
    public int CurrentTab { get; private set; } = 1;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (rewardView != null)
        {
            // The views only report taps; the claim and the _animating check stay on the page.
            rewardView.battlePassSystem = passSystem;
            rewardView.onRewardClicked = OnRewardClicked;
        }
        if (missionView != null)
        {
            missionView.battlePassSystem = passSystem;
            missionView.onMissionClaimed = OnMissionClaimed;
        }
        if (backButton != null) Subscriptions.Add(backButton.onClick.Subscribe(OnBack));
        if (missionPanelButton != null) Subscriptions.Add(missionPanelButton.onClick.Subscribe(() => SelectTab(0, true)));
        if (rewardPanelButton != null) Subscriptions.Add(rewardPanelButton.onClick.Subscribe(() => SelectTab(1, true)));
        _onSeasonCreated = OnSeasonCreated;
        if (passSystem != null)
        {
            passSystem.OnSeasonCreated += _onSeasonCreated;
            Subscriptions.Add(Engine.Variables.Subscription.Of(() => passSystem.OnSeasonCreated -= _onSeasonCreated));
            Subscriptions.Add(passSystem.claimableTaskCount.Subscribe(_ => RefreshBadge()));
        }
    }

    public void Show()
    {
        if (passSystem == null) return;
        transform.SetAsLastSibling();
        View.Show();
        if (PanelManager.Get<CurrencyView>() is { } bar)
        {
            bar.Show();
            // Comes after the page's own move to last, so the bar ends up last and is not covered
            // by the page.
            bar.transform.SetAsLastSibling();
        }
        if (_timer == null) _timer = StartCoroutine(TimerLoop());
        FillData();
        // Opens on the missions when at least one can be collected, otherwise on the rewards.
        SelectTab(passSystem.claimableTaskCount.Value > 0 ? 0 : 1, false);
    }

    private void OnBack()
    {
        if (_animating) return;
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
        NavigationBarView.BackToMissions();
    }

    public void Hide()
    {
        if (_timer != null) StopCoroutine(_timer);
        _timer = null;
        // Hiding the views also stops the scrolling in the rewards and the checks of the double
        // buttons in the mission rows.
        rewardView?.Hide();
        missionView?.Hide();
        View.Hide();
    }

    private void OnSeasonCreated()
    {
        // A closed page needs no update, since Show reads the pass afresh.
        if (!IsOpen) return;
        FillData();
        if (CurrentTab == 0) missionView?.Rebuild();
        else rewardView?.UpdateStepItems();
    }

    /// <summary>Season name, step and experience as the pass stands.</summary>
    public void FillData()
    {
        var s = passSystem;
        if (s == null) return;
        if (seasonNameText != null) seasonNameText.text = s.GetSeasonName().ToUpperInvariant();
        ShowExp(s.passLevel.Value, s.currentExp.Value);
        UpdateTimer();
        RefreshBadge();
    }

    private void ShowExp(int level, int exp)
    {
        var s = passSystem!;
        // The level is also the index of the step in progress: with 25 steps, level 24 fills the
        // last one and level 25 is the top.
        bool max = level >= s.passModelList.Count;
        if (levelText != null) levelText.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int requirement = s.GetRequirementExp(level);
        if (expText != null) expText.text = max ? GameText.Get("pass_max") : NumberFormat.Format("{0}/{1}", exp, requirement);
        // At the top the bar is full. Below it, 40 of 100 gives 0.4, and a step with no
        // requirement shows an empty bar instead of dividing by zero.
        if (expBar != null) expBar.fillAmount = max ? 1f : requirement <= 0 ? 0f : (float)exp / requirement;
    }

    private void RefreshBadge() => missionBadge?.SetActive(passSystem is { claimableTaskCount.Value: > 0 });

    private IEnumerator TimerLoop()
    {
        // Waits in real time, so the countdown keeps its pace when game time is slowed or paused.
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            UpdateTimer();
            yield return wait;
        }
    }

    private void UpdateTimer()
    {
        if (remainingTimeText == null || passSystem == null) return;
        var left = passSystem.RemainingTime;
        // A season past its end shows zero and not a negative time.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        remainingTimeText.text = GameText.Get("ends_in") + " " + TimeSpanFunctions.GetTimeText(left);
    }

    public void SelectTab(int tab, bool clicked)
    {
        // Only taps are refused during the sequence; its own tab changes pass false and have to
        // get through.
        if (_animating && clicked) return;
        if (clicked) SoundManager.PlaySoundEffect("ui_click");
        CurrentTab = tab;
        if (missionTabImage != null) missionTabImage.color = tab == 0 ? UiKit.Olive : UiKit.OliveDark;
        if (rewardTabImage != null) rewardTabImage.color = tab == 1 ? UiKit.Olive : UiKit.OliveDark;
        if (tab == 0)
        {
            rewardView?.Hide();
            missionView?.Show();
        }
        else
        {
            missionView?.Hide();
            rewardView?.Show();
        }
    }

    public void ShowRewardPanel() => SelectTab(1, false);

    // ---- missions ----

    private void OnMissionClaimed(BattlePassMissionItem row, bool isDouble)
    {
        var s = passSystem;
        if (s == null || row.Data == null) return;
        // The experience is in the pass and saved before anything animates.
        var claim = s.ClaimMission(row.Data, isDouble);
        if (claim == null) return;
        SoundManager.PlaySoundEffect("reward_pop");
        StartCoroutine(MissionClaimSequence(row, claim.Value));
    }

    private IEnumerator MissionClaimSequence(BattlePassMissionItem row, MissionClaim claim)
    {
        _animating = true;
        // The experience goes into the steps: their list comes up on the step in progress first.
        SelectTab(1, false);
        // The tab's own focus goes to where the pass stands now; this one starts where it stood.
        rewardView?.StopAllCoroutines();
        // SelectTab has already drawn the rows with the new experience counted in. Without this
        // step they would look filled before the bar climbs.
        rewardView?.ShowStepsAsOf(claim.fromLevel, claim.fromExp);
        // Waits for the scroll to end, so the first step to fill is in view when its fill starts.
        if (rewardView != null) yield return rewardView.FocusItemAt(claim.fromLevel);
        yield return ProcessExpAcquisition(claim);
        // Decides where the sequence ends: on the missions if another one waits, otherwise on the
        // rewards.
        bool more = passSystem is { claimableTaskCount.Value: > 0 };
        if (more) SelectTab(0, false);
        // SelectTab(0) has just rebuilt the list, which destroys rows whose mission is no longer
        // active, so this row may be gone.
        if (more && row && !row.IsDestroyed)
        {
            var rt = (RectTransform)row.transform;
            var size = rt.sizeDelta;
            for (float t = 0f; t < 0.2f; t += Engine.Timing.Time.unscaledDeltaTime)
            {
                // Squashes the row flat over 0.2 seconds; at 0.1 seconds its height scale is 0.5.
                rt.localScale = new Vector3(1f, 1f - t / 0.2f, 1f);
                yield return null;
            }
            rt.sizeDelta = size;
        }
        missionView?.Rebuild();
        // Released before the closing pause, so taps are accepted again during that last second.
        _animating = false;
        if (!more)
        {
            // Nothing left to collect: the list stays on the rewards, and the first one waiting is pointed out.
            yield return new WaitForSecondsRealtime(1f);
            // Redraws the rows from the pass before the search, because FocusFirstUnclaimedItem
            // goes by the state each row holds.
            rewardView?.UpdateStepItems();
            rewardView?.FocusFirstUnclaimedItem();
        }
    }

    /// <summary>The bar climbs from where the pass stood to where it stands, one step at a time.</summary>
    private IEnumerator ProcessExpAcquisition(MissionClaim claim)
    {
        var s = passSystem!;
        // For example, going from level 2 with 80 to level 3 with 30, at 100 per step: the loop
        // fills step 2 from 80 to 100 and shows level 3 with 0, then the piece after the loop
        // fills step 3 from 0 to 30.
        int level = claim.fromLevel, exp = claim.fromExp;
        // The pass already holds the new totals, so these are the values the bar has to end on.
        int targetLevel = s.passLevel.Value, targetExp = s.currentExp.Value;
        while (level < targetLevel)
        {
            int requirement = s.GetRequirementExp(level);
            yield return Piece(level, exp, requirement, requirement);
            level++;
            exp = 0;
            SoundManager.PlaySoundEffect("main_reward");
            ShowExp(level, 0);
            // The step just completed is level - 1. Its Init replaces the earlier look given by
            // ShowStepsAsOf with the state in the pass.
            if (rewardView != null && level - 1 < rewardView.steps.Count) rewardView.steps[level - 1].Init(level - 1, s, rewardView.OnRewardClicked);
        }
        // Skipped when the experience ended exactly on a step, and at the top, where no step is
        // left to fill.
        if (targetExp > exp && level < s.passModelList.Count) yield return Piece(level, exp, targetExp, s.GetRequirementExp(level));
        // Fill stops a frame short of its end value, so the exact numbers are written here.
        ShowExp(targetLevel, targetExp);
    }

    /// <summary>One step's share of the experience: its line fills, the experience flies to it and its number pulses.</summary>
    private IEnumerator Piece(int level, int from, int to, int requirement)
    {
        // With no row for this level, only the bar on the level card moves.
        var row = rewardView != null && level < rewardView.steps.Count ? rewardView.steps[level] : null;
        if (row != null && requirement > 0)
        {
            // The fraction is of the whole step and not of the gain: going from 80 to 90 of 100
            // passes 0.9.
            row.FillProgression(Math.Clamp((float)to / requirement, 0f, 1f), true);
            if (expFlow != null && row.levelBadge != null)
            {
                expFlow.Target = row.levelBadge.transform;
                expFlow.Flow(null);
            }
            row.ExpCollectSequence();
        }
        // Started alongside and not waited for. The wait below sets the pace: 0.6 seconds of
        // climbing, then about 0.4 of rest.
        StartCoroutine(Fill(level, from, to, requirement));
        yield return new WaitForSecondsRealtime(1f);
    }

    private IEnumerator Fill(int level, int from, int to, int requirement)
    {
        if (expBar == null || requirement <= 0) yield break;
        for (float t = 0f; t < ExpStepSeconds; t += Engine.Timing.Time.unscaledDeltaTime)
        {
            float k = t / ExpStepSeconds;
            // Halfway from 80 to 100 the value is 90, so with a requirement of 100 the bar stands
            // at 0.9. The text drops any decimals.
            float value = from + (to - from) * k;
            expBar.fillAmount = value / requirement;
            if (expText != null) expText.text = NumberFormat.Format("{0}/{1}", (int)value, requirement);
            yield return null;
        }
    }

    // ---- step rewards ----

    private void OnRewardClicked(PassRewardItem item)
    {
        var s = passSystem;
        if (s == null || item.Model == null || _animating) return;
        // A reward that is not available is turned down from the row's own state, without asking
        // the pass.
        if (item.ItemState != PassRewardState.Available || item.View == null)
        {
            SoundManager.PlaySoundEffect("ui_error");
            item.Fail();
            return;
        }
        SoundManager.PlaySoundEffect("ui_click");
        var claim = s.ClaimStepReward(item.Index, item.RewardPathType == PassRewardItem.PathType.Premium, item.View.ShownType);
        // The pass has the last word, even when the row showed the reward as available.
        // WeaponAlreadyOwned is not among these outcomes: it counts as collected and gets its own
        // message below.
        if (claim.outcome is StepClaimOutcome.Locked or StepClaimOutcome.AlreadyCollected or StepClaimOutcome.Unsupported)
        {
            item.Fail();
            return;
        }
        item.Collect();
        SoundManager.PlaySoundEffect("reward_pop");
        // The claim is settled by now; the cases only choose how to show it, and a missing panel
        // skips just the display.
        switch (claim.type)
        {
            case RewardType.Money:
            case RewardType.Gold:
                var bar = PanelManager.Get<CurrencyView>();
                (claim.type == RewardType.Money ? bar?.moneyView : bar?.goldView)?.Fill(false, 1f, 0.5f);
                break;
            case RewardType.Grenade:
            case RewardType.Medkit:
                PanelManager.Get<LootPage>()?.ShowLoots(GameText.Get("battle_pass"), null,
                    [new ConsumableLootData(claim.type == RewardType.Medkit ? "medkit" : "grenade", claim.amount)]);
                break;
            case RewardType.Chest when claim.chest is { } rolled:
                var page = PanelManager.Get<ChestPage>();
                // Checked before Hide, so the pass stays open when there is no chest page to show.
                if (page == null) break;
                Hide();
                // The callback reopens the pass through Show, which chooses the tab anew.
                page.Show(rolled, _ => Show(), null);
                break;
            case RewardType.Smg:
            case RewardType.Sniper:
                if (claim.outcome == StepClaimOutcome.WeaponAlreadyOwned) LineInfoManager.Show(GameText.Get("you_have_this_weapon"), 1f);
                else PanelManager.Get<LootPage>()?.ShowLoots(GameText.Get("battle_pass"), null, [new WeaponLootData(claim.key)]);
                break;
        }
    }
}
