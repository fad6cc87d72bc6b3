using Hedgerow.Engine;
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Consumable;

/// <summary>
/// The player's grenade throw: picks the enemy most nearly in front of the camera, plays the throw, and at the
/// animation's release sends a grenade along an arc to explode one step short of the enemy's head.
/// </summary>
public sealed class GrenadeController : MonoBehaviour
{
    public const float HandBackDelay = 1f;
    public const int GrenadeDamage = 600;
    /// <summary>Longest a throw waits for the animation's release before it is called off.</summary>
    public const float ReleaseTimeout = 2.5f;

    private static readonly EngineLocal<GrenadeController> _instance = new();
    public static GrenadeController? Instance { get => _instance.Value; private set => _instance.Value = value; }
    public static readonly int ThrowGrenadeKey = Animator.StringToHash("grenade");

    public PlayerController? playerController;
    public string grenadePrefab = Art.Models.PropModels.GrenadePath;
    public Variable<CoverModel?>? currentCover;
    /// <summary>The arc's height profile over [0, 1], as a share of the peak.</summary>
    public Func<float, float> heightCurve = static u => 4f * u * (1f - u);
    public int pathResolution = 30;
    public float angleThreshold = 0.85f;
    public float minDistance = 5f;
    public float maxDistance = 30f;
    public float minHeight = 1.5f;
    public float maxHeight = 5f;
    public BoolVariable isGrenadeTargetAvailable = new(false, "isGrenadeTargetAvailable");
    public Variable<CharacterState>? characterState;
    /// <summary>The count a called-off throw gives its grenade back to.</summary>
    public IntVariable? grenadeAmount;
    /// <summary>The targets asked about; the current step's when not set.</summary>
    public Func<IReadOnlyList<Enemy.EnemyController>?> targets = static () =>
        ChapterManager.Instance?.CurrentLevelController?.StepController?.CurrentStep?.Targets;
    /// <summary>The view the target is chosen in; the main camera when not set.</summary>
    public Transform? view;

    private AnimationEventBroadcaster? _broadcaster;
    private Grenade? _grenade;
    private Vector3[] _path = [];
    private Vector3 _lastTarget;
    private bool _released;
    private Coroutine? _watch;
    private Action? _onExploded;
    private Action? _switchHand;

    public bool IsGrenadeActive { get; private set; }
    public int Throws { get; private set; }
    public IReadOnlyList<Vector3> Path => _path;

