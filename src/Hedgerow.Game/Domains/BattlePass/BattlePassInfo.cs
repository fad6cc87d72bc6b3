/*
 * Shows battle pass progress on a home page button that opens the pass page. Build lays out the
 * widget and fills in its references, except battlePassSystem, which must be set before Start
 * runs. Start then subscribes to the pass's values, and a change in any of them redraws the whole
 * widget through Refresh.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.BattlePass;

/// <summary>The pass's button on the home page: the step being worked toward, its experience, and a badge while missions wait.</summary>
public sealed class BattlePassInfo : MonoBehaviour
{
    public BattlePassSystem? battlePassSystem;
    public Text? levelText;
    public GameObject? missionCompleteInfo;
    public Image? expBar;
    public Button? playerPathButton;

    protected override void Start()
    {
        var s = battlePassSystem;
        // Without a running pass the button hides itself and subscribes to nothing, so it does not
        // come back by itself if a pass starts later.
        if (s == null || !s.IsActive)
        {
            gameObject.SetActive(false);
            return;
        }
        Subscriptions.Add(s.claimableTaskCount.Subscribe(_ => Refresh()));
        Subscriptions.Add(s.passLevel.Subscribe(_ => Refresh()));
        Subscriptions.Add(s.currentExp.Subscribe(_ => Refresh()));
        if (playerPathButton != null) Subscriptions.Add(playerPathButton.onClick.Subscribe(Open));
        Refresh();
    }

    /// <summary>The step being worked toward, or the last step once all are reached.</summary>
    public static int ShownLevel(int passLevel, int stepCount) => Math.Min(passLevel + 1, stepCount);

    public void Refresh()
    {
        var s = battlePassSystem;
        if (s == null) return;
        missionCompleteInfo?.SetActive(s.claimableTaskCount.Value > 0);
        // With 10 steps, level 0 shows 1, level 9 shows 10, and level 10 still shows 10.
        if (levelText != null) levelText.text = ShownLevel(s.passLevel.Value, s.passModelList.Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int requirement = s.GetRequirementExp(s.passLevel.Value);
        // A full bar at the top level, and an empty one when the step needs no experience, which
        // also avoids dividing by zero. The cast keeps the fraction: 30 of 120 gives 0.25, not 0.
        if (expBar != null) expBar.fillAmount = s.IsMaxLevel ? 1f : requirement <= 0 ? 0f : (float)s.currentExp.Value / requirement;
    }

    public void Open()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // Asks first whether the bar is loaded, so that it is only fetched when there is one to
        // hide.
        if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Hide();
        PanelManager.Get<BattlePassPage>()?.Show();
    }

    /// <summary>The widget at a point of the home page.</summary>
    public static BattlePassInfo Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiKit.Rect("BattlePassInfo", parent, anchor, new Vector2(430f, 170f), position);
        var button = UiKit.Button(rt, UiKit.OliveDark, 50f);
        // This is the circle behind the level number; the object named "Badge" further down is the
        // mission marker.
        var badge = UiKit.Rect("Level", rt, new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(85f, 0f));
        UiKit.Fill(badge, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var level = UiKit.Label(badge, "Number", "1", 64f, UiKit.Brown);
        var title = UiKit.Rect("Title", rt, new Vector2(0f, 0.5f), new Vector2(260f, 70f), new Vector2(290f, 30f));
        UiKit.Term(title, "battle_pass", 44f, UiKit.Ink);
        var track = UiKit.Rect("Track", rt, new Vector2(0f, 0.5f), new Vector2(240f, 30f), new Vector2(290f, -35f));
        var bar = UiKit.ProgressBar(track, UiKit.Night, UiKit.Brass, 15f);
        var dot = UiKit.Rect("Badge", rt, new Vector2(1f, 1f), new Vector2(54f, 54f), new Vector2(-16f, -16f));
        UiKit.Fill(dot, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        // Hidden until Refresh finds a mission to claim.
        dot.gameObject.SetActive(false);
        var info = rt.gameObject.AddComponent<BattlePassInfo>();
        info.levelText = level;
        info.expBar = bar;
        info.missionCompleteInfo = dot.gameObject;
        info.playerPathButton = button;
        return info;
    }
}
