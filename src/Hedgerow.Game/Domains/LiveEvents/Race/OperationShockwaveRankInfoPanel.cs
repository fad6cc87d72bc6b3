using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The player's place in the plane race, shown while joined; hidden otherwise.</summary>
public sealed class OperationShockwaveRankInfoPanel : MonoBehaviour
{
    public OperationShockwaveSystem? operationShockwaveSystem;
    public Text? rankText;

    public PanelView? View { get; private set; }

    protected override void Start()
    {
        View = GetComponent<PanelView>();
        if (operationShockwaveSystem is not { Enabled: true, State: OperationState.Started })
        {
            View?.Hide(false);
            gameObject.SetActive(false);
            return;
        }
        View?.Show();
        UpdatePlace();
    }

    /// <summary>The place text again; the race page calls it on every build, since it lives across a retry or a claim.</summary>
    public void UpdatePlace()
    {
        if (rankText != null && operationShockwaveSystem != null) rankText.text = RaceArt.PlaceText(operationShockwaveSystem.GetRealPlayerOrder());
    }

    /// <summary>A round badge with the place in it.</summary>
    public static OperationShockwaveRankInfoPanel Create(Transform parent, Vector2 anchor, Vector2 position, OperationShockwaveSystem? race)
    {
        var rt = UiKit.Rect(nameof(OperationShockwaveRankInfoPanel), parent, anchor, new Vector2(140f, 140f), position);
        UiKit.Fill(rt, UiKit.Brass, Hedgerow.Engine.UI.ImageShape.Circle).raycastTarget = false;
        var inner = UiKit.Rect("Inner", rt, new Vector2(0.5f, 0.5f), new Vector2(116f, 116f), Vector2.Zero);
        UiKit.Fill(inner, OperationShockwaveArt.Steel, Hedgerow.Engine.UI.ImageShape.Circle).raycastTarget = false;
        var badge = rt.gameObject.AddComponent<OperationShockwaveRankInfoPanel>();
        badge.operationShockwaveSystem = race;
        badge.rankText = UiKit.Label(inner, "Text", "", 46f, UiKit.Ink);
        return badge;
    }
}