    private Variable<CharacterState> State => characterState ?? PlayerVariables.Current.characterState;
    private CoverModel? Cover => currentCover?.Value;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        _onExploded = () => IsGrenadeActive = false;
        _switchHand = SwitchWeaponHand;
    }

    protected override void Start()
    {
        _broadcaster = playerController?.soldierController?.CurrentSoldier?.GetComponentInChildren<AnimationEventBroadcaster>();
        if (_broadcaster is { } events)
        {
            events.onGrenadeThrow += ThrowGrenade;
            Subscriptions.Add(Subscription.Of(() => events.onGrenadeThrow -= ThrowGrenade));
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The head of the enemy most nearly along the view, within the cone; a later enemy wins a tie.</summary>
    public (bool found, Vector3 position) TryGetTarget()
    {
        var cam = view ?? Engine.Rendering.Camera.main?.transform;
        var list = targets();
        if (cam == null || list == null) return (false, Vector3.Zero);
        float best = -1f;
        bool found = false;
        var position = Vector3.Zero;
        var forward = cam.forward;
        for (int i = 0; i < list.Count; i++)
        {
            var enemy = list[i];
            if (enemy == null || enemy.IsDestroyed) continue;
            var head = enemy.viewReceiver?.headPoint?.position ?? enemy.transform.position + new Vector3(0f, 1.6f, 0f);
            var d = head - cam.position;
            d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            float cos = Vector3.Dot(d, forward);
            if (cos < angleThreshold || cos < best) continue;
            best = cos;
            found = true;
            position = head;
        }
        return (found, position);
    }

    /// <summary>Begins a throw; the caller has spent the grenade.</summary>
    public void StartGrenadeThrowProcess()
    {
        IsGrenadeActive = true;
        _released = false;
        Throws++;
        var (found, at) = TryGetTarget();
        if (found) _lastTarget = at;
        State.Value = CharacterState.Grenade;
        playerController?.soldierController?.CurrentSoldier?.animator.SetTrigger(ThrowGrenadeKey);
        CheckWeaponHand(0f);
        if (_watch != null) StopCoroutine(_watch);
        _watch = StartCoroutine(WatchRelease());
    }

    // The throw must end even when the release never comes (sent running, killed, the level over): the grenade goes back.
    private IEnumerator WatchRelease()
    {
        float until = Engine.Timing.Time.time + ReleaseTimeout;
        while (!_released && State.Value == CharacterState.Grenade && Engine.Timing.Time.time < until) yield return null;
        _watch = null;
        if (_released) yield break;
        IsGrenadeActive = false;
        if (grenadeAmount != null) grenadeAmount.Value += 1;
        if (State.Value == CharacterState.Grenade) State.Value = CharacterState.Cover;
    }

    private void CheckWeaponHand(float delay)
    {
        var cover = Cover;
        if (cover == null || cover.isHigh == cover.isRight) return;
        if (delay <= 0f) SwitchWeaponHand();
        else TransformTweens.Own(EngineTweens.DelayedCall(delay, _switchHand!), this);
    }

    private void SwitchWeaponHand() => playerController?.GetComponent<Weapon.WeaponViewController>()?.SwitchWeaponHand();

    /// <summary>The animation's release: the grenade leaves the hand along its arc.</summary>
    public void ThrowGrenade()
    {
        if (!IsGrenadeActive || _released) return;
        _released = true;
        var start = ReleasePoint();
        var (found, target) = CalculatePath(start);
        // A target that died or left the view since the press still gets the grenade where it was.
        if (!found) BuildPath(start, _lastTarget);
        _grenade ??= BuildGrenade();
        _grenade.transform.position = start;
        CheckWeaponHand(HandBackDelay);
        _grenade.Init(_path, _onExploded!);
        if (State.Value == CharacterState.Grenade) State.Value = CharacterState.Cover;
    }

    private Vector3 ReleasePoint()
    {
        var soldier = playerController?.soldierController?.CurrentSoldier;
        if (soldier == null) return transform.position + new Vector3(0f, 1.5f, 0f);
        var cover = Cover;
        var pivot = cover is { isHigh: true, isRight: true } ? soldier.primaryLeftWeaponPivot : soldier.primaryRightWeaponPivot;
        return pivot.position;
    }

    /// <summary>The arc from the release point to the chosen head; none when there is no target.</summary>
    public (bool found, Vector3 target) CalculatePath(Vector3 start)
    {
        var (found, target) = TryGetTarget();
        isGrenadeTargetAvailable.Value = found;
        if (found)
        {
            _lastTarget = target;
            BuildPath(start, target);
        }
        return (found, target);
    }

    private void BuildPath(Vector3 start, Vector3 target)
    {
        float d = Vector3.Distance(start, target);
        float t = maxDistance == minDistance ? 0f : Math.Clamp((d - minDistance) / (maxDistance - minDistance), 0f, 1f);
        float peak = minHeight + t * (maxHeight - minHeight);
        int n = Math.Max(1, pathResolution);
        if (_path.Length != n) _path = new Vector3[n];
        float u = 0f;
        for (int i = 0; i < n; i++)
        {
            _path[i] = start + (target - start) * u + Vector3.UnitY * (heightCurve(u) * peak);
            u += 1f / n;
        }
    }

    private Grenade BuildGrenade()
    {
        var go = Engine.Resources.Resources.Load<Template>(grenadePrefab)?.Instantiate() ?? new GameObject("Grenade");
        var grenade = go.GetComponent<Grenade>() ?? go.AddComponent<Grenade>();
        grenade.model ??= go.transform.Find("Model")?.gameObject;
        if (grenade.explosionTrigger == null)
        {
            var blast = go.AddComponent<Props.ExplosionTrigger>();
            blast.damage = GrenadeDamage;
            blast.radius = 4f;
            blast.force = 1000f;
            blast.useCameraShake = true;
            blast.useSlowMo = true;
            grenade.explosionTrigger = blast;
        }
        return grenade;
    }
}
