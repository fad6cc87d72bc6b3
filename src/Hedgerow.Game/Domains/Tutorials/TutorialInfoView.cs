using System.Collections;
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
        _view?.Show();
        Begin(Routine());
    }

    private IEnumerator Routine()
    {
        bool went = true;
        yield return FirstTwoCovers(ShootLesson.Sniper, ok => went = ok);
        if (!went) yield break;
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
