/*
 * Passes the on-target colour and the spread to the images and pieces in its lists; GameHudBuilder
 * fills the lists and CrosshairView calls the two setters.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.GameHUD;

/// <summary>A set of crosshair pieces and the images coloured by the on-target state.</summary>
public sealed class CrosshairItemContainer : MonoBehaviour
{
    public static readonly Color OnTarget = new(0f, 1f, 0f, 1f);
    public static readonly Color OffTarget = new(1f, 1f, 1f, 1f);

    public List<CrosshairPart> pieces = new();
    public List<Image> crosshairImages = new();

    public void SetOnTarget(bool onTarget)
    {
        var c = onTarget ? OnTarget : OffTarget;
        for (int i = 0; i < crosshairImages.Count; i++) crosshairImages[i].color = c;
    }

    /// <summary>
    /// Hands the value on as it comes; CrosshairPart clamps it to 0..1 in its own Update before
    /// moving.
    /// </summary>
    public void SetSpread(float value)
    {
        for (int i = 0; i < pieces.Count; i++) pieces[i].lerpValue = value;
    }
}
