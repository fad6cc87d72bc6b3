using System.Collections;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Tutorials;

/// <summary>The older lesson of mission 0, when the training level is switched off: scan and rifle, then the hold lesson at the second cover.</summary>
public sealed class FireOnAimTutorial : AimGuide
{
    public const int StartIndex = 0;

    public BoolVariable? NewTutorialEnabled;
    public IntVariable? currentMissionIndex;

    protected override void Start()
    {
        if ((currentMissionIndex?.Value ?? -1) != StartIndex || NewTutorialEnabled is not { Value: false })
        {
            gameObject.SetActive(false);
            return;
        }
        Begin(Routine());
    }

    private IEnumerator Routine()
    {
        bool went = true;
        // The hold lesson again at the second cover, without the scan.
        yield return FirstTwoCovers(ShootLesson.Rifle, ok => went = ok);
        if (went) EndOfLessons();
    }
}
