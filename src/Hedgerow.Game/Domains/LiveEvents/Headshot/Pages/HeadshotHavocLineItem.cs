/*
 * Draws one contestant's row and animates it. Init fills the row from the player's data and sets
 * the bar without animation; the page later calls SetProgression with a positive duration, which
 * starts Grow to move the bar and pop the coin on the way up. HidePlayerInfo and StartSetupAnim
 * form a pair for the opening reveal, the first hiding the avatar and background and the second
 * bringing them back. Bar changes go through SetFill, which keeps the fill and the end marker
 * together. Create builds the row's layout and wires its fields.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>One player's row on the contest page: avatar, name, count, a growing bar and the rank frame.</summary>
public sealed class HeadshotHavocLineItem : MonoBehaviour
{
    /// <summary>
    /// Vertical distance from one row to the next. The row itself is 30 shorter, which leaves the
    /// gap, and the page sizes its list as five of these.
    /// </summary>
    public const float Height = 300f;
    /// <summary>The bar moves in 41 steps when set without animation.</summary>
    public const int Steps = 41;
    /// <summary>
    /// Fill that must be gained between two coin pops while the bar grows.
    /// </summary>
    public const float CoinMarkStep = 0.08f;

    public Image? progressionSlider;
    public Image? playerIconImage;
    public Image? backgroundColor;
    public Text? playerNameText;
    public Text? headshotInfoText;
    public Image? frame;
    public Image? frameIcon;
    public Text? playerRankText;
    public RectTransform? progressionObject;
    public RectTransform? coinEffect;
    public CanvasGroup? coinEffectCanvasGroup;
    public float iconSize = 0.43f;
    public SpriteList? avatarList;

    public HeadshotHavocPlayerData? Data { get; private set; }
    public bool IsReal { get; private set; }
    public int CoinPops { get; private set; }

    /// <summary>
    /// The running growth, kept so that a new target can stop it; null when no growth is under way.
    /// </summary>
    private Coroutine? _grow;

    public float Progress => progressionSlider?.fillAmount ?? 0f;

    public void Init(HeadshotHavocPlayerData data, float progression, int rank)
    {
        Data = data;
        // Must be set before SetName and the background colour, which both depend on it.
        IsReal = data.isReal;
        // A player without headshots starts with the coin hidden; the first PopCoin reveals it.
        if (coinEffectCanvasGroup != null) coinEffectCanvasGroup.alpha = data.headshotAmount > 0 ? 1f : 0f;
        if (backgroundColor != null) backgroundColor.color = IsReal ? new Color(0.28f, 0.55f, 0.22f, 1f) : new Color(0.32f, 0.33f, 0.3f, 1f);
        SetName(data.name);
        SetAvatar(data.iconID);
        SetHeadshotAmount(data.headshotAmount);
        SetProgression(progression, data.headshotAmount, 0f);
        SetFramesAndIcons(rank);
    }

    public void SetName(string name)
    {
        // The player's own row shows the "you" text whatever name is passed in.
        if (playerNameText != null) playerNameText.text = IsReal ? GameText.Get("you") : name;
    }

    public void SetAvatar(int id)
    {
        if (playerIconImage != null) playerIconImage.sprite = avatarList?.Get(id);
    }

    public void SetHeadshotAmount(int amount)
    {
        if (headshotInfoText != null) headshotInfoText.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A positive duration only selects the animated path; its length is fixed in Grow. Any earlier
    /// growth is stopped first, since two would write the same fill in turn.
    /// </summary>
    public void SetProgression(float progress, int lastHeadshotAmount, float duration)
    {
        if (_grow != null) StopCoroutine(_grow);
        _grow = null;
        if (duration <= 0f || !gameObject.activeInHierarchy)
        {
            // Rounds down to a whole step: 0.5 gives floor(20.5) / 41 = 20 / 41, about 0.488. Rows
            // inactive in the hierarchy also land here instead of starting a coroutine.
            SetFill(MathF.Floor(progress * Steps) / Steps);
            return;
        }
        _grow = StartCoroutine(Grow(progress));
    }

    private IEnumerator Grow(float target)
    {
        yield return new WaitForSeconds(0.3f);
        // Read after the wait, so the sweep starts from the fill on screen at that moment.
        float from = Progress;
        float mark = from;
        float t = 0f;
        while (t < 1f)
        {
            // The sweep takes one second whatever the distance. The cap at 1 makes the last frame
            // land on the target.
            t = Math.Min(1f, t + Engine.Timing.Time.deltaTime);
            float value = from + (target - from) * t;
            SetFill(value);
            // The mark starts at the starting fill, so the first rising frame pops at once, then
            // each further 0.08 does. Growing from 0.2 to 0.6 gives five pops at most; a shrinking
            // bar gives none.
            if (target > from && value >= mark)
            {
                PopCoin();
                mark = value + CoinMarkStep;
            }
            yield return null;
        }
        _grow = null;
    }

    private void PopCoin()
    {
        CoinPops++;
        if (coinEffectCanvasGroup != null) coinEffectCanvasGroup.alpha = 1f;
        if (coinEffect != null) StartCoroutine(Pop(coinEffect));
    }

    private static IEnumerator Pop(RectTransform rt)
    {
        for (float t = 0f; t < 0.25f; t += Engine.Timing.Time.deltaTime)
        {
            // Half a sine wave: scale 1 at the start, 1.4 at 0.125 s and back towards 1 at 0.25 s.
            float s = 1f + 0.4f * MathF.Sin(t / 0.25f * MathF.PI);
            rt.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        // The loop stops short of the wave's end, so the exact resting scale is set here.
        rt.localScale = Vector3.One;
    }

    private void SetFill(float value)
    {
        if (progressionSlider != null) progressionSlider.fillAmount = Math.Clamp(value, 0f, 1f);
        if (progressionObject != null && progressionSlider != null)
        {
            var track = (RectTransform)progressionSlider.transform;
            // The marker is anchored to the track's left edge, so its x is the filled width: a
            // fill of 0.5 on the 880 wide track gives 440.
            progressionObject.anchoredPosition = new Vector2(track.rect.width * Math.Clamp(value, 0f, 1f), 0f);
        }
    }

    public static readonly Color Gold = Color.Hex("#E8B84A");
    public static readonly Color Silver = Color.Hex("#C9CED3");
    public static readonly Color Bronze = Color.Hex("#C27B45");

    public void SetFramesAndIcons(int rank)
    {
        // The cast makes the switch yield a nullable colour, where null means outside the top
        // three: a dim frame and no badge.
        var colour = rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => (Color?)null };
        if (frame != null) frame.color = colour ?? new Color(0f, 0f, 0f, 0.35f);
        if (frameIcon != null)
        {
            frameIcon.gameObject.SetActive(colour != null);
            if (colour is { } c) frameIcon.color = c;
        }
        // Lower ranks leave the old number in place, as the label sits on the badge that has just
        // been hidden.
        if (colour != null && playerRankText != null) playerRankText.text = rank.ToString(CultureInfo.InvariantCulture);
    }

    public void HidePlayerInfo()
    {
        playerIconImage?.gameObject.SetActive(false);
        backgroundColor?.gameObject.SetActive(false);
    }

    public void StartSetupAnim() => StartCoroutine(SetupAnim());

    private IEnumerator SetupAnim()
    {
        var icon = playerIconImage?.transform;
        var back = backgroundColor?.transform;
        playerIconImage?.gameObject.SetActive(true);
        backgroundColor?.gameObject.SetActive(true);
        // The default iconSize of 0.43 gives scale 1; other sizes are relative to it.
        float iconScale = iconSize / 0.43f;
        for (float t = 0f; t < 0.2f; t += Engine.Timing.Time.deltaTime)
        {
            float k = t / 0.2f;
            // Both parts shrink into place from 1.5. Halfway, at 0.1 s, the default icon and the
            // background are at 1.25.
            if (icon != null) icon.localScale = Vector3.One * (1.5f + (iconScale - 1.5f) * k);
            if (back != null) back.localScale = Vector3.One * (1.5f - 0.5f * k);
            yield return null;
        }
        if (icon != null) icon.localScale = Vector3.One * iconScale;
        if (back != null) back.localScale = Vector3.One;
    }

    /// <summary>Builds one row under the list.</summary>
    public static HeadshotHavocLineItem Create(Transform parent, int index, SpriteList? avatars)
    {
        // Rows hang from the parent's top edge by their centres: index 0 sits at y -150, index 1
        // at -450.
        var row = UiKit.Rect("Line" + index.ToString(CultureInfo.InvariantCulture), parent, new Vector2(0.5f, 1f), new Vector2(1240f, Height - 30f),
            new Vector2(0f, -Height * (index + 0.5f)));
        var item = row.gameObject.AddComponent<HeadshotHavocLineItem>();
        item.avatarList = avatars;
        var frameRt = UiKit.Rect("Frame", row);
        frameRt.Stretch();
        // Reaches 10 units past the row on each side and is created before the background, so it
        // shows as a border around it.
        frameRt.offsetMin = new Vector2(-10f, -10f);
        frameRt.offsetMax = new Vector2(10f, 10f);
        item.frame = UiKit.Fill(frameRt, new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRectangle, 48f);
        item.frame.raycastTarget = false;
        var back = UiKit.Rect("Background", row);
        back.Stretch();
        item.backgroundColor = UiKit.Fill(back, UiKit.OliveDark, ImageShape.RoundedRectangle, 42f);
        item.backgroundColor.raycastTarget = false;

        var iconRt = UiKit.Rect("Avatar", row, new Vector2(0f, 0.5f), new Vector2(220f, 220f), new Vector2(150f, 0f));
        UiKit.Fill(iconRt, UiKit.Night, ImageShape.Circle).raycastTarget = false;
        var pic = UiKit.Rect("Picture", iconRt);
        pic.Stretch();
        pic.offsetMin = new Vector2(10f, 10f);
        pic.offsetMax = new Vector2(-10f, -10f);
        item.playerIconImage = pic.gameObject.AddComponent<Image>();
        item.playerIconImage.raycastTarget = false;

        var badge = UiKit.Rect("FrameIcon", row, new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(60f, -40f));
        item.frameIcon = UiKit.Fill(badge, Gold, ImageShape.Circle);
        item.frameIcon.raycastTarget = false;
        item.playerRankText = UiKit.Label(badge, "Rank", "", 58f, UiKit.Brown);

        item.playerNameText = UiKit.Label(UiKit.Rect("Name", row, new Vector2(0f, 0.72f), new Vector2(640f, 90f), new Vector2(600f, 0f)), "", 62f, UiKit.Ink,
            TextAnchor.MiddleLeft);
        // Player names are free text, so markup inside one is shown as typed rather than applied.
        item.playerNameText.supportRichText = false;
        var countRt = UiKit.Rect("Count", row, new Vector2(1f, 0.72f), new Vector2(300f, 90f), new Vector2(-190f, 0f));
        item.headshotInfoText = UiKit.Label(countRt, "", 70f, UiKit.Brass, TextAnchor.MiddleRight);

        // The left pivot makes the bar start at x 300 and extend right.
        var track = UiKit.Rect("Bar", row, new Vector2(0f, 0.3f), new Vector2(880f, 70f), new Vector2(300f, 0f), new Vector2(0f, 0.5f));
        item.progressionSlider = UiKit.ProgressBar(track, UiKit.Night.WithAlpha(0.8f), UiKit.Brass, 35f);
        var end = UiKit.Rect("End", track, new Vector2(0f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        item.progressionObject = end;
        var coin = UiKit.Rect("Coin", row, new Vector2(1f, 0.3f), new Vector2(84f, 84f), new Vector2(-60f, 0f));
        UiKit.Fill(coin, UiKit.Amber, ImageShape.Circle).raycastTarget = false;
        UiKit.Label(coin, "Glyph", "+", 56f, UiKit.Brown).raycastTarget = false;
        item.coinEffect = coin;
        item.coinEffectCanvasGroup = coin.gameObject.AddComponent<CanvasGroup>();
        return item;
    }
}
