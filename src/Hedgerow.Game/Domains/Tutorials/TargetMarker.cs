using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tutorials;

/// <summary>Where a target's marks stand: hidden, armed with its cover, shown, retired after the first kill, or dead.</summary>
public enum MarkerState
{
    Hidden,
    Armed,
    Shown,
    Retired,
    Dead,
}

/// <summary>
/// Marks a target of a new player's first fight: from its cover's start, the head pointer and the outlines show
/// whenever the player takes cover or aims, until the level's first kill retires every mark but the pointers
/// already up; the target's death takes its own marks away.
/// </summary>
public abstract class TargetMarker : MonoBehaviour
{
    public IntVariable? currentKillCount;
    public IntVariable? currentMissionIndex;
    public Variable<CharacterState>? characterState;
    public IntVariable? health;
    public GameObject? headPointer;

    // Made with the target, room for its outlines included, so that its start and its cover's beginning in the fight
    // make none of it.
    private readonly List<Outline> _outlines = new(OutlineRoom);
    private SubStep? _step;
    private readonly ReusableSubscription<CharacterState> _stateWatch;
    private readonly ReusableSubscription<int> _healthWatch;
    private readonly ReusableSubscription _beginWatch;

    // A target glows through one outline, on its body.
    private const int OutlineRoom = 2;

    protected TargetMarker()
    {
        _stateWatch = new(OnPlayerStateChanged);
        _healthWatch = new(OnHealthChanged);
        _beginWatch = new(OnSubStepBegin);
    }

    public MarkerState State { get; private set; } = MarkerState.Hidden;
    public SubStep? Step => _step;

    /// <summary>Whether this marker may arm at all (checked once, when it starts).</summary>
    protected virtual bool Arms => true;

    protected override void Start()
    {
        headPointer?.SetActive(false);
        if (!Arms) return;
        characterState ??= PlayerVariables.Current.characterState;
        currentKillCount ??= GameManagement.GlobalBinder.Instance?.currentKillCount;
        _step = GetComponentInParent<SubStep>();
        if (_step == null) return;
        gameObject.GetComponentsInChildren(_outlines);
        Subscriptions.Add(_step.SubscribeBegin(_beginWatch));
        // A target brought in with its step may start after its cover has begun: it arms at once.
        if (_step.GetComponentInParent<LevelStep>() is { IsBegun: true } level && ReferenceEquals(level.CurrentSubStep, _step)) OnSubStepBegin();
    }

    public void OnSubStepBegin()
    {
        if (State != MarkerState.Hidden) return;
        gameObject.GetComponentsInChildren(_outlines);
        State = MarkerState.Armed;
        if (health != null) Subscriptions.Add(health.Subscribe(_healthWatch));
        if (characterState != null) Subscriptions.Add(characterState.Subscribe(_stateWatch));
    }

    public void OnPlayerStateChanged(CharacterState s)
    {
        if (State is MarkerState.Dead or MarkerState.Retired or MarkerState.Hidden) return;
        if (health != null && health.Value <= 0) return;
        if ((currentMissionIndex?.Value ?? 0) > 0 || (currentKillCount?.Value ?? 0) > 0)
        {
            SetOutlines(false);
            // The pointer keeps whatever it showed; only the target's death hides it now.
            State = MarkerState.Retired;
            _stateWatch.Dispose();
            return;
        }
        if (s is not (CharacterState.Cover or CharacterState.Aim)) return;
        headPointer?.SetActive(true);
        SetOutlines(true);
        State = MarkerState.Shown;
    }

    public void OnHealthChanged(int value)
    {
        if (value > 0 || State == MarkerState.Dead) return;
        headPointer?.SetActive(false);
        SetOutlines(false);
        State = MarkerState.Dead;
        _stateWatch.Dispose();
        _healthWatch.Dispose();
        OnDeath();
    }

    /// <summary>What the target does when it dies, besides losing its marks.</summary>
    protected virtual void OnDeath() { }

    private void SetOutlines(bool on)
    {
        for (int i = 0; i < _outlines.Count; i++)
            if (_outlines[i] != null) _outlines[i].enabled = on;
    }
}

/// <summary>The training dummy's marks; a killed dummy tips over.</summary>
public sealed class TutorialDummyController : TargetMarker
{
    public const float TipDuration = 0.25f;
    public static readonly System.Numerics.Vector3 TippedAngles = new(90f, 180f, 0f);

    public Transform? meshTransform;

    protected override void Start()
    {
        // It stands with its back to the player until its turn.
        if (meshTransform != null) meshTransform.rotation = System.Numerics.Quaternion.Identity;
        base.Start();
    }

    protected override void OnDeath()
    {
        if (meshTransform == null) return;
        // A dummy killed before its turn falls from where it stands.
        Engine.Tweens.Tweens.Kill(meshTransform);
        Engine.Tweens.TransformTweens.DORotate(meshTransform, TippedAngles, TipDuration).SetTarget(meshTransform).SetLink(gameObject).Recyclable();
    }
}

/// <summary>The same marks on the enemies of mission 0, only while the training level is switched off.</summary>
public sealed class TutorialController : TargetMarker
{
    public BoolVariable? NewTutorialEnabled;

    protected override bool Arms => NewTutorialEnabled is not { Value: true };

    /// <summary>Gives an enemy of the first mission its marks: a pointer over its head and a glow on its body.</summary>
    public static void AttachTo(Enemy.EnemyController enemy, BoolVariable newTutorialEnabled, IntVariable currentMissionIndex)
    {
        // Only the first mission of a player without the training level carries these marks.
        if (currentMissionIndex.Value != 0 || newTutorialEnabled.Value || enemy.GetComponent<TutorialController>() != null) return;
        var head = enemy.viewReceiver?.headPoint;
        var pointer = Art.Models.TrainingModels.HeadPointer(enemy.transform);
        pointer.transform.position = (head?.position ?? enemy.transform.position + new System.Numerics.Vector3(0f, 1.6f, 0f)) + new System.Numerics.Vector3(0f, 0.55f, 0f);
        pointer.AddComponent<PointerBob>();
        pointer.SetActive(false);
        var outline = enemy.gameObject.AddComponent<Outline>();
        outline.enabled = false;
        var marker = enemy.gameObject.AddComponent<TutorialController>();
        marker.NewTutorialEnabled = newTutorialEnabled;
        marker.currentMissionIndex = currentMissionIndex;
        marker.health = enemy.health;
        marker.headPointer = pointer;
    }
}
