using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The standings tab: the teams sorted by score and then cut to the rows shown, so the rank shown is the team's
/// rank. A line under the third row marks the promotion places. The player's row is pinned to the top or bottom
/// edge while it is scrolled out of sight, and its rank counts from the one last shown to the current one.
/// </summary>
public sealed class AlliesChallengeTournamentPage : MonoBehaviour
{
    public const float CatchUpDelay = 3f;
    public const float PromotionLineHeight = 90f;
    private const int CascadeRows = 8;

    public AlliesChallengeSystem? system;
    public AdsSystem? adsSystem;
    public SpriteList? avatarList;
    /// <summary>The SDK's ads, handed to the player's row's catch-up button.</summary>
    public TeskDunmo.Facade.ITeskDunmoAds? adsSource;
    public ScrollRect? scrollRect;
    public RectTransform? teamHolder;
    public AlliesChallengeTeamLineItem? pinnedRow;
    public CanvasGroup? pinnedGroup;
    public Action? onProgressionChanged;

    private static readonly Hedgerow.Engine.Logging.Logger Log = Hedgerow.Engine.Logging.Logger.For<AlliesChallengeTournamentPage>();
    private readonly List<AlliesChallengeTeamLineItem> _rows = new();
    private AlliesChallengeTeamLineItem? _playerLineItem;
    private int _currentPlayerRank;
    private int _oldPlayerRank;
    private Coroutine? _check;

    /// <summary>While the rank animates, the list takes no presses or drags (its fade group stops input).</summary>
    public bool IsProgressionSequence
    {
        get => _progressionSequence;
        private set
        {
            _progressionSequence = value;
            if (scrollGroup != null) scrollGroup.blocksRaycasts = !value;
        }
    }

    /// <summary>The list's fade group, through which an animation locks it.</summary>
    public CanvasGroup? scrollGroup;
    /// <summary>Ticks the list plays while it scrolls, for the tests and the mixer.</summary>
    public int ScrollTicks { get; private set; }
    private bool _progressionSequence;
    private float _lastValue;
    private float _lastTickTime;
    public IReadOnlyList<AlliesChallengeTeamLineItem> Rows => _rows;
    public AlliesChallengeTeamLineItem? PlayerRow => _playerLineItem;
    public bool PinnedShown => pinnedGroup is { blocksRaycasts: true };
    public bool Active => gameObject.activeSelf;

    protected override void Awake()
    {
    }

    // A tab built in code is linked after it woke.
    protected override void Start()
    {
        if (scrollRect != null) Subscriptions.Add(scrollRect.onValueChanged.Subscribe(OnScroll));
    }

    // A tick for each clear move of the list, no closer than a twentieth of a second apart.
    private void OnScroll(Vector2 position)
    {
        if (MathF.Abs(position.Y - _lastValue) <= 0.01f) return;
        float now = Engine.Timing.Time.time;
        if (now - _lastTickTime > 0.05f)
        {
            SoundManager.PlaySoundEffect("spin_click");
            ScrollTicks++;
            _lastTickTime = now;
        }
        _lastValue = position.Y;
    }

    public void Show(bool isFirstTime)
    {
        if (gameObject.activeSelf && _rows.Count > 0) return;
        // No tick for the list settling as it opens.
        _lastTickTime = Engine.Timing.Time.time + 0.2f;
        gameObject.SetActive(true);
        ListTeams();
        Cascade(isFirstTime);
        if (isFirstTime)
        {
            UpdateOldPlayerRank();
            StartCoroutine(FirstTime());
        }
        else
        {
            _oldPlayerRank = Math.Max(1, Engine.Engine.Current.Prefs.GetInt(AlliesChallengeSystem.OldPlayerRankKey, _currentPlayerRank));
            StartCoroutine(RankAnimation());
        }
        _check = StartCoroutine(CheckLater());
    }

