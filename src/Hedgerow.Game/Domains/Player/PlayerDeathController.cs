/*
 * Turns a drop of the shared playerHealth into the player's death, and undoes it on a revive.
 * Awake subscribes OnHealthChanged; a value at or below zero while isPlaying is true starts the
 * fall and schedules ShowRevivePanel. Clearing isPlaying blocks a second death, and Revive, which
 * ReviveController calls before its heal, sets it again after reversing the body, camera and
 * animator changes.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Player;

/// <summary>
/// The player's death: at zero health while the level plays the soldier falls, the death camera takes over, play
/// stops and, two seconds later, the revive offer shows. Handled once per life.
/// </summary>
public sealed class PlayerDeathController : MonoBehaviour
{
    public const float RevivePanelDelay = 2f;

    private PlayerVariables _v = PlayerVariables.Current;
    private Action _showRevivePanel = null!;
    private Rigidbody[] _rigidbodies = [];

    public float deathForce = 750f;
    public BoolVariable? isPlaying;
    public SoldierController? soldierController;
    public PlayerController? playerController;
    public VirtualCamera? deathCamera;
    /// <summary>The revive offer; the engine's service when not set.</summary>
    public IRevivePanel? revivePanel;

    public PlayerVariables variables { get => _v; set => _v = value; }
    private BoolVariable? IsPlaying => isPlaying ?? GlobalBinder.Instance?.isPlaying;

    protected override void Awake()
    {
        _showRevivePanel = ShowRevivePanel;
        Subscriptions.Add(_v.playerHealth.Subscribe(OnHealthChanged));
    }

    protected override void Start()
    {
        // Searched once, inactive children included; OnHealthChanged and Revive both work on this
        // same array.
        var all = GetComponentsInChildren<Rigidbody>(true);
        _rigidbodies = all;
    }


    private void OnHealthChanged(int health)
    {
        var playing = IsPlaying;
        // A hit from 20 to 0 passes while the level plays; a further change from 0 to -10 stops
        // here, because the first one has set isPlaying to false.
        if (health > 0 || playing == null || !playing.Value) return;
        for (int i = 0; i < _rigidbodies.Length; i++) _rigidbodies[i].isKinematic = false;
        if (deathCamera != null) deathCamera.enabled = true;
        var soldier = soldierController?.CurrentSoldier;
        // Without ragdoll bodies the death clip stands in for the fall.
        if (soldier != null && _rigidbodies.Length > 0) soldier.animator.enabled = false;
        else soldierController?.SetDead(true);
        // Published while isPlaying is still true; SoldierController handles Dead ahead of its own
        // isPlaying check, so the aim rig goes off either way.
        _v.characterState.Value = CharacterState.Dead;
        playing.Value = false;
        soldier?.headRigidbody?.AddForce(-deathForce * transform.forward);
        playerController?.StopFiring();
        playerController?.StopAllCoroutines();
        // A tween owned by this component, so stopping the player controller's coroutines just
        // above does not cancel the offer.
        TransformTweens.Own(EngineTweens.DelayedCall(RevivePanelDelay, _showRevivePanel).SetUpdate(true), this);
    }

    private void ShowRevivePanel()
    {
        var panel = revivePanel ?? Engine.Engine.Current.GetService<IRevivePanel>();
        if (panel == null)
        {
            Engine.Engine.Current.Log.Error("No revive panel is registered; the player stays dead");
            return;
        }
        panel.Show();
    }

    public void Revive()
    {
        // The bodies turn kinematic before the animator is enabled, so physics no longer drives
        // the limbs when animation takes over. Health is not restored here.
        for (int i = 0; i < _rigidbodies.Length; i++) _rigidbodies[i].isKinematic = true;
        if (deathCamera != null) deathCamera.enabled = false;
        var soldier = soldierController?.CurrentSoldier;
        if (soldier != null) soldier.animator.enabled = true;
        soldierController?.SetDead(false);
        if (IsPlaying is { } p) p.Value = true;
    }
}
