using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>The colours and fill time shared by the weapon stat bars.</summary>
public sealed class StatPanelConfiguration
{
    public Color neutralColor = Color.Hex("#F4E9D0");
    public Color betterColor = Color.Hex("#8FC25A");
    public Color worseColor = Color.Hex("#C8473A");
    public float fillDuration = 0.3f;
}
