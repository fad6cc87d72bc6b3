/*
 * Tells the player that the race is over and ends the run when the panel is closed. Show hides the
 * home page's button, takes the caller's lock flag and brings the panel to the front; the close
 * button stops and saves the run, clears the flag and hides the panel. The flag is held from Show
 * to close, and whoever passed it waits for it to become false. CreateTemplate builds the layout
 * and wires the button and the race system.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The road is closed for this week: the home button goes, and closing the panel ends the run and frees the queue.</summary>
public sealed class EasterEventEndInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public EasterEventSystem? easterEventSystem;
    public Button? closeButton;

    /// <summary>
    /// The flag of the caller that waits for this panel, or null when nobody waits. It is set in
    /// Show and released once, on closing.
    /// </summary>
    private BoolVariable? _upsellLock;

    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    public void Show(BoolVariable? upsellLock) => Show(false, upsellLock);

    public void Show(bool isCompletedAllLeagues, BoolVariable? upsellLock)
    {
        if (View.Visible)
        {
            // Already up: a second caller's flag is not held, so its queue goes on.
            if (upsellLock != null && !ReferenceEquals(upsellLock, _upsellLock)) upsellLock.Value = false;
            return;
        }
        // There may be no home page at this moment, and then there is nothing to hide.
        EasterEventButton.Current?.Hide();
        _upsellLock = upsellLock;
        SoundManager.PlaySoundEffect("easter_event_start");
        View.Show();
        transform.SetAsLastSibling();
    }

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // A run that has already ended is neither stopped nor saved again. Stopping comes before
        // saving, so that the save is made after the run's end.
        if (easterEventSystem is { } race && race.State != OperationState.Ended)
        {
            race.StopOperation();
            race.SaveData(true);
        }
        if (_upsellLock != null) _upsellLock.Value = false;
        // Dropped after the release, so a later close cannot clear a flag that someone else has
        // since taken.
        _upsellLock = null;
        View.Hide(true);
    }

    /// <summary>
    /// Without systems the panel is still built; closing it then only frees the flag and hides the
    /// view.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(EasterEventEndInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(EasterEventEndInfoPanel), parent, nameof(EasterEventEndInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1200f, 1100f), EasterEventArt.Panel);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1200f, 220f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, EasterEventArt.Berry, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        UiKit.Term(header, "Title", "easter_event_over", 88f, UiKit.Ink);
        var rabbit = EasterEventRabbit.Create(box, "Rabbit", new Vector2(0.5f, 0.42f), new Vector2(-60f, 0f), EasterEventRabbit.PlayerSkin);
        rabbit.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        EasterEventArt.Egg(box, "Egg", new Vector2(0.5f, 0.42f), new Vector2(120f, 150f), new Vector2(170f, 70f), 0);
        UiKit.Term(box, "Info", "easter_event_over_info", 54f, EasterEventArt.PanelInk).rectTransform.anchoredPosition = new Vector2(0f, -210f);
        var close = EasterEventArt.PlateButton(box, "Close", new Vector2(0.5f, 0.1f), new Vector2(560f, 160f), Vector2.Zero, "close",
            EasterEventArt.Grass, EasterEventArt.GrassDark, UiKit.Ink);
        var panel = root.gameObject.AddComponent<EasterEventEndInfoPanel>();
        panel.easterEventSystem = systems?.EasterEvent;
        panel.closeButton = close;
        return root.gameObject;
    });
}
