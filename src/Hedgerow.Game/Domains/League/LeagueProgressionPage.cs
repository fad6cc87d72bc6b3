/*
 * Plays the player's climb in the rank table as one long coroutine. Show fills the list through
 * LeaguePage.BuildRankRows, already in the new order, and starts Rise with the old and new rank.
 * Rise moves the player's row back to its old place, carries it on a layer above the list to the
 * new one, and uses an empty swap row to close and open the gap. List indexes stand for rank minus
 * one, so the swap row must be out of the list whenever rows are placed by rank. Finished, skipped
 * or impossible, the run ends in Done, which releases the caller's lock.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Upsell;
using Time = Hedgerow.Engine.Timing.Time;

namespace Hedgerow.Game.League;

/// <summary>
/// The rank rise after a won level: the player's row starts at its old place, lifts out of the table, glides up to its
/// new rank while the number counts, and settles in; then the queue goes on.
/// </summary>
public sealed class LeagueProgressionPage : MonoBehaviour, IUpsellPage
{
    /// <summary>
    /// Full height of the gap. It has to equal a rank row's height, or the list jumps when the row
    /// and the gap trade places.
    /// </summary>
    public const float PlaceholderHeight = 150f;
    public const float LiftScale = 1.1f;

    public LeagueSystem? leagueSystem;
    public SpriteList? avatarList;
    public ScrollRect? scrollRect;
    public RectTransform? rankItemParent;
    /// <summary>An empty row that holds the gap the lifted row leaves and the one it lands in.</summary>
    public RectTransform? swapItem;
    /// <summary>A layer above the list that carries the lifted row.</summary>
    public RectTransform? swapItemParent;

    private readonly List<LeagueRankItem> _rows = new();
    private LeagueRankItem? _selfRow;
    /// <summary>
    /// Lent by the caller of Show and set to false by Done; null when nobody waits.
    /// </summary>
    private BoolVariable? _upsellLock;
    private LayoutElement? _swapElement;

    public PanelView View => GetComponent<PanelView>()!;
    public LeagueRankItem? SelfRow => _selfRow;
    /// <summary>True once the rise has played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// The swap row is authored inside the list and moved out here, so that child 0 is rank 1 once
    /// the rows are added.
    /// </summary>
    protected override void Awake()
    {
        if (swapItem != null && swapItemParent != null)
        {
            swapItem.SetParent(swapItemParent, false);
            _swapElement = swapItem.GetComponent<LayoutElement>();
        }
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        Finished = false;
        transform.SetAsLastSibling();
        View.Show();
        if (leagueSystem == null || rankItemParent == null)
        {
            // With nothing to show, the lock is still released at once, so the caller is not left
            // waiting.
            Done();
            return;
        }
        foreach (var row in _rows) Destroy(row.gameObject);
        _rows.Clear();
        _selfRow = LeaguePage.BuildRankRows(leagueSystem, avatarList, rankItemParent, _rows);
        StartCoroutine(Rise(leagueSystem.oldRankOrder.Value, leagueSystem.currentRankOrder.Value));
    }

    /// <summary>
    /// Layout normally settles later in the frame; forcing it lets the next lines read the new
    /// positions straight away.
    /// </summary>
    private void Rebuild()
    {
        if (rankItemParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rankItemParent);
    }

    /// <summary>
    /// Sets both the preferred height, which the layout group reads, and the rect's own height,
    /// which SlotPosition measures. The rebuild then moves the rows below in the same frame.
    /// </summary>
    private void SetGap(float height)
    {
        if (_swapElement != null) _swapElement.preferredHeight = height;
        if (swapItem != null) swapItem.sizeDelta = swapItem.sizeDelta with { Y = height };
        Rebuild();
    }

    private IEnumerator Rise(int oldRank, int newRank)
    {
        var row = _selfRow;
        var list = rankItemParent!;
        // A rise needs a smaller new rank: 8 to 5 plays, 5 to 5 or 5 to 8 does not. Those cases
        // show the finished table for a second and end normally.
        if (row == null || swapItem == null || swapItemParent == null || scrollRect == null || oldRank <= newRank || newRank < 1)
        {
            yield return new WaitForSeconds(1f);
            Done();
            yield break;
        }
        var rowRt = (RectTransform)row.transform;
        int last = list.childCount - 1;
        // 1. The row shows its old rank at its old place, in view.
        row.SetRank(oldRank);
        // An old rank beyond the table is held to the last place: rank 30 in a list of 21 rows
        // starts at index 20, while its label still says 30.
        rowRt.SetSiblingIndex(Math.Min(oldRank - 1, last));
        Rebuild();
        ScrollViewFocusFunctions.FocusOnItem(scrollRect, rowRt);
        yield return null;
        yield return ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(scrollRect, rowRt, 2f);
        yield return new WaitForSeconds(0.5f);

        // 2. A gap of the row's height takes its place and the row lifts above the list.
        SoundManager.PlaySoundEffect("league_rank_up");
        int oldIndex = rowRt.GetSiblingIndex();
        swapItem.SetParent(list, false);
        swapItem.SetSiblingIndex(oldIndex);
        SetGap(PlaceholderHeight);
        // Keeping the world position makes the row stay where it is on screen while it changes
        // parent.
        rowRt.SetParent(swapItemParent, true);
        rowRt.DOScale(LiftScale, 0.25f).SetLink(row.gameObject);
        yield return null;

        // 3. The gap closes.
        float start = Time.time;
        while (true)
        {
            // Four times the elapsed seconds, so the gap closes in 0.25 s, in step with the lift.
            // At 0.125 s, k is 0.5 and the gap is 75 high.
            float k = Math.Clamp(4f * (Time.time - start), 0f, 1f);
            SetGap(PlaceholderHeight - k * PlaceholderHeight);
            if (k >= 1f) break;
            yield return null;
        }

        // 4. The row glides to its new place while its number counts, and the list follows it.
        int target = newRank - 1;
        // The row now standing at the target index is the one that will be pushed down. Going from
        // 8 to 5 this is child 4, whose top edge marks where the player's row must arrive.
        var slot = (RectTransform)list.GetChild(Math.Min(target, list.childCount - 1));
        var from = rowRt.position;
        start = Time.time;
        int shown = oldRank;
        var scroll = StartCoroutine(ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(scrollRect, slot, 2f));
        while (true)
        {
            float k = Math.Clamp((Time.time - start) / 0.5f, 0f, 1f);
            // The goal is measured anew each frame because the list scrolls under the row during
            // the glide.
            rowRt.position = Vector3.Lerp(from, SlotPosition(slot, rowRt), k);
            // From 8 to 5, k = 0.25 gives 7.25 and shows 7; k = 0.5 gives 6.5 and shows 6, since
            // MathF.Round takes a half to the even number.
            int rank = (int)MathF.Round(oldRank + (newRank - oldRank) * k);
            if (rank != shown) row.SetRank(shown = rank);
            if (k >= 1f) break;
            yield return null;
        }
        row.SetRank(newRank);
        yield return scroll;
        // The scroll can outlast the half-second glide, so the row is aligned once more after the
        // list has stopped.
        rowRt.position = SlotPosition(slot, rowRt);

        // 5. The gap opens at the new place while the row settles.
        swapItem.SetSiblingIndex(target);
        rowRt.DOScale(1f, 0.25f).SetLink(row.gameObject);
        start = Time.time;
        while (true)
        {
            float k = Math.Clamp(4f * (Time.time - start), 0f, 1f);
            SetGap(k * PlaceholderHeight);
            // Keeps the row's top on the gap's top while the row shrinks back and the gap grows.
            rowRt.position = SlotPosition((RectTransform)swapItem, rowRt);
            if (k >= 1f) break;
            yield return null;
        }

        // 6. The row takes the gap's place in the list.
        swapItem.SetParent(swapItemParent, false);
        rowRt.SetParent(list, false);
        rowRt.SetSiblingIndex(target);
        // Sets the exact size in case the scale tween has not reached its end yet.
        rowRt.localScale = Vector3.One;
        Rebuild();
        yield return new WaitForSeconds(1f);
        Done();
    }

    // Where the row's pivot sits when its top edge meets the slot's top edge.
    private static Vector3 SlotPosition(RectTransform slot, RectTransform row)
    {
        // Both top edges are compared in world space, so the row's current scale counts. With a
        // centred pivot and a height of 150, the top is 75 above the pivot at scale 1 and 82.5 at
        // 1.1.
        var r = slot.rect;
        var top = slot.TransformPoint(new Vector3(r.center.X, r.yMax, 0f));
        var rr = row.rect;
        var rowTop = row.TransformPoint(new Vector3(rr.center.X, rr.yMax, 0f));
        return row.position + (top - rowTop);
    }

    /// <summary>
    /// Finished is set before the lock changes, so code that reacts to the lock already reads it as
    /// true. Dropping the reference keeps a repeated call from touching the lock again.
    /// </summary>
    private void Done()
    {
        Finished = true;
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        View.Hide(true);
    }

    /// <summary>The page's template, registered under "LeagueProgressionPage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(LeagueProgressionPage), parent =>
    {
        var view = UiKit.Page(nameof(LeagueProgressionPage), parent, nameof(LeagueProgressionPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#33402A"), UiKit.Night.WithAlpha(0.97f)));
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.9f), new Vector2(1300f, 150f), Vector2.Zero);
        UiKit.Term(title, "league_rank_up", 100f, UiKit.Brass);

        var back = UiKit.Rect("TableBack", root, new Vector2(0.5f, 0.47f), new Vector2(1360f, 2000f), Vector2.Zero);
        UiKit.Fill(back, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var viewport = UiKit.Rect("Viewport", root, new Vector2(0.5f, 0.47f), new Vector2(1320f, 1960f), Vector2.Zero);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Rect("Table", viewport, new Vector2(0.5f, 1f), new Vector2(1300f, 100f), Vector2.Zero, new Vector2(0.5f, 1f));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        column.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // Made after the viewport and outside its mask, so the lifted row draws over the table and
        // is not clipped at its edges.
        var layer = UiKit.Rect("SwapLayer", root);
        layer.Stretch();
        // Starts with no height, so it takes no room in the list until SetGap opens it.
        var swap = UiKit.Rect("SwapItem", content, new Vector2(0.5f, 1f), new Vector2(1300f, 0f), Vector2.Zero, new Vector2(0.5f, 1f));
        swap.gameObject.AddComponent<LayoutElement>().preferredHeight = 0f;

        var page = root.gameObject.AddComponent<LeagueProgressionPage>();
        page.leagueSystem = systems?.League;
        page.avatarList = systems?.Avatars;
        page.scrollRect = scroll;
        page.rankItemParent = content;
        page.swapItem = swap;
        page.swapItemParent = layer;
        return view.gameObject;
    });
}
