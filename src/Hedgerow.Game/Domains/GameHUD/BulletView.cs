using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.GameHUD;

/// <summary>
/// The rounds left as "x{0}": always where the reload button (which shows the count) is switched off, and while
/// aiming where it is on, since the button hides its count then.
/// </summary>
public sealed class BulletView : MonoBehaviour
{
    private static readonly CountText Format = new("x{0}");
    private PlayerVariables _v = PlayerVariables.Current;

    public Text? valueText;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Start()
    {
        Subscriptions.Add(_v.bulletCount.Subscribe(OnBulletCount));
        Subscriptions.Add(_v.characterState.Subscribe(OnState));
        Subscriptions.Add(_v.isReloadButtonEnabled.Subscribe(_ => OnState(_v.characterState.Value)));
        OnBulletCount(_v.bulletCount.Value);
    }

    private void OnState(CharacterState state)
    {
        bool aiming = state is CharacterState.Aim or CharacterState.MachineGunFire;
        if (valueText != null) valueText.enabled = !_v.isReloadButtonEnabled.Value || aiming;
    }

    private void OnBulletCount(int count)
    {
        if (valueText != null) valueText.text = Format.Get(count);
    }
}
