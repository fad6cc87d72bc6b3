/*
 * Builds one row of the pass list and keeps it in step with the player's progress. Build creates
 * the objects and wires them to the fields; Init must follow, since it sets the number, the
 * colours, the line and both reward tiles from the pass system. To replay a gain of experience,
 * ShowBefore puts the badge and line back to an earlier look, and an animated FillProgression then
 * moves the line on. The animations kill their predecessor on the same target first, so they can
 * be started again midway.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.BattlePass;

/// <summary>One step row: its number on the progress line, and its free and premium rewards.</summary>
public sealed class PassStepItem : MonoBehaviour
{
    /// <summary>
    /// Both the size of a row and the distance between rows, so the track pieces of neighbouring
    /// rows meet without a gap.
    /// </summary>
    public const float Height = 330f;

    public PassRewardItem? freeItem, premiumItem;
    public Text? levelText;
    public Image? levelBadge;
    public Image? progressionLine;

    public int Index { get; private set; }
    /// <summary>
    /// The badge's resting position, caught before its first animation. Reading it again later
    /// could catch the badge mid-rise and let it creep upward with each replay.
    /// </summary>
    private Vector3? _badgeRest;

    /// <summary>Shows the step as the pass stands: reached or not, the line filled to the experience in progress.</summary>
    public void Init(int index, BattlePassSystem system, Action<PassRewardItem> onClicked)
    {
        Index = index;
        var model = system.passModelList[index];
        // Steps unlock in order, so the count is also the index of the step in progress: with 3
        // unlocked, rows 0 to 2 are reached and row 3 is being filled.
        int reached = system.unlockedPassStepData.Count;
        bool isReached = index < reached;
        if (levelText != null) levelText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (levelBadge != null) levelBadge.color = isReached ? UiKit.Brass : UiKit.OliveDark;
        if (levelText != null) levelText.color = isReached ? UiKit.Brown : UiKit.InkDim;
        int requirement = model.expRequirement;
        // A reached step is full, the step in progress shows its share and later ones are empty:
        // 40 experience of 100 gives 0.4. The cast makes the division fractional, and a
        // requirement of zero leaves the line empty instead of dividing by it.
        FillProgression(isReached ? 1f : index == reached && requirement > 0 ? (float)system.currentExp.Value / requirement : 0f, false);
        // Calling Init again refreshes the tile's state but keeps a view it already has, so a row
        // should stay with its step rather than be reused for another index.
        freeItem?.Init(model.freeReward, PassRewardItem.PathType.Free, system.GetRewardState(index, false), index, onClicked, system);
        premiumItem?.Init(model.premiumReward, PassRewardItem.PathType.Premium, system.GetRewardState(index, true), index, onClicked, system);
    }

    /// <summary>Shows the step as it stood before experience arrived: not reached, its line filled to <paramref name="fillRate"/>.</summary>
    public void ShowBefore(float fillRate)
    {
        // Only the badge, number and line go back; the reward tiles keep the state Init gave them.
        if (levelBadge != null) levelBadge.color = UiKit.OliveDark;
        if (levelText != null) levelText.color = UiKit.InkDim;
        FillProgression(fillRate, false);
    }

    /// <summary>The step's part of the line: at once, or after half a second over one second, linear.</summary>
    public void FillProgression(float fillRate, bool isAnimated)
    {
        if (progressionLine == null) return;
        var line = progressionLine;
        // Needed for the immediate case too: a fill still running would overwrite the value set
        // below.
        Tweens.Kill(line);
        if (!isAnimated)
        {
            line.fillAmount = fillRate;
            return;
        }
        // Moves from the line's present fill, so the starting value must be in place beforehand.
        // SetTarget is what lets the Kill above find this tween.
        Tweens.To(() => line.fillAmount, v => line.fillAmount = v, fillRate, 1f)
            .SetDelay(0.5f).SetEase(Ease.Linear).SetUpdate(true).SetTarget(line).SetLink(gameObject);
    }

    /// <summary>The step's number swells and rises a little twice as experience reaches it.</summary>
    public void ExpCollectSequence()
    {
        if (levelBadge == null) return;
        var badge = levelBadge.transform;
        // Stops both the scale and the move tween; scale and position are then reset, since either
        // may have stopped partway.
        Tweens.Kill(badge);
        _badgeRest ??= badge.localPosition;
        badge.localScale = Vector3.One;
        badge.localPosition = _badgeRest.Value;
        // Two yoyo loops make one trip out and one back: 0.75 s up to 1.1 times the size, then
        // 0.75 s down to rest. The move below keeps the same timing, so both end together.
        badge.DOScale(1.1f, 0.75f).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        badge.DOLocalMoveY(_badgeRest.Value.Y + 10f, 0.75f).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
    }

    /// <summary>Nudges both rewards of the row so the eye finds them.</summary>
    public void ShakeReward()
    {
        foreach (var item in new[] { freeItem, premiumItem })
        {
            if (item == null) continue;
            Tweens.Kill(item.transform);
            // A shake killed midway leaves the tile tilted, and the next would take that tilt as
            // its resting angle.
            item.transform.localRotation = Quaternion.Identity;
            // Strength lies on z alone, so the tile rocks within the plane of the screen.
            item.transform.DOShakeRotation(0.5f, new Vector3(0f, 0f, 10f), 10, 90f).SetUpdate(true);
        }
    }

    /// <summary>A row of the rewards list, laid out from the top of its parent at the given row.</summary>
    public static PassStepItem Build(RectTransform parent, int row)
    {
        // Anchored to the parent's top edge with y falling by one height per row: row 2 sits at
        // -660.
        var rt = UiKit.Rect("Step " + (row + 1), parent, new Vector2(0.5f, 1f), new Vector2(1360f, Height), new Vector2(0f, -row * Height), new Vector2(0.5f, 1f));
        var item = rt.gameObject.AddComponent<PassStepItem>();
        // The line runs through every row; the part of this row fills with the step's experience, from the top.
        var track = UiKit.Rect("Track", rt, new Vector2(0.5f, 0.5f), new Vector2(26f, Height), Vector2.Zero);
        item.progressionLine = UiKit.ProgressBar(track, UiKit.Night, UiKit.Brass, 0f, FillMethod.Vertical);
        // Origin 1 is the top of a vertical fill, so progress runs down toward the next row.
        item.progressionLine.fillOrigin = 1;
        var badge = UiKit.Rect("Level", rt, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), Vector2.Zero);
        item.levelBadge = UiKit.Fill(badge, UiKit.OliveDark, ImageShape.Circle);
        item.levelBadge.raycastTarget = false;
        item.levelText = UiKit.Label(badge, "Number", "", 70f, UiKit.Ink);
        // At 520 wide and centred 420 from the middle, a tile spans 160 to 680, ending at the edge
        // of the 1360 row and leaving 85 clear beside the badge.
        item.freeItem = Tile(rt, "Free", -420f, PassRewardItem.PathType.Free);
        item.premiumItem = Tile(rt, "Premium", 420f, PassRewardItem.PathType.Premium);
        return item;
    }

    /// <summary>
    /// Creation order matters here, as later siblings draw over earlier ones. The overlay,
    /// collected band and claim glow are left active, and the first Init shows or hides them
    /// through SetState.
    /// </summary>
    private static PassRewardItem Tile(RectTransform row, string name, float x, PassRewardItem.PathType path)
    {
        // A sibling made before the tile, so it lies behind it; being 20 larger each way, it shows
        // as a rim of 10 while the reward can be claimed.
        var glow = UiKit.Rect(name + "Glow", row, new Vector2(0.5f, 0.5f), new Vector2(540f, 300f), new Vector2(x, 0f));
        UiKit.Fill(glow, PassColors.Claim, ImageShape.RoundedRectangle, 56f).raycastTarget = false;
        var rt = UiKit.Rect(name, row, new Vector2(0.5f, 0.5f), new Vector2(520f, 280f), new Vector2(x, 0f));
        var item = rt.gameObject.AddComponent<PassRewardItem>();
        item.claimBackground = glow.gameObject;
        item.claimButton = UiKit.Button(rt, path == PassRewardItem.PathType.Premium ? PassColors.PremiumDim : PassColors.FreeDim, 48f);
        // Must come after UiKit.Button, which supplies the image; SetState recolours it later.
        item.background = rt.GetComponent<Image>();
        var icon = UiKit.Rect("Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(0f, 35f));
        item.iconImage = icon.gameObject.AddComponent<Image>();
        item.iconImage.raycastTarget = false;
        // A reward without a picture (no ads) shows a struck-through mark in its place.
        var glyph = UiKit.Rect("Glyph", rt, new Vector2(0.5f, 0.5f), new Vector2(180f, 120f), new Vector2(0f, 35f));
        UiKit.Fill(glyph, UiKit.Ink, ImageShape.RoundedRectangle, 24f).raycastTarget = false;
        UiKit.Label(glyph, "Text", "AD", 72f, UiKit.Brown);
        var strike = UiKit.Rect("Strike", glyph, new Vector2(0.5f, 0.5f), new Vector2(220f, 16f), Vector2.Zero);
        strike.localRotation = Hedgerow.Engine.Mathematics.MathUtil.Euler(0f, 0f, -30f);
        UiKit.Fill(strike, UiKit.Alert, ImageShape.RoundedRectangle, 8f).raycastTarget = false;
        item.glyph = glyph.gameObject;
        // Hidden until PassRewardView.Fill finds a no-ads reward.
        glyph.gameObject.SetActive(false);
        var info = UiKit.Rect("Info", rt, new Vector2(0.5f, 0f), new Vector2(500f, 80f), new Vector2(0f, 50f));
        item.infoText = UiKit.Label(info, "", 46f, UiKit.Ink);
        // Made after the icon and text so that it dims them, and before the padlock so that the
        // padlock stays bright.
        var overlay = UiKit.Rect("Locked", rt);
        overlay.Stretch();
        UiKit.Fill(overlay, UiKit.Night.WithAlpha(0.55f), ImageShape.RoundedRectangle, 48f).raycastTarget = false;
        item.lockedOverlay = overlay.gameObject;
        var padlock = UiKit.Rect("Lock", rt, new Vector2(1f, 1f), new Vector2(70f, 60f), new Vector2(-55f, -60f));
        UiKit.Fill(padlock, UiKit.InkDim, ImageShape.RoundedRectangle, 14f).raycastTarget = false;
        var shackle = UiKit.Rect("Shackle", padlock, new Vector2(0.5f, 1f), new Vector2(44f, 44f), new Vector2(0f, 12f));
        UiKit.Fill(shackle, UiKit.InkDim, ImageShape.RoundedRectangle, 22f).raycastTarget = false;
        shackle.SetAsFirstSibling();
        item.lockObject = padlock.gameObject;
        var done = UiKit.Rect("Collected", rt, new Vector2(0.5f, 0.5f), new Vector2(520f, 90f), new Vector2(0f, 20f));
        UiKit.Fill(done, Color.Hex("#3F7A3A").WithAlpha(0.92f), ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Term(done, "Label", "completed", 50f, UiKit.Ink);
        item.collectedObject = done.gameObject;
        var sparks = UiKit.Rect("ClaimParticles", rt);
        sparks.Stretch();
        var group = sparks.gameObject.AddComponent<CanvasGroup>();
        // One alpha hides or shows all the sparks together; PassRewardItem.Collect raises it and
        // lets it fall. The group covers the whole tile, so it must not block taps on the button
        // beneath.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        for (int k = 0; k < 8; k++)
        {
            // Eight steps of 45 degrees around an ellipse, large and small sparks alternating: k =
            // 0 lands at (230, 0), k = 1 near (163, 85) and k = 2 at (0, 120).
            float angle = k * MathF.PI / 4f;
            var spark = UiKit.Rect("Spark", sparks, new Vector2(0.5f, 0.5f), new Vector2(k % 2 == 0 ? 34f : 22f, k % 2 == 0 ? 34f : 22f),
                new Vector2(MathF.Cos(angle) * 230f, MathF.Sin(angle) * 120f));
            UiKit.Fill(spark, PassColors.Claim, ImageShape.Circle).raycastTarget = false;
        }
        item.claimParticles = group;
        return item;
    }
}
