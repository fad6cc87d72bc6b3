using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Scripts;

/// <summary>A text's colour running from its top to its bottom (a metal's shine on a league's name).</summary>
public sealed record TextGradient(Color top, Color bottom)
{
    /// <summary>The colour at a height of the text, 0 at its bottom and 1 at its top.</summary>
    public Color At(float height) => Color.Lerp(bottom, top, Math.Clamp(height, 0f, 1f));
}