    public void Hide()
    {
        if (!gameObject.activeSelf) return;
        StopAllCoroutines();
        _check = null;
        Clear();
        IsProgressionSequence = false;
        gameObject.SetActive(false);
    }

    private void Clear()
    {
        foreach (var r in _rows) Destroy(r.gameObject);
        _rows.Clear();
        if (teamHolder != null) foreach (var c in teamHolder.Children.ToList()) Destroy(c.gameObject);
        _playerLineItem = null;
    }

    public void ListTeams()
    {
        if (system == null || teamHolder == null) return;
        Clear();
        // Sorted first, then cut: the rows shown are the leading teams, whatever their order in the list.
        var teams = system.OrderedTeams().Take(system.Binder.config.numberOfTeamsToShow).ToList();
        float y = 0f;
        for (int p = 1; p <= teams.Count; p++)
        {
            if (p == 4)
            {
                var line = UiKit.Rect("PromotionLine", teamHolder, new Vector2(0.5f, 1f), new Vector2(1300f, PromotionLineHeight), new Vector2(0f, -y), new Vector2(0.5f, 1f));
                // The rule under the top three, its label above it.
                UiKit.Fill(UiKit.Rect("Rule", line, new Vector2(0.5f, 0f), new Vector2(1300f, 8f), new Vector2(0f, 16f)), UiKit.Brass);
                var label = UiKit.Rect("Label", line, new Vector2(0.5f, 1f), new Vector2(1300f, 56f), Vector2.Zero, new Vector2(0.5f, 1f));
                UiKit.Term(label, "ac_promotion", 40f, UiKit.Brass).raycastTarget = false;
                y += PromotionLineHeight;
            }
            var team = teams[p - 1];
            var row = AlliesChallengeTeamLineItem.Create(teamHolder, "ac_catch_up", avatarList, adsSource);
            ((RectTransform)row.transform).anchoredPosition = new Vector2(0f, -y);
            y += AlliesChallengeTeamLineItem.Height;
            var copy = Copy(team);
            if (team.isReal)
            {
                row.Init(copy, p, OnCatchUpClicked, system);
                _currentPlayerRank = p;
                _playerLineItem = row;
                pinnedRow?.Init(Copy(team), p, OnCatchUpClicked, system);
            }
            else row.Init(copy, p, null, system);
            _rows.Add(row);
        }
        teamHolder.sizeDelta = new Vector2(teamHolder.sizeDelta.X, y);
    }

    /// <summary>
    /// The rows come in one after another from where the eye is: from the top at the first visit, else outward
    /// from the team's own row, which the list shows first. Rows far from there come in at once.
    /// </summary>
    private void Cascade(bool fromTop)
    {
        int focus = fromTop ? 1 : Math.Max(1, _currentPlayerRank);
        for (int i = 0; i < _rows.Count; i++)
        {
            int steps = Math.Abs(i + 1 - focus);
            if (steps > CascadeRows) continue;
            StartCoroutine(EventTweens.Enter(EventTweens.Group(_rows[i].gameObject), 0.05f * steps, 0.92f, 0.25f));
        }
    }

    private static AlliesChallengeTeamData Copy(AlliesChallengeTeamData t) =>
        new() { teamName = t.teamName, teamIconID = t.teamIconID, teamScore = t.teamScore, isReal = t.isReal };

    private void UpdateOldPlayerRank()
    {
        _oldPlayerRank = _currentPlayerRank;
        Engine.Engine.Current.Prefs.SetInt(AlliesChallengeSystem.OldPlayerRankKey, _oldPlayerRank);
        SaveLoad.SaveLoadManager.CommitRecord(AlliesChallengeSystem.OldPlayerRankKey, Log);
    }

    private IEnumerator FirstTime()
    {
        IsProgressionSequence = true;
        yield return new WaitForSeconds(1f);
        if (scrollRect != null && _playerLineItem != null)
            yield return ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(scrollRect, (RectTransform)_playerLineItem.transform, 0.5f);
        SoundManager.PlaySoundEffect("ac_rank_drop");
        IsProgressionSequence = false;
    }

