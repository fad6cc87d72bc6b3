using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tutorials;

/// <summary>
/// The training level's guide: the scan and the rifle at the first cover, the sniper at a later cover, the mounted
/// gun at its cover; then it leaves and gives the HUD's buttons back.
/// </summary>
public sealed class TutorialInfoView : AimGuide
{
    private PanelView? _view;

    protected override void Awake() => _view = GetComponent<PanelView>();

    /// <summary>Starts the guided sequence (once, when the training level is initialised).</summary>
    public void Show()
    {
        TakeHud();
        _view?.Show();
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
            // Nothing to point at: the lessons end instead of waiting for a target that never comes.
            Logger.For<TutorialInfoView>().Info("The training level's first step has no target; the shooting lessons end");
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
        yield return ShootSequence(ShootLesson.Sniper);

        StopLookSweep();
        focusArea?.gameObject.SetActive(false);
        finger?.gameObject.SetActive(false);
        SetLabel(false);
        yield return WaitState(CharacterState.MachineGunIdle);

        FadeFocus(0.5f);
        finger?.gameObject.SetActive(true);
        StopLookSweep();
        yield return ShootSequence(ShootLesson.MachineGun);
        EndOfLessons();
    }
}
