/*
 * Runs one racer's lane, from the rabbit's entrance to its run out of the top. Create builds the
 * parts, Init fills in the racer, and after that the page drives the lane through StartSetupAnim,
 * SetProgression, SetRank and SetWinProgression. The rabbit's height is the sum of two values: the
 * progress along the track and a free offset. Each has its own tween, and both go through
 * PlaceRabbit, so they can run together. Walking and idling follow these tweens, and the rabbit's
 * animation events give the step effect and the idle variations. For the player's lane Init also
 * prepares the catch-up offer.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// One racer's lane on the road: the avatar and name at the foot, and a rabbit that walks up the lane as the
/// racer's levels fill it. The player's lane carries the catch-up button and a ghost rabbit at the leader's height.
/// </summary>
public sealed class EasterEventLineItem : MonoBehaviour
{
    public const string PlacementID = "vaultdash_catchup";
    /// <summary>
    /// The time scale of the walk animation, not the speed along the lane.
    /// </summary>
    public const float WalkSpeed = 1.2f;
    /// <summary>
    /// Progress per second on a free pass: a whole lane takes about 1.67 seconds.
    /// </summary>
    public const float FreePassRate = 0.6f;
    /// <summary>How far below its place the rabbit waits for its entrance, and how far up it runs out.</summary>
    public const float EntranceDrop = 1000f;
    public const float ExitRise = 3000f;
    /// <summary>
    /// Out of 100, drawn anew after each idle loop.
    /// </summary>
    public const int RareIdleChance = 6;

    public EasterEventSystem? easterEventSystem;
    public SpriteList? avatarList;
    public RectTransform? playerIconArea;
    public Image? playerIcon;
    public Image? playerIconBorder;
    public Text? playerNameText;
    public Image? playerNamePanel;
    public Image? backgroundColor;
    public RectTransform? playerRankPanel;
    public Image? playerRankImage;
    public Text? playerRankText;
    public Button? rankInfoButton;
    public GameObject? realPlayerIconGlow;
    public GameObject? realPlayerRankGlow;
    /// <summary>The lane's fill: the trail behind the rabbit, 0 at the foot, 1 at the finish.</summary>
    public Image? progressionSlider;
    /// <summary>The part of the lane the rabbit climbs, foot to finish.</summary>
    public RectTransform? handleSlideArea;
    public RectTransform? playerRabbit;
    public EasterEventRabbit? rabbit;
    public RectTransform? rabbitOutline;
    public RectTransform? outlineRVPoint;
    public RectTransform? rabbitRVPoint;
    public RewardedButton? catchUpButton;
    public CanvasGroup? canvasGroup;
    public UIParticleEmitter? winEffectPoint;
    /// <summary>The dust the rabbit kicks up when it stops walking.</summary>
    public UIParticleEmitter? stepParticle;
    /// <summary>Progress per second of the rabbit's walks.</summary>
    public float speed = 1f;

    /// <summary>
    /// Runs when the catch-up button pays out. It is looked up at that moment, so a later Init
    /// replaces it.
    /// </summary>
    private Action? _onCatchRewardUsed;
    /// <summary>
    /// True when Init prepared an entrance; SetRank does nothing then.
    /// </summary>
    private bool _animated;
    private bool _isLeagueOver;
    private bool _isWalking;
    /// <summary>
    /// Zero until SetRank stores a place; Win brings the badge back only from 1 upwards.
    /// </summary>
    private int _rank;
    private float _value;
    /// <summary>
    /// Units above the place that the progress gives: 0 is on the spot, -1000 is waiting below for
    /// the entrance.
    /// </summary>
    private float _blockOffset;
    private float _blockX;
    /// <summary>
    /// Drives the progress, while _moveTween drives the offset. A new walk kills the old tween of
    /// its own kind, or two would write the same value.
    /// </summary>
    private Tween? _barTween;
    private Tween? _moveTween;

    public RacePlayerData? Data { get; private set; }
    public bool IsReal { get; private set; }
    /// <summary>The lane's fill, 0 to 1.</summary>
    public float Progress => _value;
    public bool IsWalking => _isWalking;
    public int Rank => _rank;
    /// <summary>
    /// The scale is tested too, because the button is hidden by shrinking it to zero while its
    /// object stays active.
    /// </summary>
    public bool CatchUpShown => catchUpButton != null && catchUpButton.gameObject.activeInHierarchy && catchUpButton.transform.localScale.X > 0.01f;
    public bool RankShown => playerRankPanel != null && playerRankPanel.gameObject.activeSelf && playerRankPanel.localScale.X > 0.01f;
    /// <summary>The step effect played (the rabbit stopped walking); read by the step sound's tests.</summary>
    public int Steps { get; private set; }

    private bool _listening;

    protected override void OnEnable() => Listen();

    // The rabbit's loops and ends are followed while the lane is enabled.
    private void Listen()
    {
        // Called from both OnEnable and Init, since Create adds this component before it sets the
        // rabbit and the first OnEnable may find none. The flag keeps the second call from
        // subscribing twice.
        if (rabbit == null || _listening) return;
        _listening = true;
        EnabledSubscriptions.Add(rabbit.Listen(OnLoopComplete, OnAnimationEnd));
        // Goes with the other subscriptions when the lane is disabled, so the next OnEnable can
        // listen again.
        EnabledSubscriptions.Add(Subscription.Of(() => _listening = false));
    }

    /// <summary>
    /// Sets the lane up in one of two states. Animated, the rabbit waits below with badge, avatar
    /// and plate hidden until StartSetupAnim; otherwise it stands idle at its progress and the
    /// badge waits at scale zero for SetRank.
    /// </summary>
    public void Init(RacePlayerData data, float progression, bool animated, bool isLeagueOver, Action? onCatchRewardUsed)
    {
        Data = data;
        IsReal = data.isReal;
        _animated = animated;
        _isLeagueOver = isLeagueOver;
        _onCatchRewardUsed = onCatchRewardUsed;
        Listen();
        SetName(data.name);
        SetAvatar(data.iconID);
        if (rankInfoButton != null) Subscriptions.Add(rankInfoButton.onClick.Subscribe(OnRankInfoClicked));
        // The catch-up offer and the glows belong to the real player; a rival's lane switches them
        // off.
        if (IsReal) CatchUpSetup();
        else
        {
            realPlayerIconGlow?.SetActive(false);
            realPlayerRankGlow?.SetActive(false);
            catchUpButton?.gameObject.SetActive(false);
        }
        rabbitOutline?.gameObject.SetActive(false);
        rabbit?.SetSkin(IsReal ? EasterEventRabbit.PlayerSkin : EasterEventRabbit.RivalSkin);
        if (backgroundColor != null) backgroundColor.color = IsReal ? Color.Hex("#5BBF4A") : Color.Hex("#FFF1D6");
        if (animated)
        {
            playerRankPanel?.gameObject.SetActive(false);
            playerIconArea?.gameObject.SetActive(false);
            backgroundColor?.gameObject.SetActive(false);
            SetAnimationToWalk();
            SetBlockOffset(-EntranceDrop);
            SetValue(progression);
        }
        else
        {
            // Scaled to zero and not switched off, so that SetRank can let it grow.
            if (playerRankPanel != null) playerRankPanel.localScale = Vector3.Zero;
            SetValue(progression);
            SetAnimationToIdle();
        }
    }

    public void SetName(string name)
    {
        if (playerNameText != null) playerNameText.text = name;
    }

    public void SetAvatar(int iconID)
    {
        var avatar = avatarList?.Get(iconID);
        // An icon that is not found leaves the picture as it is. White removes the tint of the
        // plain fill, which would otherwise colour the avatar.
        if (playerIcon != null && avatar != null)
        {
            playerIcon.sprite = avatar;
            playerIcon.color = Color.white;
        }
    }

    // ---- the rabbit ----

    public void SetAnimationToWalk()
    {
        // Set even without a rabbit, so IsWalking tells the lane's state either way.
        _isWalking = true;
        if (rabbit == null) return;
        rabbit.timeScale = WalkSpeed;
        rabbit.SetAnimation(EasterEventRabbit.Walk, true);
    }

    public void SetAnimationToIdle()
    {
        _isWalking = false;
        if (rabbit == null) return;
        rabbit.timeScale = 1f;
        rabbit.SetAnimation(EasterEventRabbit.Idle, true);
    }

    private void OnLoopComplete(string animation)
    {
        // A walk goes on until something stops it; only a standing rabbit draws its next loop
        // here. About 6 loops in 100 bring the rare one, and the loop after that is drawn afresh.
        if (_isWalking || rabbit == null || animation == EasterEventRabbit.Walk) return;
        bool rare = Engine.Engine.Current.Random.Range(0, 100) < RareIdleChance;
        rabbit.SetAnimation(rare ? EasterEventRabbit.RareIdle : EasterEventRabbit.Idle, true);
    }

    private void OnAnimationEnd(string animation)
    {
        // The changes between idle animations must not sound like a step, so only the end of a
        // walk counts.
        if (animation != EasterEventRabbit.Walk) return;
        Steps++;
        SoundManager.PlaySoundEffect("easter_event_step");
        stepParticle?.Burst(10);
    }

    // ---- the lane ----

    private float TrackHeight => handleSlideArea?.rect.height ?? 1f;

    private void SetValue(float value)
    {
        // The clamp holds for every caller, so the trail and the rabbit stay within the track and
        // agree with each other.
        _value = Math.Clamp(value, 0f, 1f);
        if (progressionSlider != null) progressionSlider.fillAmount = _value;
        PlaceRabbit();
    }

    /// <summary>
    /// Not clamped: the entrance and the exit need places outside the track.
    /// </summary>
    private void SetBlockOffset(float offset)
    {
        _blockOffset = offset;
        PlaceRabbit();
    }

    private void PlaceRabbit()
    {
        if (playerRabbit == null) return;
        // With a track 800 high, a progress of 0.25 and an offset of -1000, the rabbit stands at
        // 200 - 1000 = -800.
        playerRabbit.anchoredPosition = new Vector2(_blockX, _value * TrackHeight + _blockOffset);
    }

    /// <summary>Moves the rabbit's block to a world position, linear, keeping it there for later walks of the lane.</summary>
    public Tween MoveRabbitTo(Vector3 world, float seconds)
    {
        _moveTween?.Kill();
        var start = Vector3.Zero;
        bool started = false;
        // The tween runs k from 0 to 1, and the position is mixed from the start point and the
        // target.
        return Tweens.To(() => 0f, k =>
        {
            if (playerRabbit == null) return;
            // The start is read at the first step and not at the call, so the rabbit leaves from
            // where it is when the move begins.
            if (!started)
            {
                started = true;
                start = playerRabbit.position;
            }
            playerRabbit.position = Vector3.Lerp(start, world, k);
            // The world position is turned back into the lane's own terms. On a track 800 high at
            // progress 0.5, landing at 500 gives an offset of 500 - 400 = 100. Without this the
            // next PlaceRabbit would throw the rabbit back to its old spot.
            var at = playerRabbit.anchoredPosition;
            _blockX = at.X;
            _blockOffset = at.Y - _value * TrackHeight;
        }, 1f, seconds).SetEase(Ease.Linear);
    }

    /// <summary>The lane fills to the progress; a rise walks at <see cref="speed"/> per second, a fall slides without walking.</summary>
    public void SetProgression(float progress, float duration, bool playSoundEffect, bool hideOutline)
    {
        _barTween?.Kill();
        // The duration only chooses between a jump, at zero or less, and a walk. The time of the
        // walk comes from the distance.
        if (duration <= 0f) SetValue(progress);
        else
        {
            bool rising = progress > _value;
            if (rising) SetAnimationToWalk();
            // From 0.2 to 0.7 at speed 1 takes half a second. The floor of 0.01 keeps a speed of
            // zero from dividing by zero.
            float seconds = Math.Abs(progress - _value) / Math.Max(0.01f, speed);
            _barTween = Tweens.To(() => _value, SetValue, Math.Clamp(progress, 0f, 1f), seconds).SetEase(Ease.InOutSine).SetLink(gameObject)
                .OnComplete(() =>
                {
                    // A fall never started the walk, so there is none to end.
                    if (rising) SetAnimationToIdle();
                });
        }
        // The ghost stays for one more second, whether or not the walk is done.
        if (hideOutline) Invoke(HideOutline, 1f);
    }

    public void SetRank(int rank)
    {
        if (_animated || playerRankPanel == null) return;
        _rank = rank;
        playerRankPanel.gameObject.SetActive(true);
        if (playerRankText != null) playerRankText.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Places beyond the third have no colour of their own and keep the one the badge had.
        if (playerRankImage != null && rank >= 1 && rank <= 3)
            playerRankImage.color = IsReal ? PlayerBadges[rank - 1] : EasterEventArt.EggShell[rank - 1];
        // In a finished league the place is stored but the badge is not grown here; Win does that
        // when the rabbit reaches the finish.
        if (_isLeagueOver) return;
        // The badges appear in order of place: the first after 0.3 seconds, the fifth after 1.5.
        playerRankPanel.DOScale(1f, 0.2f).SetDelay(rank * 0.3f).SetLink(gameObject);
    }

    /// <summary>The player's own badges: the egg colours, deeper.</summary>
    public static readonly Color[] PlayerBadges = [Color.Hex("#FFB400"), Color.Hex("#9FB8D0"), Color.Hex("#C2642A")];

    public void HideRankBadge() => playerRankPanel?.gameObject.SetActive(false);

    /// <summary>The entrance: the rabbit walks up into place, then the avatar and its plate pop in.</summary>
    public void StartSetupAnim()
    {
        // Must be put back to 1 at the end, because SetAnimationToIdle resets only the time scale.
        if (rabbit != null) rabbit.speed = WalkSpeed;
        SetAnimationToWalk();
        _moveTween?.Kill();
        float from = _blockOffset;
        // Brings the offset from wherever it is, -1000 after an animated Init, to 0 in 0.9
        // seconds. The progress is left alone, so the rabbit stops at its own height.
        _moveTween = Tweens.To(() => _blockOffset, SetBlockOffset, 0f, 0.9f).SetEase(Ease.OutQuad).SetLink(gameObject).OnComplete(() =>
        {
            if (rabbit != null) rabbit.speed = 1f;
            SetAnimationToIdle();
            Pop(playerIconArea);
            Pop(backgroundColor?.rectTransform);
        });
    }

    private void Pop(RectTransform? rt)
    {
        // Starts at one and a half times the size and settles to 1. A missing part is skipped.
        if (rt == null) return;
        rt.gameObject.SetActive(true);
        rt.localScale = new Vector3(1.5f, 1.5f, 1f);
        rt.DOScale(1f, 0.2f).SetLink(gameObject);
    }

    /// <summary>The finish: the rabbit runs to the end of the lane and out of the top; a free pass runs at 0.6 per second.</summary>
    public void SetWinProgression(bool isFreePass, Action? onProgressionEnd)
    {
        float rate = isFreePass ? FreePassRate : speed;
        SetAnimationToWalk();
        _barTween?.Kill();
        // From 0.4 on a free pass this takes 0.6 / 0.6 = 1 second; from the finish it takes none.
        float seconds = Math.Max(0f, 1f - _value) / Math.Max(0.01f, rate);
        _barTween = Tweens.To(() => _value, SetValue, 1f, seconds).SetEase(Ease.InSine).SetLink(gameObject).OnComplete(() =>
        {
            // Hidden first, so that Win can let it pop in anew. The rabbit is not set to idle
            // here, because Win sends it straight on.
            HideRankBadge();
            Win(isFreePass, rate, onProgressionEnd);
        });
    }

    private void Win(bool isFreePass, float rate, Action? onProgressionEnd)
    {
        if (winEffectPoint != null)
        {
            // Three bursts round the finish while the rabbit leaves; the sparks stop after two seconds.
            winEffectPoint.Burst(40);
            Invoke(() => winEffectPoint.Burst(30, new Vector2(-60f, 40f)), 0.25f);
            Invoke(() => winEffectPoint.Burst(30, new Vector2(60f, 60f)), 0.5f);
            SoundManager.PlaySoundEffect("easter_event_pass");
            Invoke(() => winEffectPoint.Stop(), 2f);
        }
        // Called as the rabbit reaches the finish, not after it has left the lane, so the page can
        // go on while the exit still runs.
        onProgressionEnd?.Invoke();
        // A free pass is not a place won, so it brings no badge; nor does a lane whose rank was
        // never set.
        if (!isFreePass && _rank >= 1 && playerRankPanel != null)
            Invoke(() =>
            {
                playerRankPanel.gameObject.SetActive(true);
                playerRankPanel.localScale = Vector3.Zero;
                playerRankPanel.DOScale(1f, 0.2f).SetLink(gameObject);
            }, 0.3f);
        // The rise takes 1 / rate seconds: 1 second at speed 1, about 1.67 on a free pass.
        MoveBlock(ExitRise, rate, null);
    }

    /// <summary>Moves the rabbit's block by an offset at a rate (1/rate seconds), walking on the way.</summary>
    public void MoveBlock(float offset, float rate, Action? onDone)
    {
        // The offset is a target, not an amount to add: calling twice with 100 ends at 100. A rate
        // of zero or less jumps there and calls back at once.
        _moveTween?.Kill();
        if (rate <= 0f)
        {
            SetBlockOffset(offset);
            onDone?.Invoke();
            return;
        }
        // A walk already under way is left alone, so that its loop does not start over.
        if (rabbit != null && rabbit.Current != EasterEventRabbit.Walk) SetAnimationToWalk();
        _moveTween = Tweens.To(() => _blockOffset, SetBlockOffset, offset, 1f / rate).SetEase(Ease.Linear).SetLink(gameObject).OnComplete(() =>
        {
            SetAnimationToIdle();
            onDone?.Invoke();
        });
    }

    // ---- the catch-up ----

    private void CatchUpSetup()
    {
        // Hides the button at once and decides a second later whether to offer it. A completed
        // league gets no offer.
        if (catchUpButton == null) return;
        catchUpButton.gameObject.SetActive(false);
        var race = easterEventSystem;
        if (race == null || race.IsLeagueCompleted) return;
        Tweens.DelayedCall(1f, () =>
        {
            // Checked again, as the lane or the league may be gone after the delay.
            if (IsDestroyed || Data == null || race.CurrentLeague is not { } league) return;
            catchUpButton.Init(() => _onCatchRewardUsed?.Invoke(), PlacementID);
            catchUpButton.transform.localScale = Vector3.Zero;
            // Needs at least one racer in the list, since First throws on an empty one.
            var leader = race.playerList.OrderByDescending(p => p.completedLevelAmount).First();
            // In the lower half of the lane the button hangs over the ghost, otherwise over the
            // player's own rabbit. With a goal of 10, 4 levels choose the ghost and 5 the rabbit.
            var point = Data.completedLevelAmount < league.levelGoal / 2 ? outlineRVPoint : rabbitRVPoint;
            if (point != null)
            {
                catchUpButton.transform.SetParent(point, false);
                catchUpButton.transform.localPosition = Vector3.Zero;
            }
            catchUpButton.gameObject.SetActive(true);
            // A player who leads or shares the lead has nobody to catch: no ghost appears, and the
            // button stays at scale zero without polling.
            if (Data.completedLevelAmount >= leader.completedLevelAmount) return;
            // The ghost first: the button may hang on it, and a hidden parent would keep it from polling.
            if (rabbitOutline != null && handleSlideArea != null)
            {
                rabbitOutline.gameObject.SetActive(true);
                // The same measure as the rabbit's own height: a leader with 6 of 10 levels on a
                // track 800 high puts the ghost at 480.
                rabbitOutline.anchoredPosition = new Vector2(rabbitOutline.anchoredPosition.X,
                    (float)leader.completedLevelAmount / Math.Max(1, league.levelGoal) * TrackHeight);
            }
            catchUpButton.StartCheck();
            catchUpButton.transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetLink(gameObject);
        }).SetUpdate(true).SetLink(gameObject);
    }

    public void HideCatchUpButton()
    {
        if (catchUpButton == null) return;
        // Polling stops before the button shrinks. The object stays active at scale zero.
        catchUpButton.StopCheck();
        catchUpButton.transform.DOScale(0f, 0.2f).SetEase(Ease.InBack).SetLink(gameObject);
    }

    public void HideOutline() => rabbitOutline?.gameObject.SetActive(false);

    public void Lose(float duration) => Hide();

    /// <summary>
    /// Only fades the lane; its object stays active.
    /// </summary>
    public void Hide()
    {
        if (canvasGroup != null) canvasGroup.DOFade(0f, 0.2f).SetLink(gameObject);
    }

    private void OnRankInfoClicked()
    {
        if (rankInfoButton == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        // Opens at the badge's own position, with the place last set.
        PanelManager.Get<EasterEventRewardInfoView>()?.Show(rankInfoButton.transform.position, _rank);
    }

    /// <summary>Builds a lane of the given width and height under the parent, its foot at the bottom.</summary>
    public static EasterEventLineItem Create(Transform parent, int index, int count, float width, float height)
    {
        // Centres the lanes on the parent: five lanes 200 wide stand at -400, -200, 0, 200 and
        // 400.
        float x = (index - (count - 1) / 2f) * width;
        var rt = UiKit.Rect("Lane" + index, parent, new Vector2(0.5f, 0f), new Vector2(width, height), new Vector2(x, 0f), new Vector2(0.5f, 0f));
        var row = rt.gameObject.AddComponent<EasterEventLineItem>();
        row.canvasGroup = rt.gameObject.AddComponent<CanvasGroup>();

        // The track starts 280 above the lane's bottom and is 370 shorter than the lane. A height
        // of 1500 gives a track from 280 to 1410, which leaves 90 above the finish.
        const float foot = 250f;
        const float rabbitFoot = 30f;
        var track = UiKit.Rect("Track", rt, new Vector2(0.5f, 0f), new Vector2(width, height - foot - 120f), new Vector2(0f, foot + rabbitFoot), new Vector2(0.5f, 0f));
        row.handleSlideArea = track;
        var trailRt = UiKit.Rect("Trail", track, new Vector2(0.5f, 0f), new Vector2(26f, track.sizeDelta.Y), Vector2.Zero, new Vector2(0.5f, 0f));
        var trail = UiKit.Fill(trailRt, Color.white.WithAlpha(0.35f), ImageShape.RoundedRectangle, 13f);
        trail.raycastTarget = false;
        // A vertical fill, so that fillAmount in SetValue draws the trail up to the rabbit's
        // height.
        trail.type = ImageType.Filled;
        trail.fillMethod = FillMethod.Vertical;
        row.progressionSlider = trail;

        var outline = UiKit.Rect("Ghost", track, new Vector2(0.5f, 0f), new Vector2(170f, 210f), Vector2.Zero, new Vector2(0.5f, 0f));
        var ghost = EasterEventRabbit.Create(outline, "Rabbit", new Vector2(0.5f, 0f), Vector2.Zero, EasterEventRabbit.PlayerSkin);
        ghost.gameObject.AddComponent<CanvasGroup>().alpha = 0.35f;
        // The ghost only marks the leader's height, so it is faded and its component is switched
        // off.
        ghost.enabled = false;
        row.rabbitOutline = outline;
        // Where the catch-up button hangs, 70 above the ghost's top; the rabbit's block has a
        // point like it.
        row.outlineRVPoint = UiKit.Rect("RvPoint", outline, new Vector2(0.5f, 1f), new Vector2(10f, 10f), new Vector2(0f, 70f));

        var block = UiKit.Rect("RabbitBlock", track, new Vector2(0.5f, 0f), new Vector2(170f, 210f), Vector2.Zero, new Vector2(0.5f, 0f));
        row.playerRabbit = block;
        // A first skin only; Init chooses the right one by the racer.
        row.rabbit = EasterEventRabbit.Create(block, "Rabbit", new Vector2(0.5f, 0f), Vector2.Zero, EasterEventRabbit.RivalSkin);
        row.rabbitRVPoint = UiKit.Rect("RvPoint", block, new Vector2(0.5f, 1f), new Vector2(10f, 10f), new Vector2(0f, 70f));
        // The fireworks stay at the lane's finish while the rabbit runs on out of the top.
        var win = UiKit.Rect("WinEffect", track, new Vector2(0.5f, 1f), new Vector2(260f, 260f), Vector2.Zero);
        row.winEffectPoint = UiParticlePresets.Add(win, UiParticlePresets.Fireworks);
        // Hangs on the rabbit's block and so moves with it, unlike the fireworks.
        var dust = UiKit.Rect("StepDust", block, new Vector2(0.5f, 0f), new Vector2(160f, 40f), new Vector2(0f, 14f));
        row.stepParticle = UiParticlePresets.Add(dust, UiParticlePresets.Dust);

        // Starts on the rabbit's block; CatchUpSetup moves it to one of the two points before it
        // is shown.
        var catchRt = UiKit.Rect("CatchUp", block, new Vector2(0.5f, 1f), new Vector2(270f, 110f), new Vector2(0f, 70f));
        row.catchUpButton = RewardedButton.Create(catchRt, UiKit.Amber, "of_catch_up", 40f, UiKit.Brown, 40f);
        catchRt.gameObject.SetActive(false);

        // The foot of the lane: a plate, the avatar in its ring, the name and the place badge.
        var plate = UiKit.Rect("Plate", rt, new Vector2(0.5f, 0f), new Vector2(width - 24f, 230f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        row.backgroundColor = UiKit.Fill(plate, EasterEventArt.Cream, ImageShape.RoundedRectangle, 40f);
        row.backgroundColor.raycastTarget = false;
        var iconArea = UiKit.Rect("Avatar", rt, new Vector2(0.5f, 0f), new Vector2(150f, 150f), new Vector2(0f, 155f));
        row.playerIconArea = iconArea;
        var glow = UiKit.Rect("Glow", iconArea, new Vector2(0.5f, 0.5f), new Vector2(186f, 186f), Vector2.Zero);
        UiKit.Fill(glow, Color.Hex("#FFF27A").WithAlpha(0.8f), ImageShape.Circle).raycastTarget = false;
        row.realPlayerIconGlow = glow.gameObject;
        var border = UiKit.Rect("Border", iconArea, new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), Vector2.Zero);
        row.playerIconBorder = UiKit.Fill(border, EasterEventArt.RoadEdge, ImageShape.Circle);
        row.playerIconBorder.raycastTarget = false;
        var iconRt = UiKit.Rect("Icon", iconArea, new Vector2(0.5f, 0.5f), new Vector2(136f, 136f), Vector2.Zero);
        row.playerIcon = UiKit.Fill(iconRt, UiKit.Olive, ImageShape.Circle);
        row.playerIcon.raycastTarget = false;
        var nameRt = UiKit.Rect("Name", rt, new Vector2(0.5f, 0f), new Vector2(width - 30f, 60f), new Vector2(0f, 45f));
        row.playerNamePanel = UiKit.Fill(nameRt, Color.white.WithAlpha(0f), ImageShape.RoundedRectangle, 20f);
        row.playerNamePanel.raycastTarget = false;
        row.playerNameText = UiKit.Label(nameRt, "Text", "", 38f, EasterEventArt.PanelInk);
        var rank = UiKit.Rect("Rank", rt, new Vector2(0.5f, 0f), new Vector2(84f, 84f), new Vector2(70f, 210f));
        var rankGlow = UiKit.Rect("Glow", rank, new Vector2(0.5f, 0.5f), new Vector2(104f, 104f), Vector2.Zero);
        UiKit.Fill(rankGlow, Color.Hex("#FFF27A").WithAlpha(0.8f), ImageShape.Circle).raycastTarget = false;
        row.realPlayerRankGlow = rankGlow.gameObject;
        var rankFace = UiKit.Rect("Face", rank, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero);
        row.rankInfoButton = UiKit.Button(rankFace, EasterEventArt.EggShell[0], 42f);
        // The button's own image is also the badge's face, which SetRank colours by place.
        row.playerRankImage = row.rankInfoButton.GetComponent<Image>();
        if (row.playerRankImage != null) row.playerRankImage.shape = ImageShape.Circle;
        row.playerRankText = UiKit.Label(rank, "Text", "", 50f, EasterEventArt.PanelInk);
        row.playerRankPanel = rank;
        return row;
    }
}
