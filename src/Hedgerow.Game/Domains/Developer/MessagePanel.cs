/*
 * Shows a dark page with a message and holds the calling coroutine until retry is pressed.
 * CreateTemplate builds the page and hands its two buttons to the component, and Awake subscribes
 * to their clicks. Show and the click handlers meet in one flag: Show clears it and waits on it,
 * and the retry handler sets it. The back button leaves the flag alone, runs the callback given to
 * Show and hides the page.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Developer;

/// <summary>A blocking message with retry and an optional back button; <see cref="Show"/> waits until retry is pressed.</summary>
public sealed class MessagePanel : MonoBehaviour
{
    public Button? retryButton;
    public Button? cancelButton;

    private bool _retryClicked;
    private PanelView _view = null!;
    private Action? _backCallback;

    public bool RetryClicked => _retryClicked;

    protected override void Awake()
    {
        _view = GetComponent<PanelView>()!;
        if (retryButton != null) Subscriptions.Add(retryButton.onClick.Subscribe(OnRetryButtonClicked));
        if (cancelButton != null) Subscriptions.Add(cancelButton.onClick.Subscribe(OnCancelButtonClicked));
    }

    /// <summary>Shows the page and ends when retry is pressed; the page stays shown for the caller to hide.</summary>
    public IEnumerator Show(bool withBackButton, Action? backCallback)
    {
        _backCallback = backCallback;
        // Cleared before the wait, because the panel can be shown again and a press left over from
        // last time would end the new wait at once.
        _retryClicked = false;
        _view.Show();
        cancelButton?.gameObject.SetActive(withBackButton);
        // The lambda reads the field anew at each check, so a press in a later frame is seen.
        yield return new WaitUntil(() => _retryClicked);
    }

    public void Hide() => _view.Hide(true);

    public void OnRetryButtonClicked() => _retryClicked = true;

    public void OnCancelButtonClicked()
    {
        // Runs while the page is still shown; with no callback the button only hides the page.
        _backCallback?.Invoke();
        Hide();
    }

    /// <summary>The panel's template, registered under "MessagePanel".</summary>
    public static Template CreateTemplate() => new(nameof(MessagePanel), parent =>
    {
        var view = UiKit.Page(nameof(MessagePanel), parent, nameof(MessagePanel));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.9f));
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1200f, 800f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
        var text = UiKit.Rect("Text", box, new Vector2(0.5f, 0.7f), new Vector2(1100f, 300f), Vector2.Zero);
        UiKit.Label(text, GameText.Get("no_internet_connection"), 60f, UiKit.Ink);
        var retry = UiKit.Rect("Retry", box, new Vector2(0.72f, 0.2f), new Vector2(460f, 180f), Vector2.Zero);
        var retryButton = UiKit.Button(retry, UiKit.Olive);
        UiKit.Label(retry, "Label", GameText.Get("retry"), 60f, UiKit.Ink);
        var back = UiKit.Rect("Back", box, new Vector2(0.28f, 0.2f), new Vector2(460f, 180f), Vector2.Zero);
        var backButton = UiKit.Button(back, UiKit.Brown);
        UiKit.Label(back, "Label", GameText.Get("back"), 60f, UiKit.Ink);
        // Goes on the page's own object, since Awake looks for the PanelView beside itself.
        var panel = root.gameObject.AddComponent<MessagePanel>();
        panel.retryButton = retryButton;
        panel.cancelButton = backButton;
        return root.gameObject;
    });
}
