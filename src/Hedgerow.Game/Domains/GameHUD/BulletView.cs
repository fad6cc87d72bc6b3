using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.GameHUD;

/// <summary>The rounds left as "x{0}", for games where the reload button (which shows the count) is switched off.</summary>
public sealed class BulletView : MonoBehaviour
{
    private static readonly CountText Format = new("x{0}");
    private PlayerVariables _v = PlayerVariables.Current;

    public Text? valueText;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Start()
    {
        if (_v.isReloadButtonEnabled.Value)
        {
            gameObject.SetActive(false);
            return;
        }
        Subscriptions.Add(_v.bulletCount.Subscribe(OnBulletCount));
        OnBulletCount(_v.bulletCount.Value);
    }

    private void OnBulletCount(int count)
    {
        if (valueText != null) valueText.text = Format.Get(count);
    }
}
