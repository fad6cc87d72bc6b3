using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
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
    private Vector3 _restPosition;
    private readonly Vector3[] _corners = new Vector3[4];
    // The scope slides in on every sniper aim: its getter and setter are made once.
    private Transform? _slid;
    private Func<Vector3>? _getSlide;
    private Action<Vector3>? _setSlide;

    public Image? aimImage;
    public Image? dotImage;
    public BoolVariable? isBulletTime;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Start()
    {
        _view = GetComponent<PanelView>() ?? gameObject.AddComponent<PanelView>();
        Subscriptions.Add(_v.characterState.Subscribe(OnState));
        Subscriptions.Add(_v.aimOnTarget.Subscribe(on => { if (dotImage != null) dotImage.color = new Color(0f, on ? 1f : 0f, 0f, _alpha); }));
        if (isBulletTime != null) Subscriptions.Add(isBulletTime.Subscribe(on => { if (on) _view.Hide(); }));
        _alpha = dotImage?.color.a ?? 1f;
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
        // Each sniper rifle shows its own scope.
        if (PlayerController.Instance?.weaponController?.currentFireController?.GetComponent<ScopeDataContainer>() is { } picture)
            aimImage.color = picture.scope;
        var t = aimImage.transform;
        _restPosition = RestPosition((RectTransform)t);
        t.position = SlideFrom;
        if (!ReferenceEquals(t, _slid)) Slide(t);
        TransformTweens.Own(Tweens.To(_getSlide!, _setSlide!, _restPosition, SlideDuration), this).Recyclable();
    }

    // Where the scope covers the whole view: worked out from the page at each slide, since at Start the view has not
    // been laid out yet (a rest taken then left the scope over a quarter of the screen) and a window can change size.
    private Vector3 RestPosition(RectTransform scope)
    {
        ((RectTransform)transform).GetWorldCorners(_corners);
        var pivot = scope.pivot;
        return _corners[0] + new Vector3((_corners[2].X - _corners[0].X) * pivot.X, (_corners[2].Y - _corners[0].Y) * pivot.Y, 0f);
    }

    // Apart from OnState, so that its captured transform is not made on every call.
    private void Slide(Transform t)
    {
        _slid = t;
        _getSlide = () => t.position;
        _setSlide = v => t.position = v;
    }
}
