using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.GameHUD;

/// <summary>The reload progress: a fill that fades with the reload, out of the way while aiming through a scope.</summary>
public sealed class ReloadView : MonoBehaviour
{
    private PlayerVariables _v = PlayerVariables.Current;

    public CanvasGroup? canvasGroup;
    public Image? fillImage;
    public GameObject? reloadInfo;
    public BoolVariable? isPlaying;
    // Clear at rest: an empty bar in the middle of the screen would only hide what is behind it.
    public Curve fadeOutEase = new((0f, 0f), (0.02f, 1f), (0.8f, 1f), (1f, 0f));

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Start()
    {
        Subscriptions.Add(_v.reloadPercentage.Subscribe(OnReloadPercentage));
        if (isPlaying != null) Subscriptions.Add(isPlaying.Subscribe(OnPlaying));
        OnReloadPercentage(0f);
    }

    private void OnReloadPercentage(float value)
    {
        if (_v.characterState.Value == CharacterState.Aim && _v.currentWeaponType.Value == WeaponType.Sniper)
        {
            if (canvasGroup != null) canvasGroup.alpha = 0f;
            return;
        }
        if (fillImage != null) fillImage.fillAmount = value;
        reloadInfo?.SetActive(value != 0f);
        if (canvasGroup != null) canvasGroup.alpha = fadeOutEase.Evaluate(value);
    }

    private void OnPlaying(bool playing)
    {
        if (!playing) reloadInfo?.SetActive(false);
    }
}
