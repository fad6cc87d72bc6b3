using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Components;

/// <summary>The game's menu look: colours and the small builders every page template uses.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#F4E9D0");
    public static readonly Color InkDim = Color.Hex("#B9AE92");
    public static readonly Color Olive = Color.Hex("#5B6B3A");
    public static readonly Color OliveDark = Color.Hex("#2C3424");
    public static readonly Color Night = Color.Hex("#141912");
    public static readonly Color Brass = Color.Hex("#E8B84A");
    public static readonly Color Amber = Color.Hex("#C98A2E");
    public static readonly Color Brown = Color.Hex("#22180C");
    public static readonly Color Alert = Color.Hex("#C8473A");

    public static RectTransform Rect(string name, Transform? parent) => (RectTransform)new GameObject(name, parent, new RectTransform()).transform;

    /// <summary>A rectangle anchored at a point of its parent, of a size, placed by its pivot.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = Rect(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle spanning the given share of its parent.</summary>
    public static RectTransform Span(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = Rect(name, parent);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Sizes an image to its sprite's shape inside a box, so a long weapon view and a square crate can share one place.</summary>
    public static void FitPicture(Image image, Vector2 box)
    {
        var sprite = image.sprite;
        if (sprite == null || sprite.texture.width <= 0 || sprite.texture.height <= 0) return;
        float k = Math.Min(box.X / sprite.texture.width, box.Y / sprite.texture.height);
        image.rectTransform.sizeDelta = new Vector2(sprite.texture.width * k, sprite.texture.height * k);
    }

    public static Image Fill(RectTransform rt, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 24f)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = radius;
        return image;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return Label(rt, text, size, color, alignment);
    }

    /// <summary>A label filling its parent that shows a term's text, again whenever the language changes.</summary>
    public static Text Term(Transform parent, string name, string term, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(parent, name, "", size, color, alignment);
        Localize(label, term);
        return label;
    }

    /// <summary>A term's text on the rectangle itself, again whenever the language changes.</summary>
    public static Text Term(RectTransform rt, string term, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(rt, "", size, color, alignment);
        Localize(label, term);
        return label;
    }

    /// <summary>Shrinks a label from its size toward the smallest until its wrapped text is no taller than its rectangle.</summary>
    public static void FitInRect(Text label, float size, float smallest)
    {
        float height = label.rectTransform.rect.height;
        for (float s = size; ; s -= 2f)
        {
            label.fontSize = Math.Max(s, smallest);
            if (s <= smallest || height <= 0f || label.GetLayout().height <= height) return;
        }
    }

    /// <summary>Keeps the label on the term's text, again whenever the language changes.</summary>
    public static LocalizedLabel Localize(Text label, string term)
    {
        var localized = label.gameObject.AddComponent<LocalizedLabel>();
        localized.term = term;
        return localized;
    }

    /// <summary>A full-screen page root under the parent with its canvas group and page view (call inside a template so the fields count when it awakes).</summary>
    public static PanelView Page(string name, Transform? parent, string key, bool initialState = false, bool register = true, bool canLoad = false)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        rt.gameObject.AddComponent<CanvasGroup>();
        var view = rt.gameObject.AddComponent<PanelView>();
        view.key = key;
        view.initialState = initialState;
        view.register = register;
        view.canLoad = canLoad;
        return view;
    }

    public static Button Button(RectTransform rt, Color color, float radius = 48f)
    {
        var image = Fill(rt, color, ImageShape.RoundedRectangle, radius);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }
    /// <summary>
    /// The game's text field on the rectangle: a rounded dark box with a thin frame that turns brass while focused,
    /// the text and its caret in ink, the placeholder dimmed. The field itself is the engine's <see cref="InputField"/>.
    /// </summary>
    public static InputField InputField(RectTransform rt, string placeholder, float fontSize = 56f,
        InputContentType contentType = InputContentType.Standard, int characterLimit = 16)
    {
        const float frame = 5f, padding = 30f;
        float radius = Math.Min(36f, rt.sizeDelta.Y > 0f ? rt.sizeDelta.Y * 0.3f : 36f);
        var border = Fill(rt, InkDim.WithAlpha(0.55f), ImageShape.RoundedRectangle, radius);
        var focus = Fill(Span("Focus", rt, Vector2.Zero, Vector2.One), Brass, ImageShape.RoundedRectangle, radius);
        focus.raycastTarget = false;
        var box = Span("Box", rt, Vector2.Zero, Vector2.One);
        box.sizeDelta = new Vector2(-2f * frame, -2f * frame);
        Fill(box, Brown, ImageShape.RoundedRectangle, radius - frame).raycastTarget = false;
        var area = Span("TextArea", rt, Vector2.Zero, Vector2.One);
        area.sizeDelta = new Vector2(-2f * padding, -2f * frame);
        area.gameObject.AddComponent<RectMask2D>();
        var hint = Label(area, "Placeholder", placeholder, fontSize, InkDim.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Label(area, "Text", "", fontSize, Ink, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var caret = Rect("Caret", text.transform, new Vector2(0f, 0.5f), new Vector2(5f, fontSize * 1.05f), Vector2.Zero, new Vector2(0f, 0.5f));
        Fill(caret, Brass).raycastTarget = false;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = border;
        field.textComponent = text;
        field.placeholder = hint;
        field.caret = caret;
        field.focusGraphic = focus;
        field.contentType = contentType;
        field.characterLimit = characterLimit;
        // The box keeps its colours when pressed; only a disabled field greys out.
        field.pressedColor = Color.white;
        return field;
    }

    /// <summary>A progress bar on the rectangle: its track in one colour and a filled image over it, shown by its fill amount.</summary>
    public static Image ProgressBar(RectTransform track, Color trackColor, Color fillColor, float radius, FillMethod method = FillMethod.Horizontal)
    {
        var shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        Fill(track, trackColor, shape, radius).raycastTarget = false;
        var rt = Rect("Fill", track);
        rt.Stretch();
        var bar = Fill(rt, fillColor, shape, radius);
        bar.type = ImageType.Filled;
        bar.fillMethod = method;
        bar.raycastTarget = false;
        return bar;
    }
}
