/*
 * Offers a restart or the way back to the menu once a mission is lost. CreateTemplate builds the
 * page and fills the fields that Awake and Show use; Show writes the current chapter's title and
 * brings the page up. Either button calls GameManager and then Hide, so a choice also closes the
 * page.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Result;

/// <summary>After a skipped revive: the chapter's title, a restart of the level or the way back to the menu.</summary>
public sealed class MissionFailPanel : MonoBehaviour
{
    public Text? chapterName;
    public Button? restartButton;
    public Button? backToMenuButton;
    public PanelView View { get; private set; } = null!;
    /// <summary>
    /// Counts calls to Show, including one made while the page is already up.
    /// </summary>
    public int ShowCount { get; private set; }

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        // A button that is null here gets no handler, so the fields have to be filled before Awake
        // runs.
        if (restartButton != null) Subscriptions.Add(restartButton.onClick.Subscribe(RestartButtonClick));
        if (backToMenuButton != null) Subscriptions.Add(backToMenuButton.onClick.Subscribe(BackToMenuButtonClick));
    }

    public void Show()
    {
        ShowCount++;
        var chapter = ChapterManager.Instance?.CurrentChapter;
        // Without a current chapter the title is blanked, so that one from an earlier showing does
        // not linger.
        if (chapterName != null) chapterName.text = chapter == null ? "" : GameText.Get("chapter_" + chapter.key);
        View.Show();
        // The last sibling is drawn over the others.
        transform.SetAsLastSibling();
    }

    public void RestartButtonClick()
    {
        // Ignores a click once the page no longer counts as visible, so that a late one cannot ask
        // for a second restart.
        if (!View.Visible) return;
        SoundManager.PlaySoundEffect("ui_click");
        GameManager.Instance?.RestartLevel();
        Hide();
    }

    public void BackToMenuButtonClick()
    {
        if (!View.Visible) return;
        SoundManager.PlaySoundEffect("ui_click");
        // Without a GameManager the call is skipped and the page still closes.
        GameManager.Instance?.BackToMenu();
        Hide();
    }

    public void Hide() => View.Hide(true);

    /// <summary>The panel's template, registered under "MissionFailPanel".</summary>
    public static Template CreateTemplate() => new(nameof(MissionFailPanel), parent =>
    {
        var view = UiKit.Page(nameof(MissionFailPanel), parent, nameof(MissionFailPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.85f));
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1200f, 1160f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var band = UiKit.Rect("Band", box, new Vector2(0.5f, 0.86f), new Vector2(1200f, 220f), Vector2.Zero);
        UiKit.Fill(band, UiKit.Alert, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var title = UiKit.Term(band, "Title", "mission_failed", 110f, UiKit.Ink);
        // Clear of the band's rounded ends.
        title.rectTransform.offsetMin = new Vector2(60f, 0f);
        // Offsets count from the anchors, so the right edge needs a negative value to move
        // inwards; 60 equals the radius given to the band's corners.
        title.rectTransform.offsetMax = new Vector2(-60f, 0f);
        title.GetComponent<LocalizedLabel>()!.shrinkToFit = true;
        // Called last, when the offsets and the shrink flag are both in place.
        title.GetComponent<LocalizedLabel>()!.Refresh();
        var chapter = UiKit.Rect("Chapter", box, new Vector2(0.5f, 0.68f), new Vector2(1100f, 120f), Vector2.Zero);
        // Starts empty, as the chapter is looked up only in Show.
        var chapterName = UiKit.Label(chapter, "", 72f, UiKit.Brass);
        var text = UiKit.Rect("Text", box, new Vector2(0.5f, 0.55f), new Vector2(1050f, 140f), Vector2.Zero);
        UiKit.Term(text, "mission_failed_description", 56f, UiKit.InkDim);

        // Heights are fractions of the 1160 high box: Restart is centred near 394 and Back near
        // 151, which leaves about 64 between the two buttons.
        var restart = UiKit.Rect("Restart", box, new Vector2(0.5f, 0.34f), new Vector2(800f, 190f), Vector2.Zero);
        var restartButton = UiKit.Button(restart, UiKit.Amber);
        UiKit.Term(restart, "Label", "restart", 80f, UiKit.Brown);
        var back = UiKit.Rect("Back", box, new Vector2(0.5f, 0.13f), new Vector2(800f, 170f), Vector2.Zero);
        var backButton = UiKit.Button(back, UiKit.Olive);
        UiKit.Term(back, "Label", "back_to_menu", 70f, UiKit.Ink);

        var panel = root.gameObject.AddComponent<MissionFailPanel>();
        panel.chapterName = chapterName;
        panel.restartButton = restartButton;
        panel.backToMenuButton = backButton;
        return root.gameObject;
    });
}
