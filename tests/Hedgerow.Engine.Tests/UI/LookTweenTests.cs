/*
 * Checks that tweens started on an image change it exactly as a plain getter and setter tween
 * would, stop with the object they are linked to, and let go of their old graphic when reused.
 * Tests build images on one shared canvas, start a tween, step the engine by whole frames and read
 * the image back. Nothing moves between frames, so each assertion depends on how many frames ran
 * before it. The last test covers creation of the images themselves: none may carry over state
 * from another.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using EngineObject = Hedgerow.Engine.Objects.Object;
using TweenApi = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Engine.Tests.UI;

/// <summary>Tweens of a graphic's colour, alpha and fill, which set the graphic directly.</summary>
public sealed class LookTweenTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the engine exists before the canvas below is built in
    /// it. xUnit makes a new instance per test case, so tweens and objects are not shared between
    /// cases.
    /// </summary>
    private readonly TestEngine _t = new();
    private readonly RectTransform _canvas = UiBuilder.Canvas();

    public void Dispose() => _t.Dispose();

    private Image NewImage(string name) =>
        UiBuilder.Rect(name, _canvas, Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Image>();

    public static TheoryData<string, bool> Looks => new()
    {
        { "fill", false }, { "fill", true },
        { "colour", false }, { "colour", true },
        { "fade", false }, { "fade", true },
    };

    // The same tween over a plain value, through a getter and setter.
    private static (Func<float> Look, Func<float> Plain) Pair(string look, Image image, bool from)
    {
        // The lambdas below capture this local, so it lives on after the method returns and the
        // reference tween keeps writing to it.
        float plain;
        Tweener<float> reference;
        switch (look)
        {
            // The plain value has to start at the same 0.8 as the graphic, or the two would differ
            // from the first frame. Only the fill is compared with a value clamped to 0..1; alpha
            // and colour are compared as they come.
            case "fill":
                image.fillAmount = 0.8f;
                plain = 0.8f;
                reference = TweenApi.To(() => plain, v => plain = v, 0.1f, 0.6f);
                Shape(image.DOFillAmount(0.1f, 0.6f), reference, from ? 0.3f : null);
                return (() => image.fillAmount, () => Math.Clamp(plain, 0f, 1f));
            case "fade":
                image.color = new Color(0.2f, 0.4f, 0.6f, 0.9f);
                plain = 0.9f;
                reference = TweenApi.To(() => plain, v => plain = v, 0.2f, 0.6f);
                Shape(image.DOFade(0.2f, 0.6f), reference, from ? 0.5f : null);
                return (() => image.color.a, () => plain);
            default:
                // The colour's green channel stands for the whole colour: every channel moves by the same eased step.
                image.color = new Color(1f, 0.9f, 0f, 1f);
                // A copy of the starting colour, so the reference tween moves its own value and
                // never touches the image.
                var plainColour = image.color;
                var colourReference = TweenApi.To(() => plainColour, v => plainColour = v, new Color(0f, 0.1f, 1f, 0.5f), 0.6f);
                var tween = image.DOColor(new Color(0f, 0.1f, 1f, 0.5f), 0.6f);
                tween.SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo);
                colourReference.SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo);
                if (from)
                {
                    tween.From(new Color(0.5f, 0.5f, 0.5f, 1f));
                    colourReference.From(new Color(0.5f, 0.5f, 0.5f, 1f));
                }
                // The reading is the sum of green, blue and alpha. Without a From it goes from 0.9
                // + 0 + 1 = 1.9 to 0.1 + 1 + 0.5 = 1.6, so the channels do not cancel out and
                // movement still shows.
                return (() => image.color.g + image.color.b + image.color.a, () => plainColour.g + plainColour.b + plainColour.a);
        }
    }

    /// <summary>
    /// Both tweens get identical settings, so a difference can only come from how the value is
    /// written. OutBack runs past its end value and Yoyo plays the second loop backwards, which
    /// covers more than a straight run. A null from leaves the start at the current value.
    /// </summary>
    private static void Shape(Tweener<float> look, Tweener<float> reference, float? from)
    {
        look.SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo);
        reference.SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo);
        if (from is { } f)
        {
            look.From(f);
            reference.From(f);
        }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void ALookTween_MovesItsGraphicFrameByFrameAsAGetterAndSetterTweenWould(string look, bool from)
    {
        var image = NewImage("Look");
        var (shown, expected) = Pair(look, image, from);
        bool moved = false;
        float first = shown();
        // Three loops of 0.6 s make 1.8 s, and the 130 frames have to outlast that, because both
        // tweens must be gone by the final count.
        for (int frame = 0; frame < 130; frame++)
        {
            _t.RunFrames(1);
            Assert.True(Math.Abs(expected() - shown()) < 1e-5f, $"{look}, frame {frame}: {shown()} against {expected()}");
            // Two tweens that both stood still would agree on every frame, so movement is recorded
            // separately.
            moved |= shown() != first;
        }
        Assert.True(moved, $"{look} never moved");
        Assert.Equal(0, TweenApi.ActiveCount);
    }

    [Fact]
    public void AReusedLookTween_SetsOnlyItsNewGraphic()
    {
        var first = NewImage("First");
        var ended = first.DOFillAmount(0.5f, 0.1f);
        ended.Recyclable();
        // The 0.1 s tween must end within these frames: only then can the next call hand out the
        // same instance.
        _t.RunFrames(10);
        Assert.Equal(0.5f, first.fillAmount);

        var second = NewImage("Second");
        var again = second.DOFillAmount(0f, 0.5f);
        Assert.Same(ended, again);
        // Set by hand after the reuse. If the tween still wrote to its first graphic, this 0.7
        // would be overwritten in the frames that follow.
        first.fillAmount = 0.7f;
        _t.RunFrames(10);

        Assert.Equal(0.7f, first.fillAmount);
        // The range shows the reused tween partway from the default fill of 1 to 0, so it is
        // running on the new image and has not jumped to its end.
        Assert.InRange(second.fillAmount, 0.01f, 0.99f);
        Assert.Same(second, again.Target);
    }

    public static TheoryData<string, string, bool> Links => new()
    {
        // What the tween was linked to after it was filed under its graphic; what is destroyed; whether it stops.
        { "its object", "its object", true },
        { "its object again", "its object", true },
        { "another object", "its object", false },
        { "another object", "the other object", true },
        { "its object", "the graphic alone", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ALookTween_StopsWhenTheObjectItIsLinkedToIsDestroyed(string linked, string destroyed, bool stops)
    {
        var image = NewImage("Linked");
        var other = new GameObject("Other");
        image.color = Color.white;
        var tween = image.DOFade(0f, 1f);
        if (linked == "its object again") tween.SetLink(image.gameObject);
        if (linked == "another object") tween.SetLink(other);
        _t.RunFrames(5);

        switch (destroyed)
        {
            case "its object": EngineObject.Destroy(image.gameObject); break;
            case "the other object": EngineObject.Destroy(other); break;
            default: EngineObject.Destroy(image); break;
        }
        // The alpha is sampled a frame after the destroy, so the tween need not stop within the
        // Destroy call itself. The whole test runs 11 frames of a 1 s fade, so a tween that was
        // not stopped is still active at the end.
        _t.RunFrames(1);
        float at = image.color.a;
        _t.RunFrames(5);

        Assert.Equal(!stops, tween.IsActive);
        if (stops) Assert.Equal(at, image.color.a);
        else Assert.True(image.color.a < at);
    }

    [Fact]
    public void GraphicsMadeAhead_AreEachNewAndAddedOnlyToTheirOwnObject()
    {
        var images = new List<Image>();
        for (int i = 0; i < 40; i++)
        {
            var image = NewImage($"Image {i}");
            Assert.Same(image, image.gameObject.GetComponent<Image>());
            Assert.Equal(Color.white, image.color);
            Assert.Equal(1f, image.fillAmount);
            // Marks the image after its defaults were checked. A later image sharing or inheriting
            // this state would show up red or a quarter full.
            image.color = Color.red;
            image.fillAmount = 0.25f;
            images.Add(image);
            // Destroys images 0, 7, 14, 21, 28 and 35. They stay in the list, so a destroyed
            // instance handed out again would bring the distinct count below 40.
            if (i % 7 == 0) EngineObject.Destroy(image.gameObject);
            _t.RunFrames(1);
        }
        Assert.Equal(40, images.Distinct().Count());
        Assert.Equal(40, images.Select(i => i.gameObject).Distinct().Count());
    }
}
