/*
 * Drives the finger, label and ring from the player's state and the on-target flag, re-read on
 * each pass of a coroutine. Start decides once whether the lesson applies, so the mission index
 * and training switch must be assigned before it runs. It then clears the visuals, and the routine
 * waits for cover before posing anything. Pose handles the two labelled cases, while the loop sets
 * the others directly.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tutorials;

/// <summary>The release hint of mission index 4 when the training level is switched off: "HOLD" in cover, a ring while
/// aiming off target, "RELEASE" on target; it ends at the level's first kill.</summary>
public sealed class FireOnReleaseTutorial : AimGuide
{
    public const int StartIndex = 4;

    public BoolVariable? NewTutorialEnabled;
    public IntVariable? currentMissionIndex;
    public IntVariable? currentKillCount;

    /// <summary>The hand's pose: 0 pressing the aim button, 1 dragging, 2 lifting.</summary>
    public int Step { get; private set; } = -1;

    protected override void Start()
    {
        // A missing index counts as -1 and a missing switch fails the pattern, so either one turns
        // the lesson off.
        if ((currentMissionIndex?.Value ?? -1) != StartIndex || NewTutorialEnabled is not { Value: false })
        {
            gameObject.SetActive(false);
            return;
        }
        TakeHud();
        SetLabel(false);
        finger?.gameObject.SetActive(false);
        circle?.SetActive(false);
        focusArea?.gameObject.SetActive(false);
        StartCoroutine(Routine());
    }

    private IEnumerator Routine()
    {
        yield return WaitState(CharacterState.Cover);
        while (true)
        {
            var s = PlayerState;
            bool onTarget = isAimOnEnemy is { Value: true };
            if (s == CharacterState.Cover) Pose(0, finger: true, label: "HOLD", ring: false);
            else if (s == CharacterState.Aim && !onTarget)
            {
                // The finger is left as it was, because the on-target case reads its visibility to
                // decide whether the hand lifts.
                Step = 1;
                circle?.SetActive(true);
                SetLabel(false);
            }
            else if (s == CharacterState.Aim) Pose(2, finger: finger?.gameObject.activeSelf ?? false, label: "RELEASE", ring: false);
            else
            {
                // Step keeps its last value here. With the finger hidden, aiming on target next
                // shows "RELEASE" without a hand until cover is taken again.
                SetLabel(false);
                finger?.gameObject.SetActive(false);
                circle?.SetActive(false);
            }
            // Tested after the pose, so a count already at 1 on the first pass ends the lesson in
            // that pass; without a count the loop keeps running.
            if (currentKillCount is { Value: > 0 })
            {
                gameObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    private void Pose(int step, bool finger, string label, bool ring)
    {
        Step = step;
        if (this.finger != null)
        {
            this.finger.gameObject.SetActive(finger);
            // Pressed on the button, or lifted off it.
            this.finger.anchoredPosition = AimButtonCentre + (step == 2 ? new Vector2(0f, 160f) : Vector2.Zero);
        }
        circle?.SetActive(ring);
        SetLabel(true);
        if (tutorialLabel != null) tutorialLabel.text = label;
        if (labelRoot != null) labelRoot.anchoredPosition = HoldLabel;
    }
}
