using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tutorials;

/// <summary>Which weapon a shooting lesson teaches.</summary>
public enum ShootLesson
{
    Rifle,
    Sniper,
    MachineGun,
}

/// <summary>
/// The shooting lessons over the HUD: a hand that sweeps or holds, a text line, a ring while the target is being
/// found and a spotlight on the area to touch. The lessons alternate a hold phase (hold the aim button) and an aim
/// phase (drag onto the target) until the player runs to the next cover.
/// </summary>
public abstract class AimGuide : MonoBehaviour
{
    public const float Poll = 0.1f;
    /// <summary>The camera points within about 3.6 degrees of the head.</summary>
    public const float AimDot = 0.998f;

    // Canvas places (reference pixels from the screen centre); the hold places sit on the aim button.
    public static readonly Vector2 AimButtonCentre = GameHudBuilder.AimButtonPosition + new Vector2(AimDrag.ReferenceWidth, 0f) - new Vector2(AimDrag.ReferenceWidth, AimDrag.ReferenceHeight) * 0.5f;
    public static readonly Vector2 LookLeft = new(-460f, -600f), LookRight = new(460f, -600f);
    public static readonly Vector2 AimRight = new(460f, -480f), AimLeft = new(-460f, -480f);
    public static readonly Vector2 HoldLabel = new(0f, AimButtonCentre.Y + 400f), AimLabel = new(0f, 800f);
    public static readonly Vector2 ScanFocus = new(0f, 100f), ScanFocusSize = new(1440f, 2300f);
    public static readonly Vector2 HoldFocusSize = new(560f, 560f);

    public RectTransform? finger;
    public Text? tutorialLabel;
    /// <summary>The label's plate, moved and shown with it.</summary>
    public RectTransform? labelRoot;
    public GameObject? circle;
    /// <summary>The spotlight's hole; the dark cover outside it is its child.</summary>
    public Image? focusArea;
    public CanvasGroup? focusGroup;
    public ReloadButton? reloadButton;
    public AimButtonView? aimButton;
    public Variable<CharacterState>? characterState;
    public BoolVariable? isAimOnEnemy;
    /// <summary>The win, which freezes a running guide.</summary>
    public GameEvent? levelCompletedEvent;

    // The hand's motions run again on every lesson phase: their tweens are reused, and what they call is made once.
    private static readonly WaitForSeconds PollWait = new(Poll);
    private TweenHandle _fingerHoldSequence;
    private TweenHandle _fingerMotion;
    private TweenHandle _lookSweep;
    private Action? _startHoldMotion;
    private Action? _startAimSweep;
    private ScaleTween? _fingerScale;

    /// <summary>Set when the level was won while a lesson ran: everything stays where it stood.</summary>
    public bool Frozen { get; private set; }
    /// <summary>The lesson phase, for whoever watches the guide.</summary>
    public string Phase { get; private set; } = "hidden";

    protected CharacterState PlayerState => characterState?.Value ?? CharacterState.Idle;

    protected void TakeHud()
    {
        characterState ??= PlayerVariables.Current.characterState;
        isAimOnEnemy ??= PlayerVariables.Current.aimOnTarget;
        if (PanelManager.IsLoaded<GameHudManager>() && PanelManager.Get<GameHudManager>() is { } hud)
            reloadButton ??= hud.GetComponentInChildren<ReloadButton>(true);
        if (PanelManager.IsLoaded<AimButtonView>()) aimButton ??= PanelManager.Get<AimButtonView>();
    }

    protected void HideAll()
    {
        SetLabel(false);
        finger?.gameObject.SetActive(false);
        circle?.SetActive(false);
        focusArea?.gameObject.SetActive(false);
    }

    protected void ForceHideReload() => reloadButton?.SetForceHide(true);

    /// <summary>The lessons are over: the HUD's buttons follow their own rules again.</summary>
    protected void ReleaseHud()
    {
        reloadButton?.SetForceHide(false);
        aimButton?.SetForceHideState(false);
    }

    /// <summary>The level was won: the lesson stops where it stands.</summary>
    public void OnLevelComplete()
    {
        Frozen = true;
        StopAllCoroutines();
    }

    // --- finger motions ---

    protected void StartLookSweep()
    {
        StopLookSweep();
        if (finger == null) return;
        finger.anchoredPosition = LookLeft;
        _lookSweep = Tweens.Sequence()
            .Append(finger.DOAnchorPos(LookRight, 1f).SetEase(Ease.InSine))
            .Append(finger.DOAnchorPos(LookLeft, 1f).SetEase(Ease.InSine))
            .SetLoops(-1).SetLink(gameObject).Recyclable();
    }

    protected void StopLookSweep()
    {
        _lookSweep.Kill();
        _lookSweep = default;
    }

    private void StopFinger()
    {
        _fingerHoldSequence.Kill();
        _fingerHoldSequence = default;
        _fingerMotion.Kill();
        _fingerMotion = default;
    }

