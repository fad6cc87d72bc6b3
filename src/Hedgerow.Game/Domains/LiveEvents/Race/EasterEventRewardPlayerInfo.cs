/*
 * Fills one podium entry and shows or hides it through a PanelView on the same object, which is
 * looked up on first use by whichever of Init and Hide comes first.
 */
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A podium entry of the road: avatar and name, green behind the player, whose entry shines.</summary>
public sealed class EasterEventRewardPlayerInfo : MonoBehaviour
{
    public Image? iconImage;
    public Text? nameText;
    public Image? nameBackground;
    public GameObject? rewardShiny;
    public UIShine? chestShiny;

    private PanelView? _view;

    public void Init(Sprite? icon, string name, bool isReal)
    {
        // Without an icon the image keeps the sprite it already has.
        if (iconImage != null && icon != null) iconImage.sprite = icon;
        if (nameText != null) nameText.text = name;
        _view ??= GetComponent<PanelView>();
        _view?.Show();
        if (nameBackground != null) nameBackground.color = isReal ? new Color(0f, 1f, 0f, 1f) : Color.white;
        if (!isReal) return;
        rewardShiny?.SetActive(true);
        chestShiny?.PlayOnce();
        // A second shine follows three quarters of a second after the first.
        Invoke(() => chestShiny?.PlayOnce(), 0.75f);
    }

    public void Hide()
    {
        _view ??= GetComponent<PanelView>();
        _view?.Hide();
    }
}
