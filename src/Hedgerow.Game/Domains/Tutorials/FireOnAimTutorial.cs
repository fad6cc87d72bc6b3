using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;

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
        TakeHud();
        ForceHideReload();
        HideAll();
        if (GlobalBinder.Instance is { } binder) Subscriptions.Add(binder.levelCompletedEvent.Subscribe(OnLevelComplete));
        StartCoroutine(Routine());
    }

    private IEnumerator Routine()
    {
        bool hadTarget = true;
        yield return ScanAndAim(FirstTargetHead, ok => hadTarget = ok);
        if (!hadTarget)
        {
            Logger.For<FireOnAimTutorial>().Info("Mission 0's first step has no target; its aim lesson ends");
            EndOfLessons();
            yield break;
        }
        FadeFocus(0f);
        finger?.gameObject.SetActive(false);
        SetLabel(false);
        yield return WaitState(CharacterState.Cover);
        FadeFocus(0.5f);
        finger?.gameObject.SetActive(true);
        StopLookSweep();
        yield return ShootSequence(ShootLesson.Rifle);
        EndOfLessons();
    }
}