    // The hand's scale, tweened through a getter and setter made once.
    private Tweener<Vector3> ScaleFinger(RectTransform hand, float end, float duration) =>
        (_fingerScale ??= new ScaleTween(hand)).To(end, duration);

    private void StartHoldMotion()
    {
        if (finger == null) return;
        var c = AimButtonCentre;
        _fingerHoldSequence = Tweens.Sequence()
            .Append(ScaleFinger(finger, 1f, 0.25f).SetEase(Ease.OutSine))
            .Append(finger.DOAnchorPos(c + new Vector2(-130f, 0f), 0.25f).SetEase(Ease.InSine))
            .Append(finger.DOAnchorPos(c + new Vector2(130f, 0f), 0.5f).SetEase(Ease.InSine))
            .Append(finger.DOAnchorPos(c, 0.25f).SetEase(Ease.InSine))
            .AppendInterval(1f)
            .SetLoops(-1).SetLink(gameObject).Recyclable();
    }

    private void StartAimSweep()
    {
        if (finger == null) return;
        _fingerMotion = Tweens.Sequence()
            .Append(finger.DOAnchorPos(AimRight, 1f).SetEase(Ease.InSine))
            .Append(finger.DOAnchorPos(AimLeft, 1f).SetEase(Ease.InSine))
            .SetLoops(-1).SetLink(gameObject).Recyclable();
    }

    // --- pieces of the lessons ---

    protected void SetLabel(bool on) => (labelRoot != null ? labelRoot.gameObject : tutorialLabel?.gameObject)?.SetActive(on);

    protected void SetLabelText(string term)
    {
        if (tutorialLabel != null) tutorialLabel.text = GameText.Get(term);
    }

    protected void MoveLabel(Vector2 to)
    {
        var rt = labelRoot ?? tutorialLabel?.rectTransform;
        rt?.DOAnchorPos(to, 0.2f).SetLink(gameObject).Recyclable();
    }

    protected void FadeFocus(float alpha)
    {
        focusArea?.gameObject.SetActive(true);
        focusGroup?.DOFade(alpha, 0.2f).SetLink(gameObject).Recyclable();
    }

    protected void PlaceFocus(Vector2 at, Vector2 size)
    {
        if (focusArea == null) return;
        focusArea.rectTransform.DOAnchorPos(at, 0.2f).SetLink(gameObject).Recyclable();
        focusArea.rectTransform.DOSizeDelta(size, 0.2f).SetLink(gameObject).Recyclable();
    }

    /// <summary>Moves the dark cover so it keeps filling the screen whatever the hole does.</summary>
    protected override void LateUpdate()
    {
        if (focusArea == null || focusArea.rectTransform.childCount == 0) return;
        if (focusArea.rectTransform.GetChild(0) is RectTransform cover) cover.anchoredPosition = -focusArea.rectTransform.anchoredPosition;
    }

    private static string HoldText(ShootLesson lesson) => lesson == ShootLesson.Sniper ? "aim_tutorial" : "hold_shoot";

    private static CharacterState FiringState(ShootLesson lesson) => lesson == ShootLesson.MachineGun ? CharacterState.MachineGunFire : CharacterState.Aim;

    /// <summary>One lesson: hold phase and aim phase in turn, until the player runs to the next cover.</summary>
    protected IEnumerator ShootSequence(ShootLesson lesson)
    {
        ForceHideReload();
        StopLookSweep();
        var gun = lesson == ShootLesson.MachineGun ? FindMachineGun() : null;
        var firing = FiringState(lesson);
        while (true)
        {
            Phase = "hold";
            ForceHideReload();
            focusArea?.gameObject.SetActive(true);
            if (finger != null)
                _fingerMotion = Tweens.Sequence()
                    .Append(finger.DOAnchorPos(AimButtonCentre, 0.2f).SetEase(Ease.InSine))
                    .Append(ScaleFinger(finger, 2f, 0.2f))
                    .AppendCallback(_startHoldMotion ??= StartHoldMotion)
                    .SetLink(gameObject).Recyclable();
            PlaceFocus(AimButtonCentre, HoldFocusSize);
            aimButton?.SetForceHideState(false);
            circle?.SetActive(false);
            finger?.gameObject.SetActive(true);
            SetLabel(true);
            MoveLabel(HoldLabel);
            SetLabelText(HoldText(lesson));

            bool ran = false;
            while (true)
            {
                var s = PlayerState;
                if (s == CharacterState.Running) { ran = true; break; }
                if (s == firing) break;
                yield return PollWait;
            }
            // Each start of firing (or the run) begins on a full belt.
            gun?.SetFullMagazine();
            StopFinger();
            if (ran)
            {
                ForceHideReload();
                yield break;
            }

            Phase = "aim";
            if (finger != null)
                _fingerMotion = Tweens.Sequence()
                    .Append(finger.DOAnchorPos(AimLeft, 0.2f).SetEase(Ease.InSine))
                    .Append(ScaleFinger(finger, 1f, 0.2f))
                    .AppendCallback(_startAimSweep ??= StartAimSweep)
                    .SetLink(gameObject).Recyclable();
            MoveLabel(AimLabel);
            SetLabelText("aim_enemy");
            focusArea?.gameObject.SetActive(false);
            while (PlayerState == firing)
            {
                if (lesson == ShootLesson.Sniper) SetLabelText(isAimOnEnemy is { Value: true } ? "release_shoot" : "aim_enemy");
                yield return PollWait;
            }
            StopFinger();
            if (PlayerState == CharacterState.Running)
            {
                ForceHideReload();
                yield break;
            }
        }
    }

