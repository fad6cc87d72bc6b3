/*
 * Drives the spot meter by polling in Update instead of subscribing. While the alarm and play are
 * both on, aiming copies the spot percentage into the fill and fades the canvas in; another state
 * fades it out. Awake starts everything hidden.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.GameHUD;

/// <summary>Warns that an enemy is about to land a sure hit: the player's spot meter while aiming during an alarm.</summary>
public sealed class PlayerSpotView : MonoBehaviour
{
    private PlayerVariables _v = PlayerVariables.Current;

    public CanvasGroup? spotImageCanvas;
    public Image? spotImage;
    public GameObject? spotInfo;
    public BoolVariable? alarm;
    public BoolVariable? isPlaying;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Awake()
    {
        spotInfo?.SetActive(false);
        if (spotImageCanvas != null) spotImageCanvas.alpha = 0f;
    }

    protected override void Update()
    {
        if (alarm == null || isPlaying == null || !alarm.Value || !isPlaying.Value || spotImageCanvas == null) return;
        // Share of the remaining distance covered this frame: at 0.02 s it is 0.1, so alpha goes
        // 0, 0.1, 0.19. The clamp stops a frame longer than 0.2 s from overshooting the target.
        float k = Math.Clamp(Time.deltaTime * 5f, 0f, 1f);
        if (_v.characterState.Value == CharacterState.Aim)
        {
            if (spotImage != null) spotImage.fillAmount = _v.spotPercent.Value;
            spotImageCanvas.alpha += (1f - spotImageCanvas.alpha) * k;
            spotInfo?.SetActive(_v.spotPercent.Value >= 1f);
        }
        else
        {
            spotInfo?.SetActive(false);
            spotImageCanvas.alpha += (0f - spotImageCanvas.alpha) * k;
        }
    }
}
