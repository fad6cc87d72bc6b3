/*
 * Draws one racer's row and moves its plane in two independent ways: the progress value slides the
 * handle along the track, while a separate offset shifts the plane away from that handle. Create
 * builds the objects, then Init fills in the racer and must come before SetRank, which reads the
 * flags Init stores. An animated row waits off to the left until StartSetupAnim; a finish runs the
 * bar to its end and goes on to Win. Update redraws the bobbing from the clock and the current
 * offset, so flights and bobbing can overlap.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// One racer of the plane race: avatar, name, the track towards the goal and a plane that flies along it, bobbing
/// out of step with the others. It enters from the left for a league's presentation and flies off to the right at
/// the finish; the first three get their place badge.
/// </summary>
public sealed class OperationShockwaveLineItem : MonoBehaviour
{
    /// <summary>
    /// Measured from the plane's place on the handle: an animated Init puts the plane here and
    /// StartSetupAnim brings it back to 0.
    /// </summary>
    public const float EntranceOffset = -1000f;
    public const float WinFlight = 5000f;
    public const float WinFlightDuration = 5f;
    public const int FireworkSparks = 36;

    public OperationShockwaveSystem? operationShockwaveSystem;
    public SpriteList? avatarList;
    public RectTransform? playerIconArea;
    /// <summary>The filled part of the track, 0..1.</summary>
    public Image? progressionSlider;
    /// <summary>Carries the plane along the track.</summary>
    public RectTransform? planeHandle;
    public Image? playerPlaneImage;
    public Image? backgroundColor;
    public Text? playerNameText;
    public Image? playerNamePanel;
    public RectTransform? playerRankPanel;
    public Text? playerRankText;
    public Image? playerIcon;
    public Image? playerIconBorder;
    public GameObject? realPlayerIconGlow;
    public GameObject? realPlayerRankGlow;
    public Button? rankInfoButton;
    public GameObject? rankBadgeFirst;
    public GameObject? rankBadgeSecond;
    public GameObject? rankBadgeThird;
    /// <summary>The plane's trail of puffs.</summary>
    public RectTransform? trailEffectPoint;
    /// <summary>Where the fireworks of a finish go off.</summary>
    public RectTransform? winEffectPoint;
    public UIParticleEmitter? trail;
    /// <summary>
    /// Has to equal the width of the track's rectangle, because SetBar turns progress into a handle
    /// position with it; Create sets both from one value.
    /// </summary>
    public float trackWidth = 900f;

    /// <summary>
    /// The middle of the random range for the bob's reach; Create replaces this and the next two
    /// defaults.
    /// </summary>
    public float moveDistance = 1f;
    public float rotationAmount = 1f;
    public float movementDuration = 1f;
    public Ease upDownEase = Ease.InOutSine;
    public Ease rotationEase = Ease.InOutSine;

    /// <summary>
    /// Stays 0 until SetRank accepts a place; the crate info opens with this value.
    /// </summary>
    private int _rank;
    /// <summary>
    /// Set by Init; while true, SetRank returns at once and the row shows no place.
    /// </summary>
    private bool _animated;
    /// <summary>
    /// Set by Init; when true, SetRank switches the badge on but leaves its growing to Win.
    /// </summary>
    private bool _isLeagueOver;
    /// <summary>
    /// Kept apart from the image's position because Bob rewrites that position on each update and
    /// needs the x to put back.
    /// </summary>
    private float _planeX;
    private float _bobReach;
    /// <summary>
    /// A share of one leg, 0 to 1, added to the clock so that rows started together do not swing
    /// together.
    /// </summary>
    private float _bobPhase;
    private bool _bobbing;
    private float _progress;
    private Tween? _progressTween;
    private Tween? _planeTween;

    public RacePlayerData? Data { get; private set; }
    public bool IsReal { get; private set; }
    public int Rank => _rank;
    public float Progress => _progress;
    /// <summary>The plane's offset from its place: negative while waiting to enter, large once flown off.</summary>
    public float PlaneOffset => _planeX;
    /// <summary>
    /// An active badge can still be scaled to zero while it waits for its tween, so it counts as
    /// shown only from above half size.
    /// </summary>
    public bool RankBadgeShown => playerRankPanel != null && playerRankPanel.gameObject.activeSelf && playerRankPanel.localScale.X > 0.5f;
    public bool TrailShown => trailEffectPoint != null && trailEffectPoint.gameObject.activeSelf;
    /// <summary>The fireworks of a finish have gone off.</summary>
    public bool Won { get; private set; }

    // A row built in code is linked after it woke.
    protected override void Start()
    {
        if (rankInfoButton != null) Subscriptions.Add(rankInfoButton.onClick.Subscribe(OnRankInfoClicked));
    }

    public void Init(RacePlayerData data, float progression, bool animated, bool isLeagueOver)
    {
        Data = data;
        _animated = animated;
        // Set before SetName and the colours below, which choose between player and rival by it.
        IsReal = data.isReal;
        _isLeagueOver = isLeagueOver;
        SetName(data.name);
        SetAvatar(data.iconID);
        // The player's glows are left as they were built; a rival's are switched off.
        if (!IsReal)
        {
            realPlayerIconGlow?.SetActive(false);
            realPlayerRankGlow?.SetActive(false);
        }
        // The player's plane flies the league's livery; the rivals' are dulled.
        if (playerPlaneImage != null) playerPlaneImage.color = IsReal ? Color.white : new Color(0.62f, 0.66f, 0.7f, 1f);
        // Avatar and background stay off until StartSetupAnim turns them on, and the plane waits
        // out to the left. The bar is set at once, so the handle already stands at the right
        // progress when the plane arrives.
        if (animated)
        {
            playerRankPanel?.gameObject.SetActive(false);
            playerIconArea?.gameObject.SetActive(false);
            backgroundColor?.gameObject.SetActive(false);
            SetPlaneOffset(EntranceOffset);
            SetBar(progression);
        }
        else
        {
            // Zero scale hides the badge even after SetRank activates it, and gives the later
            // tween its starting size.
            if (playerRankPanel != null) playerRankPanel.localScale = Vector3.Zero;
            SetPlaneOffset(0f);
            SetBar(progression);
        }
        StartBobbing();
        ShowPlaneEffects();
    }

    public void SetName(string name)
    {
        // The player's own row ignores the given name and shows the translated word for "you".
        if (playerNameText != null) playerNameText.text = IsReal ? GameText.Get("you") : name;
        if (playerNamePanel != null) playerNamePanel.color = IsReal ? OperationShockwaveArt.Livery(operationShockwaveSystem?.CurrentLeague).Frame : OperationShockwaveArt.NavyDark.WithAlpha(0.8f);
    }

    public void SetAvatar(int iconID)
    {
        if (playerIcon != null) playerIcon.sprite = avatarList?.Get(iconID);
        if (playerIconBorder != null) playerIconBorder.color = OperationShockwaveArt.Livery(operationShockwaveSystem?.CurrentLeague).Line;
    }

    private void StartBobbing()
    {
        var random = Engine.Engine.Current.Random;
        // The reach lands between half and one and a half times moveDistance: with 9, between 4.5
        // and 13.5 above and below the middle.
        _bobReach = random.Range(-moveDistance / 2f, moveDistance / 2f) + moveDistance;
        _bobPhase = random.Range(0f, 1f);
        _bobbing = true;
        Bob();
    }

    // Swings between two heights and two tilts, there and back, out of step with the other planes.
    private void Bob()
    {
        // The duration is a divisor below, so zero or less means no bobbing.
        if (playerPlaneImage == null || movementDuration <= 0f) return;
        // Counts legs, not seconds: one unit is one way of the swing, and two units make a full
        // cycle.
        float t = Engine.Timing.Time.time / movementDuration + _bobPhase;
        float leg = t % 2f;
        // Folds the cycle so that k climbs from 0 to 1 and comes back without a jump. At t = 1.5
        // the leg is 1.5 and k is 0.5; with the sine ease that puts height and tilt at 0, halfway
        // on the way back.
        float k = leg < 1f ? leg : 2f - leg;
        float y = _bobReach - 2f * _bobReach * EaseMath.Evaluate(upDownEase, k);
        float tilt = rotationAmount - 2f * rotationAmount * EaseMath.Evaluate(rotationEase, k);
        var rt = playerPlaneImage.rectTransform;
        // Writes x along with the height, taken from the stored offset, so a swing does not undo a
        // flight in progress.
        rt.anchoredPosition = new Vector2(_planeX, y);
        rt.localEulerAngles = new Vector3(0f, 0f, tilt);
    }

    protected override void Update()
    {
        if (_bobbing) Bob();
    }

    private void SetBar(float value)
    {
        // The clamp keeps the plane on the track whatever the caller or a tween passes in.
        _progress = Math.Clamp(value, 0f, 1f);
        if (progressionSlider != null) progressionSlider.fillAmount = _progress;
        // The handle is anchored at the track's centre, hence the half width taken off. With a
        // width of 720, progress 0.25 gives -360 + 180 = -180.
        if (planeHandle != null) planeHandle.anchoredPosition = planeHandle.anchoredPosition with { X = -trackWidth / 2f + trackWidth * _progress };
    }

    private void SetPlaneOffset(float x)
    {
        // Stored as well as applied, because the next Bob places the image from this field.
        _planeX = x;
        if (playerPlaneImage != null) playerPlaneImage.rectTransform.anchoredPosition = playerPlaneImage.rectTransform.anchoredPosition with { X = x };
    }

    public void SetProgression(float progress, float duration)
    {
        // The earlier tween has to go first, or two tweens would write the bar at once. A duration
        // of zero or less sets the bar directly.
        _progressTween?.Kill();
        if (duration > 0f)
            _progressTween = TransformTweens.Own(Tweens.To(() => _progress, SetBar, Math.Clamp(progress, 0f, 1f), duration).SetEase(Ease.InOutQuad), this);
        else SetBar(progress);
    }

    public void SetRank(int rank)
    {
        // An animated row keeps its old rank as well as its hidden badge, since the return comes
        // before the assignment.
        if (_animated || playerRankPanel == null) return;
        _rank = rank;
        playerRankPanel.gameObject.SetActive(true);
        if (playerRankText != null) playerRankText.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // At most one of the three is on; from fourth place down all are off and the number stands
        // without a medal.
        rankBadgeFirst?.SetActive(rank == 1);
        rankBadgeSecond?.SetActive(rank == 2);
        rankBadgeThird?.SetActive(rank == 3);
        // The badge is now active at zero scale, the state in which Win looks for it.
        if (_isLeagueOver) return;
        // The delay makes badges appear in order of place: first after 0.3 seconds, second after
        // 0.6, fifth after 1.5.
        playerRankPanel.DOScale(1f, 0.2f).SetDelay(rank * 0.3f).SetLink(gameObject);
    }

    public void HideRankBadge() => playerRankPanel?.gameObject.SetActive(false);

    /// <summary>The entrance: avatar and background pop in, the plane flies in from the left.</summary>
    public void StartSetupAnim()
    {
        // These are the two parts an animated Init switched off; either may be unlinked and is
        // then skipped.
        foreach (var rt in new[] { playerIconArea, backgroundColor?.rectTransform })
        {
            if (rt == null) continue;
            rt.gameObject.SetActive(true);
            rt.localScale = new Vector3(1.5f);
            rt.DOScale(1f, 0.2f).SetLink(gameObject);
        }
        // Starts from wherever the plane is now, which after an animated Init is EntranceOffset.
        MovePlane(0f, 0.8f, Ease.OutCubic);
    }

    /// <summary>The bar runs to the end, then the win sequence.</summary>
    public void SetWinProgression(float duration, bool isFreePass)
    {
        // Replaces a running progress tween and carries on from the progress reached, so the bar
        // does not jump back.
        _progressTween?.Kill();
        _progressTween = TransformTweens.Own(Tweens.To(() => _progress, SetBar, 1f, duration).SetEase(Ease.Linear), this)
            .OnComplete(() => Win(isFreePass));
    }

    public void Win(bool isFreePass)
    {
        Won = true;
        if (winEffectPoint != null)
        {
            Fireworks(winEffectPoint);
            SoundManager.PlaySoundEffect("os_reward_firework");
        }
        // Grows the badge that SetRank left at zero scale when the league was over. A free pass
        // gets no badge growth, as the place was not earned, and a row whose badge is switched off
        // has nothing to grow.
        if (!isFreePass && playerRankPanel != null && playerRankPanel.gameObject.activeSelf)
            playerRankPanel.DOScale(1f, 0.2f).SetDelay(0.3f).SetLink(gameObject);
        // The ease starts slowly and speeds up: after one of the five seconds the plane has
        // covered 1/25 of the way, 200 of 5000.
        MovePlane(WinFlight, WinFlightDuration, Ease.InQuad);
    }

    // The fireworks go off where the plane crossed the line and stay there while it flies on; they end within two seconds.
    private void Fireworks(RectTransform at)
    {
        var spot = UiKit.Rect("Fireworks", transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        // The spot hangs under the row, not the handle, so it takes over the world position of the
        // given point.
        spot.position = at.position;
        var emitter = UiParticlePresets.Add(spot, UiParticlePresets.Fireworks);
        emitter.Burst(FireworkSparks);
        // A second, smaller burst of 18 follows the first 36. The emitter may be destroyed in the
        // meantime, so it is checked before use.
        Tweens.DelayedCall(0.25f, () =>
        {
            if (!emitter.IsDestroyed) emitter.Burst(FireworkSparks / 2, new Vector2(40f, 30f));
        }).SetLink(gameObject);
        Tweens.DelayedCall(2f, () =>
        {
            if (!spot.gameObject.IsDestroyed) Destroy(spot.gameObject);
        }).SetLink(gameObject);
    }

    private void MovePlane(float target, float duration, Ease ease)
    {
        // Entrance and win flight share this tween, so a win that comes during the entrance takes
        // over from the plane's current offset.
        _planeTween?.Kill();
        if (duration <= 0f)
        {
            SetPlaneOffset(target);
            return;
        }
        _planeTween = TransformTweens.Own(Tweens.To(() => _planeX, SetPlaneOffset, target, duration).SetEase(ease), this);
    }

    public void ShowPlaneEffects()
    {
        // The object is switched on before its emitter plays; hiding goes the other way round,
        // stopping first.
        trailEffectPoint?.gameObject.SetActive(true);
        trail?.Play();
    }

    public void HidePlaneEffects()
    {
        trail?.Stop();
        trailEffectPoint?.gameObject.SetActive(false);
    }

    public void HidePlayerInfo()
    {
        // In a row built by Create the trail is a child of the plane and disappears with it;
        // avatar, name, track and badge stay.
        playerPlaneImage?.gameObject.SetActive(false);
        backgroundColor?.gameObject.SetActive(false);
    }

    private void OnRankInfoClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (rankInfoButton == null) return;
        PanelManager.Get<OperationShockwaveRewardInfoView>()?.Show(rankInfoButton.transform.position, _rank);
    }

    /// <summary>Builds a row under the parent, in the league's livery.</summary>
    public static OperationShockwaveLineItem Create(Transform parent, int index, float height, PlaneLivery livery)
    {
        // Rows stack downwards from the parent's top edge. At a height of 200, row 0 sits at -100
        // and row 2 at -500.
        var rt = UiKit.Rect("Row" + index, parent, new Vector2(0.5f, 1f), new Vector2(1300f, height), new Vector2(0f, -height * (index + 0.5f)));
        // The system and the avatar list are not linked here; the caller has to set them before
        // Init, which reads them for the colours and the picture.
        var row = rt.gameObject.AddComponent<OperationShockwaveLineItem>();
        var back = UiKit.Rect("Background", rt, new Vector2(0.5f, 0.5f), new Vector2(1300f, height - 26f), Vector2.Zero);
        row.backgroundColor = UiKit.Fill(back, OperationShockwaveArt.NavyDark.WithAlpha(0.55f), ImageShape.RoundedRectangle, 40f);
        row.backgroundColor.raycastTarget = false;

        float iconSize = height - 40f;
        var area = UiKit.Rect("Avatar", rt, new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(iconSize / 2f + 20f, 0f));
        row.playerIconArea = area;
        var glow = UiKit.Rect("Glow", area, new Vector2(0.5f, 0.5f), new Vector2(iconSize + 34f, iconSize + 34f), Vector2.Zero);
        UiKit.Fill(glow, UiKit.Brass.WithAlpha(0.45f), ImageShape.Circle).raycastTarget = false;
        row.realPlayerIconGlow = glow.gameObject;
        var border = UiKit.Rect("Border", area, new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), Vector2.Zero);
        row.playerIconBorder = UiKit.Fill(border, livery.Line, ImageShape.Circle);
        row.playerIconBorder.raycastTarget = false;
        var icon = UiKit.Rect("Icon", border, new Vector2(0.5f, 0.5f), new Vector2(iconSize - 14f, iconSize - 14f), Vector2.Zero);
        row.playerIcon = icon.gameObject.AddComponent<Image>();
        row.playerIcon.raycastTarget = false;

        var nameRt = UiKit.Rect("Name", rt, new Vector2(0f, 1f), new Vector2(420f, 58f), new Vector2(iconSize + 270f, -44f));
        row.playerNamePanel = UiKit.Fill(nameRt, OperationShockwaveArt.NavyDark.WithAlpha(0.8f), ImageShape.RoundedRectangle, 29f);
        row.playerNamePanel.raycastTarget = false;
        row.playerNameText = UiKit.Label(nameRt, "Text", "", 42f, UiKit.Ink);

        // The track: a dashed flight line, the part flown, and the plane on its handle.
        // The track starts clear of the avatar and ends clear of the place badge, so a plane at either end covers neither.
        float trackLeft = iconSize + 150f;
        // Of the row's 1300, 270 stay free on the right for the badge. At a height of 200 the icon
        // is 160, the track starts at 310, and 1300 - 310 - 270 leaves 720.
        row.trackWidth = 1300f - trackLeft - 270f;
        var track = UiKit.Rect("Track", rt, new Vector2(0f, 0.5f), new Vector2(row.trackWidth, 18f), new Vector2(trackLeft + row.trackWidth / 2f, -32f));
        row.progressionSlider = UiKit.ProgressBar(track, Color.white.WithAlpha(0.14f), livery.Line.WithAlpha(0.85f), 9f);
        // Starts at the track's left end, the same spot SetBar computes for progress 0.
        var handle = UiKit.Rect("Handle", track, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(-row.trackWidth / 2f, 0f));
        row.planeHandle = handle;
        row.playerPlaneImage = OperationShockwaveArt.Picture(handle, "Plane", OperationShockwaveIcons.PlanePath(livery.Name),
            new Vector2(0.5f, 0.5f), new Vector2(190f, 190f), Vector2.Zero);
        // The trail leaves from the plane's tail and follows it in and out.
        var trail = UiKit.Rect("Trail", row.playerPlaneImage.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(-80f, 4f));
        row.trailEffectPoint = trail;
        row.trail = UiParticlePresets.Add(trail, OperationShockwaveArt.Trail, "Puffs");
        row.trail.unscaledTime = false;
        // One leg takes 1.1 seconds, so a full swing takes 2.2; the tilt runs between 3 degrees
        // either way.
        row.moveDistance = 9f;
        row.rotationAmount = 3f;
        row.movementDuration = 1.1f;
        // Sits on the handle and not on the plane, so it marks the finish even once the plane has
        // an offset of its own.
        var win = UiKit.Rect("WinEffect", handle, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, 30f));
        row.winEffectPoint = win;

        // The place badge at the end of the track; a press shows the place's crate.
        var rank = UiKit.Rect("Rank", rt, new Vector2(1f, 0.5f), new Vector2(130f, 130f), new Vector2(-95f, 0f));
        row.playerRankPanel = rank;
        var rankGlow = UiKit.Rect("Glow", rank, new Vector2(0.5f, 0.5f), new Vector2(164f, 164f), Vector2.Zero);
        UiKit.Fill(rankGlow, UiKit.Brass.WithAlpha(0.4f), ImageShape.Circle).raycastTarget = false;
        row.realPlayerRankGlow = rankGlow.gameObject;
        var badges = new GameObject[3];
        // The three medals lie on the same spot, and SetRank picks which one is on.
        for (int k = 0; k < 3; k++)
        {
            var badge = UiKit.Rect("Badge" + (k + 1), rank, new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), Vector2.Zero);
            UiKit.Fill(badge, RaceArt.Podium[k], ImageShape.Circle).raycastTarget = false;
            var ring = UiKit.Rect("Ring", badge, new Vector2(0.5f, 0.5f), new Vector2(104f, 104f), Vector2.Zero);
            UiKit.Fill(ring, RewardIcons.Shade(RaceArt.Podium[k], 0.75f), ImageShape.Circle).raycastTarget = false;
            badges[k] = badge.gameObject;
        }
        (row.rankBadgeFirst, row.rankBadgeSecond, row.rankBadgeThird) = (badges[0], badges[1], badges[2]);
        // Added after the medals so that the number is drawn over them.
        row.playerRankText = UiKit.Label(rank, "Text", "", 66f, UiKit.Brown);
        row.rankInfoButton = rank.gameObject.AddComponent<Button>();
        // The glow and the medals ignore the pointer, so a clear image over the whole badge
        // receives the press.
        var hit = rank.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        row.rankInfoButton.targetGraphic = hit;
        // Hidden until SetRank gives the row a place.
        rank.gameObject.SetActive(false);
        return row;
    }
}
