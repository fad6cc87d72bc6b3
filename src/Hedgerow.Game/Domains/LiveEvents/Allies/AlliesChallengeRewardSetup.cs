/*
 * Runs the reward strip: its tiles, its bar and the counting team score. Build makes an empty
 * strip, and the system must be set before Show, which rebuilds the tiles and starts the display
 * from zero. SetProgression then refreshes tile states from the system and starts CountTo, which
 * moves the bar and number from the values kept in _shownFill and _lastPlayerScore. Presses come
 * back through Claim to onClaim; the strip itself changes neither scores nor claims.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The reward strip: one tile per reward over a bar of equal segments, segment i filling from the previous reward's
/// score to reward i's. A tile claims through the tournament, which saves the claim with its grant.
/// </summary>
public sealed class AlliesChallengeRewardSetup : MonoBehaviour
{
    public AlliesChallengeSystem? system;
    public Chest.ChestSystem? chests;
    public RectTransform? rewardParent;
    public Text? currentScoreText;
    public Image? progressionFill;
    public GameObject? endBackgroundFill;
    /// <summary>
    /// Gets the tile's index and reward; while it is null a press on an available tile does
    /// nothing.
    /// </summary>
    public Action<int, AlliesChallengeRewardModel>? onClaim;

    private readonly List<AlliesChallengeRewardItem> _rewardItems = new();
    /// <summary>
    /// Where the next count starts. It takes the new score as soon as a count begins, while
    /// _shownFill follows the bar step by step.
    /// </summary>
    private int _lastPlayerScore;
    private float _shownFill;
    private Coroutine? _counting;

    public IReadOnlyList<AlliesChallengeRewardItem> Tiles => _rewardItems;
    /// <summary>
    /// The final fill, set at once and so ahead of the bar while it moves.
    /// </summary>
    public float Progress { get; private set; }

    /// <summary>The bar's fill for a score: n equal segments, each filling from the previous target to its own (single precision).</summary>
    public static float Fill(int score, IReadOnlyList<int> targets)
    {
        float total = 0f;
        int previous = 0;
        foreach (var target in targets)
        {
            // With targets 100 and 300, a score of 200 fills the first segment and half of the
            // second: 1/2 + 0.5/2 = 0.75. Equal neighbouring targets would divide by zero, so that
            // segment adds nothing. The cast keeps the division from being done in integers.
            float part = previous == target ? 0f : Math.Clamp((float)(score - previous) / (target - previous), 0f, 1f);
            total += part / targets.Count;
            previous = target;
        }
        return total;
    }

    public void Show()
    {
        // Old tiles go before the null test, so a strip without a system or parent ends up empty.
        foreach (var t in _rewardItems) Destroy(t.gameObject);
        _rewardItems.Clear();
        if (system == null || rewardParent == null) return;
        int n = system.Binder.rewards.Count;
        for (int i = 0; i < n; i++)
        {
            // Five tiles stand at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width; a single one is
            // centred, which also avoids dividing by zero.
            float x = n == 1 ? 0.5f : 0.1f + 0.8f * i / (n - 1);
            var tile = AlliesChallengeRewardItem.Create(rewardParent, new Vector2(x, 0.5f), this);
            _rewardItems.Add(tile);
            // The tiles pop in one after another, left to right.
            StartCoroutine(EventTweens.Enter(EventTweens.Group(tile.gameObject), 0.15f + 0.08f * i, 0.5f, 0.3f, Ease.OutBack));
        }
        // Must be reset before SetProgression, whose count starts from these values.
        _lastPlayerScore = 0;
        _shownFill = 0f;
        if (progressionFill != null) progressionFill.fillAmount = 0f;
        SetProgression();
    }

    public void SetProgression()
    {
        if (system == null) return;
        int score = system.PlayerTeam?.teamScore ?? 0;
        var rewards = system.Binder.rewards;
        // Bounded by both lists because a new remote config can replace the rewards after the
        // tiles were made; added rewards get a tile at the next Show.
        for (int i = 0; i < _rewardItems.Count && i < rewards.Count; i++) _rewardItems[i].Init(rewards[i].reward, i, score, rewards[i].score);
        Progress = Fill(score, rewards.Select(r => r.score).ToList());
        // Two counts at once would both write the bar and the text, so the running one is stopped
        // first.
        if (_counting != null) StopCoroutine(_counting);
        _counting = StartCoroutine(CountTo(score, Progress));
    }

    /// <summary>The score counts and the bar moves to the new fill over half a second; the full mark shows once it arrives.</summary>
    private IEnumerator CountTo(int score, float fill)
    {
        // Both starting values are read before the fields change, as the steps below overwrite
        // _shownFill.
        int fromScore = _lastPlayerScore;
        float fromFill = _shownFill;
        _lastPlayerScore = score;
        endBackgroundFill?.SetActive(false);
        yield return EventTweens.Run(0.5f, Ease.OutQuad, p =>
        {
            _shownFill = fromFill + (fill - fromFill) * p;
            if (progressionFill != null) progressionFill.fillAmount = _shownFill;
            // From 100 to 300, an eased progress of 0.5 shows 200.
            if (currentScoreText != null) currentScoreText.text = ((int)MathF.Round(fromScore + (score - fromScore) * p)).ToString(CultureInfo.InvariantCulture);
        });
        endBackgroundFill?.SetActive(fill >= 1f);
        // Tells SetProgression that there is no count left to stop.
        _counting = null;
    }

    /// <summary>
    /// OnPressed calls this only for an available tile, and only Init makes a tile available, so
    /// Model is set by then.
    /// </summary>
    public void Claim(AlliesChallengeRewardItem tile) => onClaim?.Invoke(tile.Index, tile.Model!);

    public static AlliesChallengeRewardSetup Build(RectTransform parent, Vector2 anchor)
    {
        var rt = UiKit.Rect("RewardStrip", parent, anchor, new Vector2(1360f, 420f), Vector2.Zero);
        UiKit.Fill(rt, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var track = UiKit.Rect("Bar", rt, new Vector2(0.5f, 0.1f), new Vector2(1180f, 28f), Vector2.Zero);
        var fill = UiKit.ProgressBar(track, UiKit.Brown, UiKit.Brass, 14f);
        var end = UiKit.Rect("Full", rt, new Vector2(0.5f, 0.1f), new Vector2(1200f, 40f), Vector2.Zero);
        UiKit.Fill(end, UiKit.Brass.WithAlpha(0.4f), ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        // Hidden until a count ends on a full bar.
        end.gameObject.SetActive(false);
        var scoreRt = UiKit.Rect("Score", rt, new Vector2(0.5f, 0.9f), new Vector2(700f, 70f), Vector2.Zero);
        UiKit.Term(UiKit.Rect("Caption", scoreRt, new Vector2(0.5f, 0.5f), new Vector2(400f, 70f), new Vector2(-150f, 0f)), "ac_team_score", 42f, UiKit.InkDim, TextAnchor.MiddleRight);
        var score = UiKit.Label(UiKit.Rect("Value", scoreRt, new Vector2(0.5f, 0.5f), new Vector2(280f, 70f), new Vector2(200f, 0f)), "", 50f, UiKit.Brass, TextAnchor.MiddleLeft);
        // As wide as the strip: the first tile's centre is at 136, so its 250 wide body starts 11
        // units inside the edge.
        var tiles = UiKit.Rect("Tiles", rt, new Vector2(0.5f, 0.52f), new Vector2(1360f, 280f), Vector2.Zero);
        var setup = rt.gameObject.AddComponent<AlliesChallengeRewardSetup>();
        setup.rewardParent = tiles;
        setup.currentScoreText = score;
        setup.progressionFill = fill;
        setup.endBackgroundFill = end.gameObject;
        return setup;
    }
}
