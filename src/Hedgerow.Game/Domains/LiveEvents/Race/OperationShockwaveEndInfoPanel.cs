/*
 * Tells the player that the plane race has ended and uses the close press to settle the run. Show
 * keeps the lock it is given and raises the panel above its siblings; the press then stops and
 * saves a run still open, releases the lock and hides the view, in that order. CreateTemplate
 * builds the objects and links the system and the button the press relies on.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The plane race is over for this week: closing the panel ends the run and gives the queue its flag back.</summary>
public sealed class OperationShockwaveEndInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public OperationShockwaveSystem? operationShockwaveSystem;
    public Button? closeButton;

    /// <summary>
    /// Held from Show until the close press; null when the caller passed no lock or it has been
    /// given back.
    /// </summary>
    private BoolVariable? _upsellLock;

    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    public void Show(BoolVariable? upsellLock) => Show(false, upsellLock);

    /// <param name="isCompletedAllLeagues">Not read: the panel says the same either way.</param>
    public void Show(bool isCompletedAllLeagues, BoolVariable? upsellLock)
    {
        // Replaces whatever was held, so the close press releases the lock of the latest Show.
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
    }

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // A run already in Ended is neither stopped nor saved again, while the lock and the view
        // below are handled either way.
        if (operationShockwaveSystem != null && operationShockwaveSystem.State != OperationState.Ended)
        {
            operationShockwaveSystem.StopOperation();
            operationShockwaveSystem.SaveData(true);
        }
        if (_upsellLock != null) _upsellLock.Value = false;
        // Forgotten once released, so another press cannot clear a flag that has been set again
        // since.
        _upsellLock = null;
        View.Hide(true);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(OperationShockwaveEndInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(OperationShockwaveEndInfoPanel), parent, nameof(OperationShockwaveEndInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = OperationShockwaveArt.Box(root, new Vector2(1200f, 1120f), "os_event_title");
        var sky = UiKit.Rect("Sky", box, new Vector2(0.5f, 0.6f), new Vector2(1080f, 300f), Vector2.Zero);
        UiKit.Fill(sky, OperationShockwaveArt.Sky, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        OperationShockwaveArt.Picture(sky, "Plane", OperationShockwaveIcons.PlanePath("silver"), new Vector2(0.72f, 0.55f), new Vector2(300f, 300f), Vector2.Zero);
        OperationShockwaveArt.Picture(sky, "Cloud", OperationShockwaveIcons.Cloud, new Vector2(0.25f, 0.45f), new Vector2(280f, 280f), Vector2.Zero);
        UiKit.Term(box, "Title", "os_event_over", 84f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, -130f);
        UiKit.Term(box, "Info", "of_event_over_info", 52f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, -230f);
        var close = RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.1f), new Vector2(560f, 150f), "close", UiKit.Amber, UiKit.Brown);
        var panel = root.gameObject.AddComponent<OperationShockwaveEndInfoPanel>();
        // With no systems this stays null, and the close press skips the stop and the save.
        panel.operationShockwaveSystem = systems?.OperationShockwave;
        panel.closeButton = close;
        return root.gameObject;
    });
}
