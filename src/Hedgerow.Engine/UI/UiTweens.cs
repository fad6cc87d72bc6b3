/*
 * Starts tweens that carry a UI element's look or placement from its current value to a given end,
 * and files each one under that element through TransformTweens.Own. Canvas groups and rect
 * transforms are driven through getter and setter delegates. Graphics instead use a rented tweener
 * that holds its target: For binds it, Setup gives end and duration, Run starts it, and Recycle
 * lets the target go.
 */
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
        TransformTweens.Own(Tweens.Tweens.Run(Tweens.Tweens.Rent<GraphicAlphaTweener>().For(g).Setup(end, duration)), g);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.Run(Tweens.Tweens.Rent<GraphicColorTweener>().For(g).Setup(end, duration)), g);

    /// <summary>
    /// Only the end is clamped here, so asking for 1.4 fills to 1.
    /// </summary>
    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.Run(Tweens.Tweens.Rent<FillTweener>().For(image).Setup(Math.Clamp(end, 0f, 1f), duration)), image);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(rt.AnchoredGetter, rt.AnchoredSetter, end, duration), rt);

    /// <summary>
    /// Each step rereads the whole position and replaces X alone, so a DOAnchorPosY tween can run
    /// beside it.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rt, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, end, duration), rt);

    public static Tweener<float> DOAnchorPosY(this RectTransform rt, float end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, end, duration), rt);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        TransformTweens.Own(Tweens.Tweens.To(rt.SizeGetter, rt.SizeSetter, end, duration), rt);
}

// A graphic's look is tweened by setting it directly. Through a getter and setter each step would also read the two
// delegates and their closure, objects of their own elsewhere in memory, on a canvas where many widgets tween at once.
internal abstract class LookTweener<TGraphic, T> : Tweener<T> where TGraphic : Graphic
{
    /// <summary>
    /// Set by For and null again after Recycle; OnStart and Apply dereference it unchecked, so For
    /// must come before the tween runs.
    /// </summary>
    private protected TGraphic? _graphic;

    internal LookTweener<TGraphic, T> For(TGraphic g)
    {
        _graphic = g;
        return this;
    }

    internal override void Recycle()
    {
        base.Recycle();
        // A recycled tweener would otherwise keep its last graphic reachable.
        _graphic = null;
    }
}

internal sealed class GraphicColorTweener : LookTweener<Graphic, Color>
{
    protected override void OnStart() => Begin(_graphic!.color);

    protected override void Apply(float easedT) => _graphic!.color = Lerp(StartValue, EndValue, easedT);

    /// <summary>
    /// Unclamped, so an easing that overshoots 1 carries past the end colour.
    /// </summary>
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}

internal sealed class GraphicAlphaTweener : LookTweener<Graphic, float>
{
    protected override void OnStart() => Begin(_graphic!.color.a);

    /// <summary>
    /// Red, green and blue are reread each step, so changes made to them meanwhile survive; a
    /// DOColor on the same graphic also writes alpha and would compete.
    /// </summary>
    protected override void Apply(float easedT) => _graphic!.color = _graphic.color with { a = Lerp(StartValue, EndValue, easedT) };

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class FillTweener : LookTweener<Image, float>
{
    protected override void OnStart() => Begin(_graphic!.fillAmount);

    protected override void Apply(float easedT) => _graphic!.fillAmount = Lerp(StartValue, EndValue, easedT);

    /// <summary>
    /// From 0.2 to 1, t = 0.5 gives 0.6.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}
