using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.GameHUD;

/// <summary>The rounds left as "x{0}", for games where the reload button (which shows the count) is switched off.</summary>
public sealed class BulletView : MonoBehaviour
{
    private static readonly CountText Format = new("x{0}");
    private PlayerVariables _v = PlayerVariables.Current;
    private Action<int> _onCount = null!;
    private bool _registered;

    public Text? valueText;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Awake() => _onCount = OnBulletCount;

    protected override void Start()
    {
        if (_v.isReloadButtonEnabled.Value)
        {
            gameObject.SetActive(false);
            return;
        }
        _v.bulletCount.ValueChanged += _onCount;
        _registered = true;
        OnBulletCount(_v.bulletCount.Value);
    }

    protected override void OnDestroy()
    {
        if (_registered) _v.bulletCount.ValueChanged -= _onCount;
    }

    private void OnBulletCount(int count)
    {
        if (valueText != null) valueText.text = Format.Get(count);
    }
}
