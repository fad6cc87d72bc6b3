using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The prize egg of one place on the road's page: gold, silver or bronze, with its glow and its pile of eggs.</summary>
public sealed class EasterEventReward : MonoBehaviour
{
    /// <summary>The three egg pictures, first place first (the shell and its front band are drawn together).</summary>
    public GameObject[] easterEventRewardSprites = [];
    public GameObject? goldShadow;
    public GameObject? silverShadow;
    public GameObject? bronzeShadow;
    public GameObject? epicEggsParent;
    public GameObject? rareEggsParent;
    public GameObject? basicEggsParent;
    public CanvasGroup? group;

    private Vector2 _position;
    private Vector3 _scale = Vector3.One;

    /// <summary>The place this egg was set up for (0 first); -1 before.</summary>
    public int Order { get; private set; } = -1;

    protected override void Awake()
    {
        var rt = (RectTransform)transform;
        _position = rt.anchoredPosition;
        _scale = rt.localScale;
        group ??= GetComponent<CanvasGroup>();
    }

    public void Init(int order)
    {
        if (order < 0 || order > 2) return;
        Order = order;
        for (int i = 0; i < easterEventRewardSprites.Length; i++) easterEventRewardSprites[i].SetActive(i == order);
        goldShadow?.SetActive(order == 0);
        silverShadow?.SetActive(order == 1);
        bronzeShadow?.SetActive(order == 2);
        epicEggsParent?.SetActive(order == 0);
        rareEggsParent?.SetActive(order == 1);
        basicEggsParent?.SetActive(order == 2);
    }

    /// <summary>Back to the place and size it was made with.</summary>
    public void Reset()
    {
        Tweens.Kill(transform);
        var rt = (RectTransform)transform;
        rt.anchoredPosition = _position;
        rt.localScale = _scale;
    }

    public void Fade()
    {
        if (group != null) group.DOFade(0f, 0.2f).SetLink(gameObject);
    }

    /// <summary>Builds an egg view under the parent.</summary>
    public static EasterEventReward Create(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(size, size * 1.2f), position);
        var view = rt.gameObject.AddComponent<EasterEventReward>();
        view.group = rt.gameObject.AddComponent<CanvasGroup>();
        var glows = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var glow = UiKit.Rect("Glow" + i, rt, new Vector2(0.5f, 0.5f), new Vector2(size * 1.25f, size * 1.25f), Vector2.Zero);
            UiKit.Fill(glow, EasterEventArt.EggShadow[i].WithAlpha(0.55f), ImageShape.Circle).raycastTarget = false;
            var inner = UiKit.Rect("Inner", glow, new Vector2(0.5f, 0.5f), new Vector2(size * 0.95f, size * 0.95f), Vector2.Zero);
            UiKit.Fill(inner, EasterEventArt.EggShadow[i].WithAlpha(0.6f), ImageShape.Circle).raycastTarget = false;
            glows[i] = glow.gameObject;
        }
        view.goldShadow = glows[0];
        view.silverShadow = glows[1];
        view.bronzeShadow = glows[2];
        view.epicEggsParent = EasterEventArt.EggPile(rt, "EpicEggs", 5, size * 0.55f);
        view.rareEggsParent = EasterEventArt.EggPile(rt, "RareEggs", 3, size * 0.5f);
        view.basicEggsParent = EasterEventArt.EggPile(rt, "BasicEggs", 2, size * 0.45f);
        var eggs = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var egg = EasterEventArt.Egg(rt, "Egg" + i, new Vector2(0.5f, 0.56f), new Vector2(size * 0.62f, size * 0.8f), Vector2.Zero, i);
            eggs[i] = egg.gameObject;
        }
        view.easterEventRewardSprites = eggs;
        // The piles sit in front of the egg's foot.
        view.epicEggsParent.transform.SetAsLastSibling();
        view.rareEggsParent.transform.SetAsLastSibling();
        view.basicEggsParent.transform.SetAsLastSibling();
        return view;
    }
}
