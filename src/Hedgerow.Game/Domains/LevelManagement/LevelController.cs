using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.LevelManagement;

/// <summary>The root of a level: starts the first step, and after the last one frames the win and reports it.</summary>
public abstract class LevelController : MonoBehaviour
{
    public Transform? playerSpawnPoint;
    /// <summary>Invoked at the end of a subclass's initialisation.</summary>
    public GameEvent onLevelInit = new("onLevelInit");
    public WeaponType WeaponToUse = WeaponType.Rifle;
    public WeaponType SuggestionWeapon = WeaponType.Rifle;
    /// <summary>The soldier the steps lead; the game scene's player when not set.</summary>
    public ILevelPlayer? player;
    /// <summary>The end camera; the game manager's when not set.</summary>
    public VirtualCamera? endCamera;

    /// <summary>Invoked each time a step moves the player to a new cover.</summary>
    public event Action<LevelStep>? OnStepStarted;

    public StepController? StepController { get; private set; }
    public VirtualCamera? EndCamera => endCamera ?? GameManager.Instance?.endCamera;
    public bool IsFinished { get; private set; }

    protected override void Awake() => StepController = GetComponentInChildren<StepController>();

    public virtual void Init()
    {
        var end = EndCamera;
        if (end != null)
        {
            end.enabled = false;
            end.Priority = 100;
        }
        // A level begins with the plain bullet of its weapon; a bullet page may grant another before play.
        SpecialBullet.BulletManager.Instance?.SetCurrentBullet(WeaponToUse, SpecialBullet.BulletContainer.BulletType.Default);
        StepController ??= GetComponentInChildren<StepController>();
        StepController?.Init(this);
        // The physics readies the whole level now, its later steps' covers included, rather than in the fight.
        Hedgerow.Engine.Physics.Physics.PrepareArea(transform);
        if (playerSpawnPoint != null) player?.SetSpawnPosition(playerSpawnPoint, this);
    }

    public void StartFirstStep() => StepController?.GoNextPoint();

    /// <summary>Called by the step controller after the last step; a level finishes once.</summary>
    public void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        var binder = GlobalBinder.Instance;
        if (binder != null) binder.alarm.Value = false;
        FrameLastKill(binder);
        ChapterManager.Instance?.LevelCompleted();
    }

    internal void RaiseStepStarted(LevelStep step) => OnStepStarted?.Invoke(step);

    private void FrameLastKill(GlobalBinder? binder)
    {
        var end = EndCamera;
        if (end == null) return;
        var e = binder?.lastEnemyPosition.Value ?? Vector3.Zero;
        var aim = player?.AimCamera;
        var p = aim?.position ?? e;
        end.Priority = 500;
        var t = end.transform;
        if (binder?.currentCover.Value is not { isMachinegun: true })
        {
            var d = Direction(e, p);
            t.position = p - 2f * d;
            t.rotation = aim?.rotation ?? t.rotation;
        }
        else
        {
            var m = Camera.main?.transform.position ?? p;
            var d = Direction(e, m);
            var q = e + 2f * d + new Vector3(0f, 2f, 0f);
            t.position = q;
            var look = e - d - q;
            if (look.LengthSquared() > 1e-10f) t.LookAt(e - d);
        }
        end.enabled = true;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(d);
    }
}
