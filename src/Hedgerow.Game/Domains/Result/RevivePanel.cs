using Hedgerow.Engine.Logging;

namespace Hedgerow.Game.Result;

/// <summary>Stands in for the revive panel shown 2 s after the player's death; the player cannot die yet.</summary>
public sealed class RevivePanel
{
    public int ShowCount { get; private set; }

    public void Show()
    {
        ShowCount++;
        Logger.For<RevivePanel>().Info("revive panel: not built yet");
    }
}
