using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The home page's button of the plane race; at the end of a joined window it ends the run and hides.</summary>
public sealed class OperationShockwaveButton : RaceEventButton
{
    public OperationShockwaveSystem? operationShockwaveSystem;

    protected override RaceEventSystem? Race => operationShockwaveSystem;

    protected override void OpenPage() => PanelManager.Get<OperationShockwavePage>()?.Show(null);

    protected override void OpenIntro() => PanelManager.Get<OperationShockwavePreparingInfoPanel>()?.Show(false, null);

    // A run the button ended at the window's end is saved as ended at once.
    protected override void Applied(RaceEventButtonModel model)
    {
        if (model.Show == RaceButtonShow.Hidden && model.Race.State == OperationState.Ended) model.Race.SaveData(true);
    }

    /// <summary>Builds the button under the home page.</summary>
    public static OperationShockwaveButton Build(Transform parent, Vector2 anchor, Vector2 position) =>
        BuildFrame<OperationShockwaveButton>(parent, anchor, position, OperationShockwaveArt.Steel, rt =>
        {
            var sky = UiKit.Rect("Sky", rt, new Vector2(0.5f, 0.6f), new Vector2(250f, 170f), Vector2.Zero);
            UiKit.Fill(sky, OperationShockwaveArt.Sky, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            var plane = OperationShockwaveArt.Picture(rt, "Plane", OperationShockwaveIcons.PlanePath("gold"), new Vector2(0.5f, 0.62f), new Vector2(230f, 230f), Vector2.Zero);
            var swing = plane.gameObject.AddComponent<RotationOscillator>();
            swing.range = 5f;
            swing.speed = 2.2f;
        });
}
