using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The player's place in the race ("2nd") as a badge; it shows only while the player races.</summary>
public sealed class FlashPointRankInfoPanel : MonoBehaviour
{
    public FlashPointSystem? flashPointSystem;
    public Text? rankText;

    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
    }

    // Set once, when it first becomes active: the page is built anew for every opening.
    protected override void Start()
    {
        if (flashPointSystem is not { Enabled: true, State: OperationState.Started } race)
        {
            gameObject.SetActive(false);
            View.Hide();
            return;
        }
        View.Show();
        if (rankText != null) rankText.text = RaceArt.PlaceText(race.GetRealPlayerOrder());
    }

    /// <summary>Builds the badge: a round plate in the place's colours with the place text.</summary>
    public static FlashPointRankInfoPanel Create(Transform parent, Vector2 anchor, Vector2 position, FlashPointSystem? race)
    {
        var rt = UiKit.Rect(nameof(FlashPointRankInfoPanel), parent, anchor, new Vector2(190f, 190f), position);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<PanelView>();
        UiKit.Fill(rt, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var face = UiKit.Rect("Face", rt, new Vector2(0.5f, 0.5f), new Vector2(164f, 164f), Vector2.Zero);
        UiKit.Fill(face, RaceArt.FlashFace, ImageShape.Circle).raycastTarget = false;
        var label = UiKit.Rect("Title", face, new Vector2(0.5f, 0.74f), new Vector2(150f, 40f), Vector2.Zero);
        UiKit.Term(label, "of_rank_title", 28f, UiKit.InkDim);
        var text = UiKit.Rect("Rank", face, new Vector2(0.5f, 0.4f), new Vector2(150f, 80f), Vector2.Zero);
        var panel = rt.gameObject.AddComponent<FlashPointRankInfoPanel>();
        panel.flashPointSystem = race;
        panel.rankText = UiKit.Label(text, "", 66f, UiKit.Ink);
        return panel;
    }
}
