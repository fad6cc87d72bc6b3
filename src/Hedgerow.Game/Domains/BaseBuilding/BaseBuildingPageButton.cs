/*
 * Shows a button that leads to the base page and keeps its visibility in step with the game's
 * state. Build lays out the widgets and attaches the component but leaves the public fields unset;
 * Start subscribes only to the sources that are set by the time it runs. A change in a subscribed
 * value reruns Refresh, which works visibility out afresh, and a click goes to Open.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>
/// The home page's way to the base while the league holds the bar's shared slot: shown only with the league switched
/// on and base building active (with the league off the slot itself is the base's tab).
/// </summary>
public sealed class BaseBuildingPageButton : MonoBehaviour
{
    public BaseBuildingSystem? baseBuildingSystem;
    public BoolVariable? leagueEnabled;
    /// <summary>
    /// The object to show and hide; when null, the button's own object is used.
    /// </summary>
    public GameObject? panel;
    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button != null) Subscriptions.Add(_button.onClick.Subscribe(Open));
        if (baseBuildingSystem != null)
        {
            Subscriptions.Add(baseBuildingSystem.currentMissionIndex.Subscribe(_ => Refresh()));
            Subscriptions.Add(baseBuildingSystem.baseBuildingEnabled.Subscribe(_ => Refresh()));
        }
        if (leagueEnabled != null) Subscriptions.Add(leagueEnabled.Subscribe(_ => Refresh()));
        Refresh();
    }

    /// <summary>
    /// A null source fails its pattern and hides the button. With the league on, base building
    /// enabled, a base in the list and start level 9, mission counter 8 hides it and 9 shows it.
    /// </summary>
    private void Refresh() => (panel ?? gameObject).SetActive(leagueEnabled is { Value: true } && baseBuildingSystem is { IsActive: true });

    public void Open()
    {
        SoundManager.PlaySoundEffect("ui_click");
        PanelManager.Get<BaseBuildingPage>()?.Show(false, null);
    }

    public static BaseBuildingPageButton Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiKit.Rect("BaseBuildingButton", parent, anchor, new Vector2(430f, 150f), position);
        UiKit.Button(rt, UiKit.OliveDark, 50f);
        var badge = UiKit.Rect("Badge", rt, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(80f, 0f));
        // The badge lies over the button, so it must not catch the clicks meant for it.
        UiKit.Fill(badge, BaseBuildingPageTemplate.ResourceColor, ImageShape.Circle).raycastTarget = false;
        UiKit.Label(badge, "Glyph", "R", 66f, UiKit.Brown);
        var label = UiKit.Rect("Label", rt, new Vector2(0f, 0.5f), new Vector2(280f, 100f), new Vector2(280f, 0f));
        UiKit.Term(label, "base_building", 46f, UiKit.Ink);
        return rt.gameObject.AddComponent<BaseBuildingPageButton>();
    }
}
