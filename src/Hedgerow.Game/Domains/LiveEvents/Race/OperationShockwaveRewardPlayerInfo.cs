/*
 * Fills one podium entry and shows or hides it. Init sets the picture, name and plate colour for
 * any racer, then stops early unless the entry is the player's own, which also gets the crate's
 * glow and two shines. Both Init and Hide go through the PanelView that Awake found, or switch the
 * object itself when it has none.
 */
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A top-three racer on the podium: avatar and name, the player's own name plate green and its crate shining.</summary>
public sealed class OperationShockwaveRewardPlayerInfo : MonoBehaviour
{
    public Image? iconImage;
    public Text? nameText;
    public Image? nameBackground;
    public GameObject? rewardShiny;
    public UIShine? chestShiny;

    public PanelView? View { get; private set; }

    protected override void Awake() => View = GetComponent<PanelView>();

    public void Init(Sprite? icon, string name, bool isReal)
    {
        if (iconImage != null) iconImage.sprite = icon;
        if (nameText != null) nameText.text = name;
        if (View != null) View.Show();
        else gameObject.SetActive(true);
        if (nameBackground != null) nameBackground.color = isReal ? new Color(0f, 1f, 0f, 1f) : Color.white;
        if (!isReal) return;
        rewardShiny?.SetActive(true);
        if (chestShiny == null) return;
        chestShiny.PlayOnce();
        Tweens.DelayedCall(0.75f, () =>
        {
            // The shine may sit on another object than the linked one, so it can be gone by then.
            if (!chestShiny.IsDestroyed) chestShiny.PlayOnce();
        }).SetUpdate(true).SetLink(gameObject);
    }

    public void Hide()
    {
        if (View != null) View.Hide(false);
        else gameObject.SetActive(false);
    }
}
