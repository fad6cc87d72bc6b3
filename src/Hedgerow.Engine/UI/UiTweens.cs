using System.Numerics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;

namespace Hedgerow.Engine.UI;

/// <summary>Ready tweens of UI elements; each is filed under its element and dies with its object.</summary>
public static class UiTweens
{
    public static Tweener<float> DOFade(this CanvasGroup g, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(g.AlphaGetter, g.AlphaSetter, end, duration), g);

    public static Tweener<float> DOFade(this Graphic g, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(() => g.color.a, v => g.color = g.color with { a = v }, end, duration), g);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(() => g.color, v => g.color = v, end, duration), g);

    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(image.FillGetter, image.FillSetter, Math.Clamp(end, 0f, 1f), duration), image);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(rt.AnchoredGetter, rt.AnchoredSetter, end, duration), rt);

    public static Tweener<float> DOAnchorPosX(this RectTransform rt, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, end, duration), rt);

    public static Tweener<float> DOAnchorPosY(this RectTransform rt, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, end, duration), rt);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(rt.SizeGetter, rt.SizeSetter, end, duration), rt);
}
