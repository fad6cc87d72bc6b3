using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.GameHUD;

/// <summary>
/// The aim button: the only way to start aiming or to fire the mounted gun. The finger that presses it goes on to
/// drive the view and the trigger. A press on its place while the soldier is still running or getting back into cover
/// starts the aim once he can, if the finger is still down.
/// </summary>
public sealed class AimButtonView : MonoBehaviour, IPointerDownHandler
{
    private PlayerVariables _v = PlayerVariables.Current;
    private bool _forceHide;
    private bool _pressWaiting;

    /// <summary>The round button's area, where a press made too early is kept while it is held.</summary>
    public RectTransform? pressArea;

    /// <summary>The magazine the button watches: the weapon's, or the mounted gun's while on it.</summary>
    public PlayerVariables variables { get => _v; set => _v = value; }
    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>() ?? gameObject.AddComponent<PanelView>();
        if (GetComponent<TouchPassThrough>() == null) gameObject.AddComponent<TouchPassThrough>();
    }

    /// <summary>Seconds to show the hint after an aim that ended without a shot.</summary>
    public const float HintSeconds = 1.5f;

    private int _bulletsAtAim = -1;

    protected override void Start()
    {
        Subscriptions.Add(_v.characterState.Subscribe(_ => SetViewState()));
        Subscriptions.Add(_v.characterState.Subscribe(OnStateChanged));
        Subscriptions.Add(_v.bulletCount.Subscribe(_ => SetViewState()));
        Subscriptions.Add(_v.machineGunBulletCount.Subscribe(_ => SetViewState()));
        Subscriptions.Add(_v.isReloading.Subscribe(_ => SetViewState()));
        SetViewState();
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    private void Press()
    {
        var s = _v.characterState.Value;
        if (s == CharacterState.Cover)
        {
            _bulletsAtAim = _v.bulletCount.Value;
            _v.characterState.Value = CharacterState.Aim;
        }
        else if (s == CharacterState.MachineGunIdle) _v.characterState.Value = CharacterState.MachineGunFire;
    }

    protected override void Update()
    {
        // The button is hidden (or fading out) while the soldier moves, so a player holding it would otherwise have
        // to lift and press again once he is in cover.
        if (_v.isTouchDown.Value && _v.characterState.Value is CharacterState.Running or CharacterState.BackCover
            && pressArea != null && RectTransformUtility.RectangleContainsScreenPoint(pressArea, EventSystem.current.pointer.position))
            _pressWaiting = true;
        if (!_pressWaiting) return;
        if (!_v.isTouching.Value) _pressWaiting = false;
        else if (CanTakeWaitingPress())
        {
            _pressWaiting = false;
            Press();
        }
    }

    // Ready as the button shows itself; a mounted gun's cover hands over to the gun a frame later, so wait for that.
    private bool CanTakeWaitingPress()
    {
        if (_forceHide) return false;
        var s = _v.characterState.Value;
        if (!ShouldShow(s, _v.bulletCount.Value, _v.machineGunBulletCount.Value, _v.isReloading.Value)) return false;
        return s != CharacterState.Cover || GlobalBinder.Instance?.currentCover.Value is not { isMachinegun: true };
    }

    // A finger lifted before the aim pose is taken puts the soldier back in cover without a shot: say how to fire.
    private void OnStateChanged(CharacterState old, CharacterState state)
    {
        if (old != CharacterState.Aim || _bulletsAtAim < 0) return;
        bool fired = _v.bulletCount.Value != _bulletsAtAim;
        _bulletsAtAim = -1;
        if (!fired && state is CharacterState.BackCover or CharacterState.Cover)
            Hedgerow.Game.UI.LineInfo.LineInfoManager.Show(Hedgerow.Game.Scripts.GameText.Get("aim_hold_hint"), HintSeconds);
    }

    public void SetForceHideState(bool forceHide)
    {
        _forceHide = forceHide;
        if (forceHide) View.Hide();
        else SetViewState();
    }

    /// <summary>Whether the button shows for a state, magazine and reload.</summary>
    public static bool ShouldShow(CharacterState state, int bullets, int machineGunBullets, bool reloading) =>
        !reloading && ((state == CharacterState.Cover && bullets > 0) || (state == CharacterState.MachineGunIdle && machineGunBullets > 0));

    private void SetViewState()
    {
        if (_forceHide) return;
        if (ShouldShow(_v.characterState.Value, _v.bulletCount.Value, _v.machineGunBulletCount.Value, _v.isReloading.Value)) View.Show();
        else View.Hide();
    }
}
