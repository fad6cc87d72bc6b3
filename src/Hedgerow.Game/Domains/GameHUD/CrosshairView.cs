/*
 * Drives the crosshair from one number between 0 and 1, the spread. Start switches the containers
 * off, picks the first and waits for the level event, whose first firing subscribes to the aim
 * state, the target, the shots and the bullet time. Those handlers show or hide the page and push
 * the spread to 1; Update adds finger movement, decays the sum and passes it to the current
 * container. Hit feedback runs apart from this, on its own fade.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.GameHUD;

/// <summary>
/// The crosshair: spreads with each shot and fast finger moves and settles back, turns green on a target and
/// flashes a hit marker. Container 0 is the aim crosshair, container 1 the mounted gun's.
/// </summary>
public sealed class CrosshairView : MonoBehaviour
{
    public const int AimContainer = 0;
    public const int MachineGunContainer = 1;

    private PlayerVariables _v = PlayerVariables.Current;
    private PanelView _view = null!;
    private CrosshairItemContainer? _crosshairItem;
    private float _target;
    private Vector3 _lastMousePosition;
    private TweenHandle _fadeTween;
    // Made at the first level created: the aim state, the target and the bullet time drive the crosshair from then on.
    private readonly SubscriptionBag _level = new();

    public List<CrosshairItemContainer> containers = new();
    public CanvasGroup? hitFeedback;
    public WeaponSystem? weaponSystem;
    public GameEvent<int>? levelCreateEvent;
    public GameEvent? targetReceiveHit;
    public BoolVariable? isBulletTime;

    public PlayerVariables variables { get => _v; set => _v = value; }
    public float Spread => _target;
    public CrosshairItemContainer? Current => _crosshairItem;

    protected override void Start()
    {
        _view = GetComponent<PanelView>() ?? gameObject.AddComponent<PanelView>();
        _target = 0f;
        // All off first, because Switch turns off only the container it leaves.
        for (int i = 0; i < containers.Count; i++) containers[i].gameObject.SetActive(false);
        if (containers.Count > 0) Switch(AimContainer);
        if (levelCreateEvent != null) Subscriptions.Add(levelCreateEvent.Subscribe(OnLevelCreated));
        if (targetReceiveHit != null) Subscriptions.Add(targetReceiveHit.Subscribe(OnHit));
        // The bag is still empty here; adding it now ties the subscriptions made later to the same
        // owner as the others.
        Subscriptions.Add(_level);
    }

    private void OnLevelCreated(int missionIndex)
    {
        var rifle = weaponSystem?.GetModel(weaponSystem.currentRifleKey.Value);
        // With no rifle model, or an index outside the list, the container already in use stays.
        if (rifle != null && rifle.rifleCrosshairIndex >= 0 && rifle.rifleCrosshairIndex < containers.Count) Switch(rifle.rifleCrosshairIndex);
        // A second set of subscriptions would run each handler twice per change, so later levels
        // stop here.
        if (_level.Count > 0) return;
        _level.Add(_v.characterState.Subscribe(ApplyState));
        _level.Add(_v.aimOnTarget.Subscribe(on => _crosshairItem?.SetOnTarget(on)));
        _level.Add(_v.fireEvent.Subscribe(() => _target = 1f));
        // The end of bullet time reapplies the current state instead of just showing the page, so
        // it stays hidden in states without a crosshair.
        if (isBulletTime != null) _level.Add(isBulletTime.Subscribe(on => { if (on) _view.Hide(); else ApplyState(_v.characterState.Value); }));
    }

    private void Switch(int index)
    {
        if (index < 0 || index >= containers.Count) return;
        var next = containers[index];
        if (_crosshairItem != null && _crosshairItem != next) _crosshairItem.gameObject.SetActive(false);
        _crosshairItem = next;
        next.gameObject.SetActive(true);
    }

    private void ApplyState(CharacterState state)
    {
        switch (state)
        {
            case CharacterState.Cover:
            case CharacterState.MachineGunIdle:
                _crosshairItem?.gameObject.SetActive(true);
                _view.Show();
                break;
            case CharacterState.Aim:
                Switch(AimContainer);
                // Aiming with another weapon type hides the page and turns the pieces white, so no
                // green is left over for the next showing.
                if (_v.currentWeaponType.Value == WeaponType.Rifle)
                {
                    _target = 1f;
                    _view.Show();
                }
                else
                {
                    _crosshairItem?.SetOnTarget(false);
                    _view.Hide();
                }
                break;
            case CharacterState.MachineGunFire:
                Switch(MachineGunContainer);
                _target = 1f;
                _view.Show();
                break;
            default:
                _crosshairItem?.SetOnTarget(false);
                _view.Hide();
                break;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var p = _v.mousePosition.Value;
        var s = _v.characterState.Value;
        // Distance times frame time: 100 units in a 0.02 s frame add 0.2 to the spread.
        if ((s == CharacterState.Aim || s == CharacterState.MachineGunFire) && _v.isTouching.Value)
            _target += Vector3.Distance(p, _lastMousePosition) * dt * 0.1f;
        // Takes off a share of what is left: at 0.02 s a spread of 1 falls to 0.9. The clamp stops
        // a frame longer than 0.2 s from taking it below zero.
        _target -= _target * Math.Clamp(dt * 5f, 0f, 1f);
        _target = Math.Clamp(_target, 0f, 1f);
        _crosshairItem?.SetSpread(_target);
        // Stored in every state, so the first frame of a touch measures one frame's movement and
        // not the way from an old position.
        _lastMousePosition = p;
    }

    private void OnHit()
    {
        if (hitFeedback == null) return;
        // A fade still running from the last hit would pull the new marker down early.
        // Undisturbed, the marker is gone 0.3 s after the hit.
        _fadeTween.Kill();
        hitFeedback.alpha = 1f;
        _fadeTween = TransformTweens.Own(hitFeedback.DOFade(0f, 0.1f).SetDelay(0.2f), this).Recyclable();
    }
}
