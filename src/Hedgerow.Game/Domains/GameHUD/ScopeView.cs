using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.GameHUD;

/// <summary>The sniper scope: slides in when a sniper aims, its centre dot green on a target.</summary>
public sealed class ScopeView : MonoBehaviour
{
    public static readonly Vector3 SlideFrom = new(1850f, -850f, 0f);
    public const float SlideDuration = 0.4f;

    private PlayerVariables _v = PlayerVariables.Current;
    private PanelView _view = null!;
    private float _alpha = 1f;
    private Action<CharacterState> _onState = null!;
    private Action<bool> _onAimOnTarget = null!;
    private Action<bool> _onBulletTime = null!;
    private GlobalBinder? _binder;
    private Vector3 _restPosition;

    public Image? aimImage;
    public Image? dotImage;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Awake()
    {
        _onState = OnState;
        _onAimOnTarget = on => { if (dotImage != null) dotImage.color = new Color(0f, on ? 1f : 0f, 0f, _alpha); };
        _onBulletTime = on => { if (on) _view.Hide(); };
    }

    protected override void Start()
    {
        _view = GetComponent<PanelView>() ?? gameObject.AddComponent<PanelView>();
        _v.characterState.ValueChanged += _onState;
        _v.aimOnTarget.ValueChanged += _onAimOnTarget;
        _binder = GlobalBinder.Instance;
        _binder?.isBulletTime.ValueChanged += _onBulletTime;
        _alpha = dotImage?.color.a ?? 1f;
        if (aimImage != null) _restPosition = aimImage.transform.position;
    }

    protected override void OnDestroy()
    {
        _v.characterState.ValueChanged -= _onState;
        _v.aimOnTarget.ValueChanged -= _onAimOnTarget;
        _binder?.isBulletTime.ValueChanged -= _onBulletTime;
    }

    private void OnState(CharacterState state)
    {
        if (state != CharacterState.Aim || _v.currentWeaponType.Value != WeaponType.Sniper)
        {
            _view.Hide();
            return;
        }
        _view.Show();
        if (aimImage == null) return;
        var t = aimImage.transform;
        t.position = SlideFrom;
        TransformTweens.Own(t.DOMove(_restPosition, SlideDuration), this);
    }
}
