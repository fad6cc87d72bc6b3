/*
 * Shows one contestant on the podium and animates the entry if it is the player's own. Create
 * builds it hidden with the place's crate; Init fills in the avatar and name, shows the body and,
 * for the real player, starts the shine and the bounce. Init can be called again on the same
 * entry, since it stops the earlier routines first. Hide stops them too and switches off the body,
 * not the component's object.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>
/// A podium entry of the contest: a contestant's avatar and name over the place's crate. The player's own entry is
/// marked green, shines and bounces its crate.
/// </summary>
public sealed class HeadshotHavocRewardPlayerInfo : MonoBehaviour
{
    public static readonly Color PlayerColor = new(0f, 1f, 0f, 1f);
    public static readonly Color RivalColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Seconds between the crate's first shine and its second.
    /// </summary>
    public const float SecondShineDelay = 0.75f;

    public GameObject? panel;
    public Image? iconImage;
    public Text? nameText;
    public Image? nameBackground;
    public UIShine? rewardShiny;
    /// <summary>The crate's bounce; stands in for the animator's "Play".</summary>
    public Transform? rewardAnimator;
    public UIShine? chestShiny;

    public bool IsShown => panel != null && panel.activeSelf;

    public void Init(Sprite? icon, string name, bool isReal)
    {
        if (iconImage != null) iconImage.sprite = icon;
        if (nameText != null) nameText.text = name;
        panel?.SetActive(true);
        if (nameBackground != null) nameBackground.color = isReal ? PlayerColor : RivalColor;
        // Ends a bounce or a waiting second shine from an earlier Init, which would otherwise run
        // alongside the new ones or play on a rival's entry.
        StopAllCoroutines();
        rewardShiny?.gameObject.SetActive(isReal);
        // A rival's entry is complete here: icon, name and white plate, with the glow object off.
        if (!isReal) return;
        rewardShiny?.Play();
        if (rewardAnimator != null) StartCoroutine(Bounce(rewardAnimator));
        chestShiny?.PlayOnce();
        // Runs beside the bounce, which takes 0.35 seconds in all, so the second shine at 0.75
        // falls on a crate already at rest.
        StartCoroutine(ShineAgain());
    }

    public void Hide()
    {
        // Cancels a second shine still waiting, so it cannot play after the entry is hidden.
        StopAllCoroutines();
        rewardShiny?.Stop();
        panel?.SetActive(false);
    }

    private IEnumerator ShineAgain()
    {
        yield return new WaitForSeconds(SecondShineDelay);
        chestShiny?.PlayOnce();
    }

    private static IEnumerator Bounce(Transform t)
    {
        // Yielding each scale in turn makes them run one after the other: up from 0.6 to 1.15,
        // past full size, then back to 1.
        yield return EventTweens.Scale(t, 0.6f, 1.15f, 0.2f, Ease.OutCubic);
        yield return EventTweens.Scale(t, 1.15f, 1f, 0.15f, Ease.InOutQuad);
    }

    /// <summary>An entry under <paramref name="parent"/>; the crate picture is the place's own.</summary>
    public static HeadshotHavocRewardPlayerInfo Create(Transform parent, Vector2 anchor, Sprite? crate)
    {
        var rt = UiKit.Rect("PodiumEntry", parent, anchor, new Vector2(320f, 460f), Vector2.Zero);
        var entry = rt.gameObject.AddComponent<HeadshotHavocRewardPlayerInfo>();
        var body = UiKit.Rect("Panel", rt);
        body.Stretch();
        // Created before the crate at the same anchor, so it is drawn behind it.
        var glow = UiKit.Rect("RewardShine", body, new Vector2(0.5f, 0.3f), new Vector2(300f, 260f), Vector2.Zero);
        UiKit.Fill(glow, UiKit.Brass.WithAlpha(0.25f), ImageShape.RoundedRectangle, 130f).raycastTarget = false;
        entry.rewardShiny = glow.gameObject.AddComponent<UIShine>();
        var crateRt = UiKit.Rect("Crate", body, new Vector2(0.5f, 0.3f), new Vector2(220f, 220f), Vector2.Zero);
        var cratePicture = crateRt.gameObject.AddComponent<Image>();
        cratePicture.raycastTarget = false;
        cratePicture.sprite = crate;
        // Without a sprite the image is switched off, so no blank square stands in the crate's
        // place.
        cratePicture.enabled = crate != null;
        entry.chestShiny = crateRt.gameObject.AddComponent<UIShine>();
        // The bounce scales the crate's own transform, so the glow, avatar and name keep their
        // size.
        entry.rewardAnimator = crateRt;
        var avatar = UiKit.Rect("Avatar", body, new Vector2(0.5f, 0.82f), new Vector2(150f, 150f), Vector2.Zero);
        UiKit.Fill(avatar, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var picture = UiKit.Rect("Picture", avatar, new Vector2(0.5f, 0.5f), new Vector2(136f, 136f), Vector2.Zero);
        entry.iconImage = UiKit.Fill(picture, new Color(1f, 1f, 1f), ImageShape.Circle);
        entry.iconImage.raycastTarget = false;
        var plate = UiKit.Rect("Name", body, new Vector2(0.5f, 0.58f), new Vector2(300f, 70f), Vector2.Zero);
        entry.nameBackground = UiKit.Fill(plate, RivalColor, ImageShape.RoundedRectangle, 35f);
        entry.nameBackground.raycastTarget = false;
        entry.nameText = UiKit.Label(plate, "Text", "", 40f, UiKit.Brown);
        // Names are shown literally; markup typed into one is not read as formatting.
        entry.nameText.supportRichText = false;
        entry.panel = body.gameObject;
        // Stays hidden until Init has a contestant to show.
        body.gameObject.SetActive(false);
        return entry;
    }
}
