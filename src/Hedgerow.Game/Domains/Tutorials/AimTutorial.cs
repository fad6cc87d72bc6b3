using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Tutorials;

/// <summary>
/// The aim hint of the first levels: in cover a hand on the aim button and the how-to line, while aiming off
/// target the hand dragging; gone once a level is won.
/// </summary>
public sealed class AimTutorial : MonoBehaviour
{
    /// <summary>The hint is still to be shown (this run only; it is not saved).</summary>
    public BoolVariable hasAimTutorial = new(true, "hasAimTutorial");
    /// <summary>Hints are allowed in this level.</summary>
    public BoolVariable tutorialHand = new(false, "tutorialHand");
    public BoolVariable? aimOnTarget;
    public Variable<CharacterState>? characterState;
    public GameEvent<int>? levelCreateEvent;
    public GameEvent? levelCompleteEvent;
    public RectTransform? hand;
    public GameObject? aimInfo;

    /// <summary>The hand's pose: 0 on the button, 1 dragging; -1 hidden.</summary>
    public int Step { get; private set; } = -1;

    private Subscription? _created;

    protected override void Start()
    {
        gameObject.SetActive(false);
        if (!tutorialHand.Value || !hasAimTutorial.Value) return;
        characterState ??= PlayerVariables.Current.characterState;
        aimOnTarget ??= PlayerVariables.Current.aimOnTarget;
        if (levelCreateEvent != null) Subscriptions.Add(_created = levelCreateEvent.Subscribe(OnLevelCreated));
        if (levelCompleteEvent != null) Subscriptions.Add(levelCompleteEvent.Subscribe(OnLevelCompleted));
    }

    private void OnLevelCreated(int _)
    {
        gameObject.SetActive(true);
        _created?.Dispose();
    }

    protected override void Update()
    {
        var s = characterState?.Value ?? CharacterState.Idle;
        aimInfo?.SetActive(false);
        if (s == CharacterState.Cover)
        {
            aimInfo?.SetActive(true);
            Show(0);
        }
        else if (s == CharacterState.Aim && aimOnTarget is not { Value: true }) Show(1);
        else
        {
            Step = -1;
            hand?.gameObject.SetActive(false);
        }
    }

    private void Show(int step)
    {
        Step = step;
        if (hand == null) return;
        hand.gameObject.SetActive(true);
        // On the button, or drawn up the screen as the finger drags the view.
        hand.anchoredPosition = AimGuide.AimButtonCentre + (step == 1 ? new Vector2(-160f, 260f) : Vector2.Zero);
    }

    private void OnLevelCompleted()
    {
        if (hasAimTutorial.Value) Subscriptions.Dispose();
        gameObject.SetActive(false);
        hasAimTutorial.Value = false;
    }

    /// <summary>Builds the hint into a HUD, hidden until its level is created.</summary>
    public static AimTutorial Build(Transform hud)
    {
        var root = UiKit.Span("AimTutorial", hud, Vector2.Zero, Vector2.One);
        var info = UiKit.Rect("AimInfo", root, new Vector2(0.5f, 0.5f), new Vector2(1240f, 170f), AimGuide.HoldLabel);
        UiKit.Fill(info, UiKit.OliveDark.WithAlpha(0.85f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        UiKit.Label(info, "Label", Scripts.GameText.Get("aim_hold_hint"), 54f, UiKit.Ink).raycastTarget = false;
        var hand = PointerView.BuildHand(root, new Vector2(0.5f, 0.5f));
        hand.localScale = new Vector3(1.5f, 1.5f, 1f);
        var hint = root.gameObject.AddComponent<AimTutorial>();
        hint.hand = hand;
        hint.aimInfo = info.gameObject;
        return hint;
    }
}
