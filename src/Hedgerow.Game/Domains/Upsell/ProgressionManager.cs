using System.Collections;

namespace Hedgerow.Game.Upsell;

/// <summary>Stands in for the pop-up steps planned before and after a level: there are none yet.</summary>
public sealed class ProgressionManager
{
    public int BeforeCount { get; private set; }
    public int AfterCount { get; private set; }

    public IEnumerator BeforeLevelProgression()
    {
        BeforeCount++;
        yield break;
    }

    public IEnumerator AfterLevelProgression()
    {
        AfterCount++;
        yield break;
    }
}
