/*
 * Keeps the reload button in step with the character state, the rounds left and the reload flag.
 * Start subscribes to those variables, and each change runs UpdateStatus, which decides through
 * SetInteractable whether the button shows and can be pressed. A forced hide blocks that path
 * until SetForceHide lifts it. A press goes to the mounted gun or to the player and weapon, then
 * spins the arrow.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.GameHUD;

/// <summary>The reload button with the rounds left; usable in cover, not while aiming or firing.</summary>
public sealed class ReloadButton : MonoBehaviour
{
    public const float SpinDuration = 2f;
    private static readonly CountText AmmoFormat = new("{0}");

    private PlayerVariables _v = PlayerVariables.Current;
    private Button? _button;
    private bool _isForceHide;

    public GameObject? contentParent;
    public Text? ammoCountLabel;
    public Transform? arrowParent;
    public Weapon.WeaponController? weaponController;
    public PlayerController? playerController;
    public Engine.Variables.BoolVariable? isPlaying;
    /// <summary>The mounted gun of the current cover, while there is one.</summary>
    public Func<Machinegun.MachineGunController?> currentMachineGun = () => null;

    public PlayerVariables variables { get => _v; set => _v = value; }

    /// <summary>The mounted gun of the current level's current sub-step, if it has one.</summary>
    public static Machinegun.MachineGunController? CurrentSubStepGun()
    {
        var sub = ChapterManagement.ChapterManager.Instance?.CurrentLevelController?.StepController?.CurrentStep?.CurrentSubStep;
        return sub?.GetComponent<Machinegun.MountedGunStation>()?.gun;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
    }

    protected override void Start()
    {
        gameObject.SetActive(_v.isReloadButtonEnabled.Value);
        // With the button disabled nothing is subscribed and no click listener is added, so
        // enabling the variable after this point does not bring the button to life.
        if (!_v.isReloadButtonEnabled.Value) return;
        _button?.onClick.AddListener(OnClick);
        Subscriptions.Add(_v.characterState.Subscribe(_ => UpdateStatus()));
        Subscriptions.Add(_v.bulletCount.Subscribe(_ => UpdateStatus()));
        Subscriptions.Add(_v.isReloading.Subscribe(_ => UpdateStatus()));
        if (isPlaying != null) Subscriptions.Add(isPlaying.Subscribe(_ => UpdateStatus()));
        SetInteractable(false);
    }

    public void SetForceHide(bool shouldHide)
    {
        if (!_v.isReloadButtonEnabled.Value) return;
        // SetInteractable returns early while the flag is up, so it is lowered for this one call
        // and only then set to the new value. After SetForceHide(true) the button is hidden and
        // UpdateStatus can no longer show it.
        _isForceHide = false;
        SetInteractable(!shouldHide);
        _isForceHide = shouldHide;
    }

    private void UpdateStatus()
    {
        var s = _v.characterState.Value;
        // The label is left alone in these states; leaving them changes characterState, which runs
        // this again and writes the current count.
        if (s == CharacterState.Aim || s == CharacterState.MachineGunFire)
        {
            SetInteractable(false);
            return;
        }
        if (ammoCountLabel != null) ammoCountLabel.text = AmmoFormat.Get(_v.bulletCount.Value);
        SetInteractable(true);
    }

    public void SetInteractable(bool value)
    {
        if (_isForceHide) return;
        value = value && _v.isReloadButtonEnabled.Value;
        if (_button != null) _button.interactable = value;
        contentParent?.SetActive(value);
    }

    public bool Interactable => _button?.interactable ?? false;

    public void OnClick()
    {
        // A press during a reload neither restarts it nor spins the arrow again.
        if (_v.isReloading.Value) return;
        if (_v.characterState.Value == CharacterState.MachineGunIdle) currentMachineGun()?.ReloadWeapon();
        else
        {
            playerController?.ReloadWeapon();
            weaponController?.ReloadWeapon();
        }
        // FastBeyond360 makes the arrow travel the whole turn; a shortest-path rotation to -360
        // degrees would not move it.
        if (arrowParent != null)
            TransformTweens.Own(arrowParent.DOLocalRotate(new Vector3(0f, 0f, -360f), SpinDuration, RotateMode.FastBeyond360), this);
    }
}