    /// <summary>
    /// The first cover: the player swipes the view until the camera points at the first target's head, then the
    /// rifle lesson runs. False when the step has no target to point at (the guide then ends).
    /// </summary>
    protected IEnumerator ScanAndAim(Func<Transform?> firstHead, Action<bool> result)
    {
        ForceHideReload();
        while (PlayerState != CharacterState.Cover) yield return null;
        Phase = "scan";
        FadeFocus(0.5f);
        PlaceFocus(ScanFocus, ScanFocusSize);
        if (PanelManager.IsLoaded<Consumable.ConsumableView>()) PanelManager.Get<Consumable.ConsumableView>()?.Hide();
        aimButton?.SetForceHideState(true);
        circle?.SetActive(true);
        finger?.gameObject.SetActive(true);
        ForceHideReload();
        StartLookSweep();
        if (labelRoot != null) labelRoot.anchoredPosition = AimLabel;
        SetLabel(true);
        SetLabelText("aim_enemy");

        var head = firstHead();
        var cam = Camera.main?.transform;
        if (head == null || cam == null)
        {
            result(false);
            yield break;
        }
        while (true)
        {
            if (head == null || head.gameObject.IsDestroyed) break;
            float d = AimDotTo(cam, head.position);
            yield return PollWait;
            if (d > AimDot) break;
        }
        yield return ShootSequence(ShootLesson.Rifle);
        result(true);
    }

    /// <summary>How straight the camera looks at a point: 1 dead on; a point at the camera counts as 0.</summary>
    public static float AimDotTo(Transform camera, Vector3 point)
    {
        var to = point - camera.position;
        float length = to.Length();
        var dir = length <= 1e-5f ? Vector3.Zero : to / length;
        return Vector3.Dot(camera.forward, dir);
    }

    /// <summary>The head of the first target of the level's current step.</summary>
    protected static Transform? FirstTargetHead()
    {
        var step = ChapterManagement.ChapterManager.Instance?.CurrentLevelController?.StepController?.CurrentStep;
        if (step == null || step.Targets.Count == 0) return null;
        var first = step.Targets[0];
        return first == null || first.IsDestroyed ? null : first.GetComponent<EnemyViewReceiver>()?.headPoint;
    }

    private static Machinegun.MachineGunController? FindMachineGun() => ReloadButton.CurrentSubStepGun();

    /// <summary>Waits until the player is in a state.</summary>
    protected IEnumerator WaitState(CharacterState state)
    {
        while (PlayerState != state) yield return null;
    }

    /// <summary>Starts a guide: the HUD's buttons are taken, its marks hidden, the win freezes it.</summary>
    protected void Begin(IEnumerator routine)
    {
        TakeHud();
        ForceHideReload();
        HideAll();
        if (levelCompletedEvent != null) Subscriptions.Add(levelCompletedEvent.Subscribe(OnLevelComplete));
        StartCoroutine(routine);
    }

    /// <summary>
    /// The first two covers: the scan and the rifle lesson, then at the next cover the given lesson. Without a first
    /// target the guide ends at once instead of waiting for one that never comes.
    /// </summary>
    protected IEnumerator FirstTwoCovers(ShootLesson second, Action<bool> result)
    {
        bool hadTarget = true;
        yield return ScanAndAim(FirstTargetHead, ok => hadTarget = ok);
        if (!hadTarget)
        {
            Hedgerow.Engine.Logging.Logger.For(GetType().Name).Info("The level's first step has no target; the shooting lessons end");
            EndOfLessons();
            result(false);
            yield break;
        }
        FadeFocus(0f);
        finger?.gameObject.SetActive(false);
        SetLabel(false);
        yield return WaitState(CharacterState.Cover);
        FadeFocus(0.5f);
        finger?.gameObject.SetActive(true);
        StopLookSweep();
        yield return ShootSequence(second);
        result(true);
    }

    protected void EndOfLessons()
    {
        Phase = "done";
        StopLookSweep();
        focusArea?.gameObject.SetActive(false);
        ReleaseHud();
        gameObject.SetActive(false);
    }
}
