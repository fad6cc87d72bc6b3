using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The tournament's intro: three rules drop in one by one, then the big reward (the weapon, or the crate when the
/// weapon is owned) and the countdown. Start appears only while the window is open and leads to the team-up page.
/// </summary>
public sealed class AlliesChallengePreparingInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public static readonly string[] InfoTerms = ["team_up_desc", "outscore_desc", "hugereward_desc"];

    public AlliesChallengeSystem? system;
    public Weapon.WeaponSystem? weapons;
    public Text? remainingTimeText;
    public Text? timerTitleText;
    public Button? startButton;
    public Button? closeButton;
    public Button? backgroundButton;
    public Text? rewardText;
    public GameObject? bigRewardParent;
    public GameObject[] infoObjects = [];

    private BoolVariable? _upsellLock;
    private bool _waiting;

    public PanelView View { get; private set; } = null!;
    public bool StartShown => startButton != null && startButton.gameObject.activeSelf;
    public bool CloseShown => closeButton != null && closeButton.gameObject.activeSelf;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        var systems = Engine.Engine.Current.GetService<GameSystems>();
        system ??= systems?.AlliesChallenge;
        weapons ??= systems?.WeaponSystem;
        if (startButton != null) Subscriptions.Add(startButton.onClick.Subscribe(OnStartButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    private bool Live => system is { Enabled: true, IsLive: true };

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
        SoundManager.PlaySoundEffect("ac_pre_event_opening");
        startButton?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        remainingTimeText?.gameObject.SetActive(false);
        timerTitleText?.gameObject.SetActive(false);
        bigRewardParent?.SetActive(false);
        foreach (var o in infoObjects) o.SetActive(false);
        if (rewardText != null && system != null) rewardText.text = AlliesChallengeArt.RewardName(system, weapons);
        StopAllCoroutines();
        StartCoroutine(Sequence(Live));
    }

    private IEnumerator Sequence(bool liveAtStart)
    {
        for (int j = 0; j < infoObjects.Length; j++)
        {
            yield return new WaitForSeconds(j == 0 ? 0.5f : 0.4f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_drop");
            infoObjects[j].SetActive(true);
        }
        yield return new WaitForSeconds(0.4f);
        SoundManager.PlaySoundEffect("ac_big_reward_reveal");
        bigRewardParent?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        StartCoroutine(Countdown());
        SoundManager.PlaySoundEffect("ac_teamup_timer");
        remainingTimeText?.gameObject.SetActive(true);
        timerTitleText?.gameObject.SetActive(true);
        if (liveAtStart) SetTitle("of_event_endtime");
        else
        {
            yield return new WaitForSeconds(0.5f);
            SoundManager.PlaySoundEffect("ui_click_close");
            closeButton?.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(0.25f);
        if (liveAtStart) ShowStart();
    }

    private void SetTitle(string term)
    {
        if (timerTitleText == null) return;
        if (timerTitleText.GetComponent<LocalizedLabel>() is { } l) l.term = term;
        timerTitleText.text = GameText.Get(term);
    }

    private void ShowStart()
    {
        SoundManager.PlaySoundEffect("ac_teamup_button");
        startButton?.gameObject.SetActive(true);
    }

    private IEnumerator Countdown()
    {
        while (system != null)
        {
            var toStart = system.OperationStartTime - SystemTimer.Now;
            var toEnd = system.OperationEndTime - SystemTimer.Now;
            if (toStart > TimeSpan.Zero)
            {
                _waiting = true;
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(toStart, 3);
            }
            else if (toEnd <= TimeSpan.Zero)
            {
                ReleaseAndHide();
                yield break;
            }
            else
            {
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(toEnd, 3);
                if (_waiting)
                {
                    _waiting = false;
                    if (Live) ShowStart();
                    SetTitle("of_event_endtime");
                    closeButton?.gameObject.SetActive(false);
                }
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Start leads to the team-up page while the window is open; after its end it only closes.</summary>
    public void OnStartButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (!Live)
        {
            ReleaseAndHide();
            return;
        }
        var flag = _upsellLock;
        _upsellLock = null;
        var page = PanelManager.Get<AlliesChallengeTeamUpPage>();
        if (page != null) page.Show(flag);
        else if (flag != null) flag.Value = false;
        Hide();
    }

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        ReleaseAndHide();
    }

    private void ReleaseAndHide()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        Hide();
    }

    public void Hide()
    {
        StopAllCoroutines();
        View.Hide(true);
    }

    public static Template CreateTemplate() => new(nameof(AlliesChallengePreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(AlliesChallengePreparingInfoPanel), parent, nameof(AlliesChallengePreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var shade = UiKit.Rect("Background", root);
        shade.Stretch();
        var background = UiKit.Button(shade, UiKit.Night.WithAlpha(0.75f), 0f);
        var box = Race.RaceArt.Box(root, new Vector2(1240f, 1700f), AlliesChallengeArt.Dark);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1240f, 240f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, AlliesChallengeArt.Face, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        UiKit.Term(header, "Title", "ac_event_title", 96f, UiKit.Brass);
        var infos = new GameObject[InfoTerms.Length];
        for (int j = 0; j < InfoTerms.Length; j++)
        {
            var line = UiKit.Rect("Info" + j, box, new Vector2(0.5f, 0.78f - 0.12f * j), new Vector2(1100f, 170f), Vector2.Zero);
            UiKit.Fill(line, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            UiKit.Term(line, "Text", InfoTerms[j], 52f, UiKit.Ink);
            infos[j] = line.gameObject;
        }
        var big = UiKit.Rect("BigReward", box, new Vector2(0.5f, 0.38f), new Vector2(1100f, 300f), Vector2.Zero);
        UiKit.Fill(big, AlliesChallengeArt.Face, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        UiKit.Term(big, "Title", "top_team_desc", 50f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, 80f);
        var reward = UiKit.Label(big, "Reward", "", 80f, UiKit.Brass);
        reward.rectTransform.anchoredPosition = new Vector2(0f, -40f);
        var timerTitle = UiKit.Term(box, "TimerTitle", "of_event_starts_in", 50f, UiKit.InkDim);
        ((RectTransform)timerTitle.transform).anchoredPosition = new Vector2(0f, -470f);
        var time = UiKit.Label(box, "Time", "", 80f, UiKit.Brass);
        ((RectTransform)time.transform).anchoredPosition = new Vector2(0f, -560f);
        var start = Race.RaceArt.TermButton(box, "Start", new Vector2(0.5f, 0.07f), new Vector2(760f, 180f), "start", UiKit.Amber, UiKit.Brown, 84f);
        var close = Race.RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.07f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        var panel = root.gameObject.AddComponent<AlliesChallengePreparingInfoPanel>();
        panel.remainingTimeText = time;
        panel.timerTitleText = timerTitle;
        panel.startButton = start;
        panel.closeButton = close;
        panel.backgroundButton = background;
        panel.rewardText = reward;
        panel.bigRewardParent = big.gameObject;
        panel.infoObjects = infos;
        return root.gameObject;
    });
}
