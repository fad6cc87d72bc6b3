/*
 * Draws one reward tile and decides what a press on it does. Create builds the objects and links
 * them to the strip, Init gives the tile its reward and works out its state, and Marks turns that
 * state into colours and badges. A press on an available tile goes to the strip's Claim, and from
 * there to its onClaim handler. The press itself leaves the state alone; Collect or a later Init
 * changes it.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>One tile of the reward strip: locked until the team's score reaches its target, then claimable once per run.</summary>
public sealed class AlliesChallengeRewardItem : MonoBehaviour
{
    public enum State
    {
        Locked = 0,
        Available = 1,
        Collected = 2,
    }

    private const float InfoFontSize = 34f;
    /// <summary>
    /// Leaves 12 units spare in the 240 wide text rectangle that Create makes.
    /// </summary>
    private const float InfoWidth = 228f;

    public AlliesChallengeRewardSetup? setup;
    public Text? targetScoreText;
    public Text? infoText;
    public Image? face;
    /// <summary>The reward's picture; greyed once collected, and the info text with it.</summary>
    public Image? icon;
    public GameObject? collectedMark;
    public GameObject? lockedMark;
    public Button? button;

    /// <summary>
    /// Starts as Locked, the zero value, so a press before Init shows the locked message and does
    /// not pass on a null Model.
    /// </summary>
    public State ItemState { get; private set; }
    public AlliesChallengeRewardModel? Model { get; private set; }
    public int Index { get; private set; }

    protected override void Awake()
    {
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OnPressed));
    }

    /// <summary>
    /// Runs again on each SetProgression, so everything it sets must be recomputed from the
    /// arguments and the claim list.
    /// </summary>
    public void Init(AlliesChallengeRewardModel model, int index, int score, int targetScore)
    {
        Model = model;
        Index = index;
        // The claim is tested first because a claimed tile still meets its target: at score 500
        // and target 300 it would otherwise become available again. A missing setup or system
        // counts as unclaimed.
        ItemState = setup?.system?.IsClaimed(index) == true ? State.Collected : score >= targetScore ? State.Available : State.Locked;
        if (targetScoreText != null) targetScoreText.text = targetScore.ToString(CultureInfo.InvariantCulture);
        if (infoText != null)
        {
            // A long crate name shrinks to the tile's width rather than spilling over the picture.
            infoText.text = Describe(model);
            // Back to full size before measuring; otherwise a size shrunk by an earlier Init would
            // distort the width.
            infoText.fontSize = InfoFontSize;
            float width = infoText.preferredWidth;
            // A text 304 wide becomes 34 × 228 / 304 = 25.5. Past a width of about 388 the floor
            // of 20 takes over.
            if (width > InfoWidth) infoText.fontSize = Math.Max(20f, InfoFontSize * InfoWidth / width);
        }
        AlliesChallengeArt.Show(icon, AlliesChallengeArt.TilePicture(model, setup?.chests));
        Marks();
    }

    /// <summary>
    /// Money and gold get thousands separators, so 12500 reads "12,500"; a consumable's amount has
    /// none. A chest shows its translated name, and a card has no text.
    /// </summary>
    public static string Describe(AlliesChallengeRewardModel model) => model.type switch
    {
        AlliesChallengeRewardModel.Type.Money or AlliesChallengeRewardModel.Type.Gold => string.Format(CultureInfo.InvariantCulture, "{0:n0}", model.amount),
        AlliesChallengeRewardModel.Type.Consumable => string.Format(CultureInfo.InvariantCulture, "{0}", model.amount),
        AlliesChallengeRewardModel.Type.Chest => GameText.Get(model.key),
        _ => "",
    };

    /// <summary>
    /// Reads only ItemState, so it has to follow every change of that state.
    /// </summary>
    private void Marks()
    {
        collectedMark?.SetActive(ItemState == State.Collected);
        lockedMark?.SetActive(ItemState == State.Locked);
        if (face != null) face.color = ItemState == State.Available ? UiKit.Amber.WithAlpha(0.85f) : ItemState == State.Collected ? AlliesChallengeArt.Dark : AlliesChallengeArt.Row;
        var tint = ItemState == State.Collected ? Color.Hex("#767676") : new Color(1f, 1f, 1f);
        if (icon != null) icon.color = tint;
        if (infoText != null) infoText.color = tint;
    }

    public void OnPressed()
    {
        switch (ItemState)
        {
            case State.Locked:
                LineInfoManager.Show(GameText.Get("level_error"), 1f);
                return;
            case State.Collected:
                LineInfoManager.Show(GameText.Get("reward_already_claimed_error"), 1f);
                return;
        }
        // Only an available tile gets here. It stays available for now, because
        // ClaimProgressReward can still refuse the claim.
        setup?.Claim(this);
    }

    /// <summary>The claim went through: the tile shows collected until the run ends.</summary>
    public void Collect()
    {
        // Set without asking the system; the next Init reads the claim list again and overrides
        // this value.
        ItemState = State.Collected;
        Marks();
    }

    /// <summary>
    /// The caller must run Init afterwards, as the tile has no reward or texts yet.
    /// </summary>
    public static AlliesChallengeRewardItem Create(RectTransform parent, Vector2 anchor, AlliesChallengeRewardSetup setup)
    {
        var rt = UiKit.Rect("Tile", parent, anchor, new Vector2(250f, 270f), Vector2.Zero);
        var button = UiKit.Button(rt, AlliesChallengeArt.Row, 30f);
        var iconRt = UiKit.Rect("Icon", rt, new Vector2(0.5f, 0.62f), new Vector2(140f, 140f), Vector2.Zero);
        var icon = iconRt.gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        var info = UiKit.Label(UiKit.Rect("Info", rt, new Vector2(0.5f, 0.3f), new Vector2(240f, 50f), Vector2.Zero), "", 34f, UiKit.Ink);
        var target = UiKit.Label(UiKit.Rect("Target", rt, new Vector2(0.5f, 0.11f), new Vector2(240f, 50f), Vector2.Zero), "", 34f, UiKit.Brass);
        var locked = UiKit.Rect("Locked", rt, new Vector2(0.9f, 0.9f), new Vector2(60f, 60f), Vector2.Zero);
        UiKit.Fill(locked, UiKit.Night, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Label(locked, "Icon", "×", 44f, UiKit.InkDim);
        // Shares its corner with the locked badge; Marks shows at most one of them, since a tile
        // has one state.
        var collected = UiKit.Rect("Collected", rt, new Vector2(0.9f, 0.9f), new Vector2(60f, 60f), Vector2.Zero);
        UiKit.Fill(collected, AlliesChallengeArt.Self, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        var tick = UiKit.Rect("Icon", collected, new Vector2(0.5f, 0.5f), new Vector2(46f, 46f), Vector2.Zero).gameObject.AddComponent<Image>();
        tick.raycastTarget = false;
        Art.Icons.RewardIcons.Show(tick, Art.Icons.RewardIcons.Check);
        var tile = rt.gameObject.AddComponent<AlliesChallengeRewardItem>();
        tile.setup = setup;
        tile.button = button;
        // The cast lets null through but throws if the button's graphic is of another type.
        tile.face = (Image?)button.targetGraphic;
        tile.infoText = info;
        tile.icon = icon;
        tile.targetScoreText = target;
        tile.lockedMark = locked.gameObject;
        tile.collectedMark = collected.gameObject;
        return tile;
    }
}
