/*
 * Tells the player the race has finished and closes the run down. Show stores the caller's flag
 * and brings the page to the front; the close button stops and saves the race if it hasn't ended,
 * lowers the flag and hides the page.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The race is over for this week: closing it ends the run and gives the queue its flag back.</summary>
public sealed class FlashPointEndInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public FlashPointSystem? flashPointSystem;
    public Button? closeButton;

    private BoolVariable? _upsellLock;

    /// <summary>
    /// Set in Awake, so Show and the close handler can't be used before that has run.
    /// </summary>
    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    public void Show(BoolVariable? upsellLock) => Show(false, upsellLock);

    public void Show(bool fromMainPage, BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
    }

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // A run that has already ended is neither stopped nor saved again.
        if (flashPointSystem != null && flashPointSystem.State != OperationState.Ended)
        {
            flashPointSystem.StopOperation();
            // Saved after the stop, so the save holds the state the stop left.
            flashPointSystem.SaveData(true);
        }
        if (_upsellLock != null) _upsellLock.Value = false;
        // Dropped once lowered, so a later press can't clear a flag that another page has raised
        // since.
        _upsellLock = null;
        View.Hide(true);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(FlashPointEndInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointEndInfoPanel), parent, nameof(FlashPointEndInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1200f, 900f), RaceArt.FlashDark);
        RaceArt.Emblem(box, new Vector2(0.5f, 0.78f), 200f);
        UiKit.Term(box, "Title", "of_event_over", 92f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, 60f);
        UiKit.Term(box, "Info", "of_event_over_info", 54f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, -90f);
        var close = RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.13f), new Vector2(560f, 150f), "close", UiKit.Amber, UiKit.Brown);
        var panel = root.gameObject.AddComponent<FlashPointEndInfoPanel>();
        // With no systems this stays null, and closing just lowers the flag and hides the page.
        panel.flashPointSystem = systems?.FlashPoint;
        panel.closeButton = close;
        return root.gameObject;
    });
}
