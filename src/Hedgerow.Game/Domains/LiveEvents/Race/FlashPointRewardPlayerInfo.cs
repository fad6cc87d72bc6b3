using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// One racer on the win's podium, beside the crate of its place: avatar and name. The player's own entry is marked
/// green, its crate glitters and bounces, and a shine runs over the crate twice.
/// </summary>
public sealed class FlashPointRewardPlayerInfo : MonoBehaviour
{
    public const string PlayTrigger = "Play";
    public const float SecondShineDelay = 0.75f;
    public static readonly Color PlayerNameColor = new(0f, 1f, 0f, 1f);

    public Image? iconImage;
    public Text? nameText;
    public Image? nameBackground;
    public GameObject? rewardShiny;
    /// <summary>The crate that bounces on the "Play" trigger.</summary>
    public RectTransform? rewardAnimator;
    public UIShine? chestShiny;

    private Tween? _secondShine;

    public PanelView View { get; private set; } = null!;
    /// <summary>How many times the crate's bounce has been started.</summary>
    public int RewardPlays { get; private set; }

    protected override void Awake() => View = GetComponent<PanelView>()!;

    public void Init(Sprite? icon, string name, bool isReal)
    {
        if (iconImage != null)
        {
            iconImage.sprite = icon;
            iconImage.enabled = icon != null;
        }
        if (nameText != null) nameText.text = name ?? "";
        View.Show();
        if (nameBackground != null) nameBackground.color = isReal ? PlayerNameColor : Color.white;
        if (!isReal) return;
        rewardShiny?.SetActive(true);
        SetTrigger(PlayTrigger);
        chestShiny?.PlayOnce();
        _secondShine?.Kill();
        _secondShine = Tweens.DelayedCall(SecondShineDelay, () => chestShiny?.PlayOnce()).SetUpdate(true).SetLink(gameObject);
    }

    public void Hide()
    {
        _secondShine?.Kill();
        rewardShiny?.SetActive(false);
        View.Hide();
    }

    /// <summary>Stands in for the crate's animator: "Play" bounces the crate twice and lets it settle.</summary>
    public void SetTrigger(string trigger)
    {
        if (trigger != PlayTrigger || rewardAnimator == null) return;
        RewardPlays++;
        var crate = rewardAnimator;
        Tweens.Kill(crate);
        crate.localScale = Vector3.One;
        var bounce = Tweens.Sequence().SetTarget(crate).SetLink(gameObject);
        for (int i = 0; i < 2; i++)
        {
            bounce.Append(crate.DOScale(new Vector3(1.25f, 0.85f, 1f), 0.12f).SetEase(Ease.OutQuad));
            bounce.Append(crate.DOScale(new Vector3(0.9f, 1.2f, 1f), 0.12f).SetEase(Ease.OutQuad));
            bounce.Append(crate.DOScale(1f, 0.2f).SetEase(Ease.OutBack));
        }
    }

    /// <summary>Builds an entry over a podium line's right part; <paramref name="crate"/> is the line's crate picture.</summary>
    public static FlashPointRewardPlayerInfo Create(RectTransform parent, RectTransform crate)
    {
        var rt = UiKit.Rect(nameof(FlashPointRewardPlayerInfo), parent, new Vector2(1f, 0.5f), new Vector2(560f, 140f), new Vector2(-290f, 0f));
        rt.gameObject.AddComponent<CanvasGroup>();
        var view = rt.gameObject.AddComponent<PanelView>();
        var back = UiKit.Rect("NameBackground", rt, new Vector2(0.5f, 0.5f), new Vector2(540f, 110f), new Vector2(20f, 0f));
        var nameBack = UiKit.Fill(back, Color.white, ImageShape.RoundedRectangle, 55f);
        nameBack.raycastTarget = false;
        var nameRt = UiKit.Rect("Name", back, new Vector2(0.5f, 0.5f), new Vector2(380f, 90f), new Vector2(50f, 0f));
        var name = UiKit.Label(nameRt, "", 50f, UiKit.Brown);
        name.supportRichText = false;
        var frame = UiKit.Rect("Frame", rt, new Vector2(0f, 0.5f), new Vector2(140f, 140f), new Vector2(70f, 0f));
        UiKit.Fill(frame, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var iconRt = UiKit.Rect("Avatar", frame, new Vector2(0.5f, 0.5f), new Vector2(126f, 126f), Vector2.Zero);
        var icon = iconRt.gameObject.AddComponent<Image>();
        icon.raycastTarget = false;

        // The glitter sits behind the crate of the line.
        var shinyRt = UiKit.Rect("RewardShiny", crate.parent!, crate.anchorMin, crate.sizeDelta * 1.5f, crate.anchoredPosition);
        shinyRt.SetSiblingIndex(crate.GetSiblingIndex());
        UiKit.Fill(shinyRt, UiKit.Brass.WithAlpha(0.35f), ImageShape.Circle).raycastTarget = false;
        UiParticlePresets.Add(shinyRt, UiParticlePresets.Sparkle).playOnEnable = true;
        shinyRt.gameObject.SetActive(false);

        var entry = rt.gameObject.AddComponent<FlashPointRewardPlayerInfo>();
        entry.iconImage = icon;
        entry.nameText = name;
        entry.nameBackground = nameBack;
        entry.rewardShiny = shinyRt.gameObject;
        entry.rewardAnimator = crate;
        entry.chestShiny = crate.gameObject.AddComponent<UIShine>();
        return entry;
    }
}
