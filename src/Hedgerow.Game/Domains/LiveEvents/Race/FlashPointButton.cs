/*
 * Ties the shared race button to one race: the base class takes the system, the page and the intro
 * from these overrides, and Build supplies the colour and emblem for the frame.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The home page's button of the plain-bar race.</summary>
public sealed class FlashPointButton : RaceEventButton
{
    public FlashPointSystem? flashPointSystem;

    protected override RaceEventSystem? Race => flashPointSystem;

    /// <summary>
    /// If the manager returns no page, the press opens nothing.
    /// </summary>
    protected override void OpenPage() => PanelManager.Get<FlashPointPage>()?.Show(null);

    protected override void OpenIntro() => PanelManager.Get<FlashPointPreparingInfoPanel>()?.Show(null);

    /// <summary>Builds the button under the home page.</summary>
    public static FlashPointButton Build(Transform parent, Vector2 anchor, Vector2 position) =>
        BuildFrame<FlashPointButton>(parent, anchor, position, RaceArt.FlashFace, rt => RaceArt.Emblem(rt, new Vector2(0.5f, 0.62f), 150f));
}
