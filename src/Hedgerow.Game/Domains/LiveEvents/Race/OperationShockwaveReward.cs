/*
 * Handles one crate of the race page from building to landing. Create builds the pictures and
 * records the start and landing points; Init then picks the sprites, and the crate is placed
 * either by StartSetupAnimation, which tweens it down, or by Rest, which sets the end state at
 * once. Both finish at setupAnimationEndPoint plus offset and at RestScale, so a change to one
 * landing must be made to the other.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A place's crate hanging from its parachute on the race page; it drops in from the sky and swings.</summary>
public sealed class OperationShockwaveReward : MonoBehaviour
{
    public const float SetupDuration = 2f;
    public const float RestScale = 1.5f;

    public Image? chestImage;
    public Image? parachuteImage;
    /// <summary>Where the drop starts and where it lands (anchored positions), and the landing's nudge.</summary>
    public Vector2 setupAnimationStartPoint;
    public Vector2 setupAnimationEndPoint;
    public Vector2 offset;
    /// <summary>
    /// The drop grows the crate from 0.6 to RestScale, 1.5; OutBack carries it a little past that
    /// before it settles.
    /// </summary>
    public Vector3 startScale = new(0.6f);
    public Ease setupAnimationCurve = Ease.OutQuad;
    public Ease setupScaleAnimationCurve = Ease.OutBack;
    public RotationOscillator? oscillator;

    public CanvasGroup? Group { get; private set; }

    protected override void Awake()
    {
        // Keeps an oscillator that was already assigned and looks for one on this object only when
        // there is none.
        oscillator ??= GetComponent<RotationOscillator>();
        Group = GetComponent<CanvasGroup>();
    }

    /// <param name="order">Not read: the pictures say which place it is.</param>
    public void Init(string chestSprite, string parachuteSprite, int order)
    {
        if (oscillator != null) oscillator.offset = Engine.Engine.Current.Random.Range(0, 200);
        RewardIcons.Show(chestImage, chestSprite);
        RewardIcons.Show(parachuteImage, parachuteSprite);
    }

    public void StartSetupAnimation()
    {
        var rt = (RectTransform)transform;
        transform.localScale = startScale;
        gameObject.SetActive(true);
        if (Group != null) Group.alpha = 1f;
        rt.anchoredPosition = setupAnimationStartPoint;
        // The offset is added only to the target, so a nudge of (20, 0) makes the crate drift 20
        // sideways as it falls.
        rt.DOAnchorPos(setupAnimationEndPoint + offset, SetupDuration).SetEase(setupAnimationCurve);
        transform.DOScale(RestScale, SetupDuration).SetEase(setupScaleAnimationCurve);
    }

    /// <summary>Puts the crate where its drop lands, without the drop.</summary>
    public void Rest()
    {
        gameObject.SetActive(true);
        if (Group != null) Group.alpha = 1f;
        ((RectTransform)transform).anchoredPosition = setupAnimationEndPoint + offset;
        transform.localScale = new Vector3(RestScale);
    }

    /// <summary>Builds a crate under its parachute, resting at the anchor.</summary>
    public static OperationShockwaveReward Create(Transform parent, string name, Vector2 anchor, Vector2 rest, float size)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(size, size * 1.55f), rest, new Vector2(0.5f, 1f));
        rt.gameObject.AddComponent<CanvasGroup>();
        var swing = rt.gameObject.AddComponent<RotationOscillator>();
        swing.range = 6f;
        swing.speed = 1.6f;
        var chute = OperationShockwaveArt.Picture(rt, "Parachute", "", new Vector2(0.5f, 1f), new Vector2(size * 1.05f, size * 1.05f), new Vector2(0f, -size * 0.52f));
        var chest = OperationShockwaveArt.Picture(rt, "Chest", "", new Vector2(0.5f, 0f), new Vector2(size * 0.75f, size * 0.75f), new Vector2(0f, size * 0.4f));
        // Added after the CanvasGroup and the oscillator, so that Awake can find both on the
        // object.
        var reward = rt.gameObject.AddComponent<OperationShockwaveReward>();
        reward.chestImage = chest;
        reward.parachuteImage = chute;
        reward.oscillator = swing;
        reward.setupAnimationEndPoint = rest;
        // The drop starts 1400 above the landing: for a rest of (0, -100) it runs from (0, 1300)
        // down to (0, -100) plus offset.
        reward.setupAnimationStartPoint = rest + new Vector2(0f, 1400f);
        return reward;
    }
}
