using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>One hex tile of the mission map; its red zone marks enemy territory.</summary>
public sealed class EmptyHexArea : MonoBehaviour
{
    public GameObject? redZone;
    public Color captureColor = Color.Hex("#E8B84A");

    private bool _targetState;
    private ShapeRenderer? _spriteRenderer;
    private Color _defaultColor;
    private Sequence? _capture;

    /// <summary>Whether the tile should be red after the next <see cref="Work"/>.</summary>
    public bool TargetState => _targetState;
    public bool IsRed => redZone != null && redZone.activeSelf;

    private bool _linked;

    protected override void Awake() => Link();

    // Takes the red zone's renderer and colour and hides it; a tile built in code links when its zone is set.
    private void Link()
    {
        if (_linked || redZone == null) return;
        _linked = true;
        _spriteRenderer = redZone.GetComponent<ShapeRenderer>();
        _defaultColor = _spriteRenderer?.color ?? Color.red;
        redZone.SetActive(false);
    }

    public void SetZoneState(bool state) => _targetState = state;

    /// <summary>Shows the tile's state: only a tile leaving enemy territory flashes and fades; the rest are set at once.</summary>
    public void Work()
    {
        if (redZone == null) return;
        Link();
        _capture?.Kill();
        _capture = null;
        if (_targetState || !redZone.activeSelf)
        {
            redZone.SetActive(_targetState);
            if (_spriteRenderer != null) _spriteRenderer.color = _defaultColor;
            return;
        }
        var r = _spriteRenderer;
        if (r == null)
        {
            redZone.SetActive(false);
            return;
        }
        _capture = Tweens.Sequence().SetLink(gameObject);
        _capture.Append(Tweens.To(() => r.color, c => r.color = c, captureColor, 0.2f));
        _capture.Append(Tweens.To(() => r.color, c => r.color = c, captureColor.WithAlpha(0f), 0.3f));
        _capture.AppendCallback(() =>
        {
            redZone.SetActive(false);
            r.color = _defaultColor;
        });
    }
}