    /// <summary>The top edge of the row at a rank, down from the list's top: the promotion line sits above rank 4.</summary>
    public static float SlotY(int rank) => (rank - 1) * AlliesChallengeTeamLineItem.Height + (rank >= 4 ? PromotionLineHeight : 0f);

    /// <summary>
    /// Where each row starts when the player's row moves from its old rank: the player's row at the old place, the
    /// rows it passed one place nearer it, the rest where they are.
    /// </summary>
    public static int StartRank(int rank, bool isPlayer, int oldRank, int newRank)
    {
        if (isPlayer) return oldRank;
        if (oldRank > newRank && rank > newRank && rank <= oldRank) return rank - 1;
        if (oldRank < newRank && rank >= oldRank && rank < newRank) return rank + 1;
        return rank;
    }

    /// <summary>
    /// The climb or fall since the last visit: the list shows the old order, the player's row lifts, travels to its
    /// new place while the rows it passes slide aside and its rank counts there, and it settles.
    /// </summary>
    private IEnumerator RankAnimation()
    {
        IsProgressionSequence = true;
        yield return null;
        var row = _playerLineItem;
        if (scrollRect != null && row != null) ScrollViewFocusFunctions.FocusOnItem(scrollRect, (RectTransform)row.transform);
        int oldRank = Math.Clamp(_oldPlayerRank, 1, Math.Max(1, _rows.Count)), newRank = _currentPlayerRank;
        if (oldRank == newRank || row == null)
        {
            IsProgressionSequence = false;
            yield break;
        }
        var rowRt = (RectTransform)row.transform;
        var from = new float[_rows.Count];
        for (int i = 0; i < _rows.Count; i++)
        {
            from[i] = SlotY(StartRank(i + 1, _rows[i] == row, oldRank, newRank));
            ((RectTransform)_rows[i].transform).anchoredPosition = new Vector2(0f, -from[i]);
        }
        row.SetRank(oldRank);
        rowRt.SetAsLastSibling();
        if (scrollRect != null) ScrollViewFocusFunctions.FocusOnItem(scrollRect, rowRt);
        yield return null;
        yield return new WaitForSeconds(1f);
        SoundManager.PlaySoundEffect("ac_rank_pickup");
        yield return EventTweens.Scale(rowRt, 1f, 1.1f, 0.25f, Ease.OutQuad);
        Vector2 scrollFrom = scrollRect?.normalizedPosition ?? Vector2.Zero, scrollTo = scrollFrom;
        if (scrollRect != null)
        {
            rowRt.anchoredPosition = new Vector2(0f, -SlotY(newRank));
            scrollTo = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scrollRect, rowRt);
            rowRt.anchoredPosition = new Vector2(0f, -from[newRank - 1]);
        }
        yield return EventTweens.Run(1f, Ease.OutQuad, p =>
        {
            for (int i = 0; i < _rows.Count; i++)
            {
                float to = SlotY(i + 1);
                if (from[i] != to) ((RectTransform)_rows[i].transform).anchoredPosition = new Vector2(0f, -(from[i] + (to - from[i]) * p));
            }
            row.SetRank((int)MathF.Round(oldRank + (newRank - oldRank) * p));
            if (scrollRect != null) scrollRect.normalizedPosition = scrollFrom + (scrollTo - scrollFrom) * p;
        });
        row.SetRank(newRank);
        yield return EventTweens.Scale(rowRt, 1.1f, 1f, 0.25f, Ease.InQuad);
        SoundManager.PlaySoundEffect("ac_rank_drop");
        UpdateOldPlayerRank();
        IsProgressionSequence = false;
    }

    private IEnumerator CheckLater()
    {
        yield return new WaitForSeconds(CatchUpDelay);
        ShowCatchUpButton();
        _check = null;
    }

    public void ShowCatchUpButton()
    {
        if (system is not { PlayerTeamRank: > 3, RvEnabled: true }) return;
        _playerLineItem?.ShowCatchUpButton();
        pinnedRow?.ShowCatchUpButton();
    }

    public void OnCatchUpClicked()
    {
        if (system == null) return;
        var s = system;
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, s.PlacementID, () =>
        {
            if (IsDestroyed || !gameObject.activeSelf || !s.IsOperationCreated) return;
            pinnedRow?.HideCatchUpButton();
            _playerLineItem?.HideCatchUpButton();
            s.Track("ExtraScoreRV:" + s.RvScoreAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.AddCatchUpScore();
            ListTeams();
            _oldPlayerRank = Math.Max(1, Engine.Engine.Current.Prefs.GetInt(AlliesChallengeSystem.OldPlayerRankKey, _currentPlayerRank));
            StartCoroutine(RankAnimation());
            onProgressionChanged?.Invoke();
        });
    }

    protected override void Update()
    {
        if (pinnedGroup == null || scrollRect?.content == null || scrollRect.viewport == null || _playerLineItem == null) return;
        if (IsProgressionSequence)
        {
            pinnedGroup.alpha = 0f;
            pinnedGroup.blocksRaycasts = false;
            return;
        }
        var rowRt = (RectTransform)_playerLineItem.transform;
        float top = -rowRt.anchoredPosition.Y, bottom = top + AlliesChallengeTeamLineItem.Height;
        float seenTop = scrollRect.content.anchoredPosition.Y, seenBottom = seenTop + scrollRect.viewport.rect.height;
        bool above = top < seenTop, below = bottom > seenBottom;
        bool show = above || below;
        var pinRt = (RectTransform)pinnedGroup.transform;
        pinRt.anchorMin = pinRt.anchorMax = new Vector2(0.5f, above ? 1f : 0f);
        pinRt.pivot = new Vector2(0.5f, above ? 1f : 0f);
        pinRt.anchoredPosition = Vector2.Zero;
        pinnedGroup.alpha = show ? 1f : 0f;
        pinnedGroup.blocksRaycasts = show;
    }

    /// <summary>The pinned row's press brings the player's own row into view.</summary>
    public void FocusPlayerItem()
    {
        if (scrollRect != null && _playerLineItem != null)
            StartCoroutine(ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(scrollRect, (RectTransform)_playerLineItem.transform, 0.5f));
    }

    public static AlliesChallengeTournamentPage Build(RectTransform parent, GameSystems? systems)
    {
        var rt = UiKit.Rect("TournamentTab", parent);
        rt.Stretch();
        var viewport = UiKit.Rect("Viewport", rt);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), new Vector2(1300f, 100f), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        var pinRt = UiKit.Rect("Pinned", rt, new Vector2(0.5f, 0f), new Vector2(1300f, AlliesChallengeTeamLineItem.Height), Vector2.Zero, new Vector2(0.5f, 0f));
        var group = pinRt.gameObject.AddComponent<CanvasGroup>();
        var pinned = AlliesChallengeTeamLineItem.Create(pinRt, "ac_catch_up", systems?.Avatars, systems?.AdsSource);
        var focus = pinned.gameObject.AddComponent<Button>();
        var tab = rt.gameObject.AddComponent<AlliesChallengeTournamentPage>();
        tab.system = systems?.AlliesChallenge;
        tab.adsSystem = systems?.Ads;
        tab.avatarList = systems?.Avatars;
        tab.adsSource = systems?.AdsSource;
        tab.Subscriptions.Add(focus.onClick.Subscribe(tab.FocusPlayerItem));
        tab.scrollRect = scroll;
        tab.scrollGroup = viewport.gameObject.AddComponent<CanvasGroup>();
        tab.teamHolder = content;
        tab.pinnedRow = pinned;
        tab.pinnedGroup = group;
        group.alpha = 0f;
        group.blocksRaycasts = false;
        rt.gameObject.SetActive(false);
        return tab;
    }
}
