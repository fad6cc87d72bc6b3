/*
 * Draws labels by breaking a string into positioned lines of coloured runs. Text holds the
 * settings and asks for a layout for a given width; TextLayout.Build parses the tags into
 * segments, wraps their words into lines, then aligns the lines and joins neighbouring words. A
 * finished layout is not changed again, so Text can cache it, answer the layout system's size
 * questions from it and hand the same object to the draw list. The measurer comes from the current
 * UiSystem and counts as one of the layout's inputs.
 */
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order matters: the number divided by 3 is the row and the remainder is the column.
    /// MiddleRight is 5, so row 1 and column 2.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    /// <summary>
    /// GetLayout then asks for an infinite width, which turns wrapping off.
    /// </summary>
    Overflow,
}

/// <summary>Measures text in the font the host draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at the font size, in the same units as the size.</summary>
    float Width(string text, float fontSize);
}

/// <summary>Close to the host's built-in font when no host measures (headless runs).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>
    /// Each character counts as 0.6 of the font size, so 10 characters at size 48 measure 288.
    /// </summary>
    public float Width(string text, float fontSize) => text.Length * fontSize * 0.6f;
}

/// <summary>A label: font size, alignment, colour, wrapping and a rich-text subset (&lt;color=#RRGGBB&gt;, &lt;color=red&gt;, &lt;br&gt;).</summary>
public sealed class Text : Graphic, ILayoutSource
{
    private string _text = "";
    /// <summary>
    /// The layout used last, and the one used before it; see Layout.
    /// </summary>
    private TextLayout? _layout;
    private TextLayout? _spare;

    private float _fontSize = 48f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private bool _supportRichText = true;
    private float _lineSpacing = 1.2f;

    // Each setting here changes the label's preferred size, which fitters and groups lay out by.
    public string text { get => _text; set => LayoutInputs.Set(this, ref _text, value ?? ""); }
    public float fontSize { get => _fontSize; set => LayoutInputs.Set(this, ref _fontSize, value); }
    public TextAnchor alignment { get => _alignment; set => LayoutInputs.Set(this, ref _alignment, value); }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => LayoutInputs.Set(this, ref _horizontalOverflow, value); }
    public bool supportRichText { get => _supportRichText; set => LayoutInputs.Set(this, ref _supportRichText, value); }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get => _lineSpacing; set => LayoutInputs.Set(this, ref _lineSpacing, value); }

    public Text() => raycastTarget = false;

    public float minWidth => 0f;
    public float minHeight => 0f;
    /// <summary>
    /// Measured without wrapping, so only written line breaks end a line. The preferred height uses
    /// the rectangle's current width when wrapping, so the width has to be settled before the
    /// height is read.
    /// </summary>
    public float preferredWidth => Layout(float.PositiveInfinity).width;
    public float preferredHeight => GetLayout().height;

    /// <summary>The text laid out for the current rectangle's width (lines of coloured runs, in canvas units from the block's top left).</summary>
    public TextLayout GetLayout() =>
        Layout(horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity);

    private TextLayout Layout(float width)
    {
        var measurer = UiSystem.Current.TextMeasurer;
        if (_layout != null && _layout.Matches(_text, fontSize, width, alignment, supportRichText, lineSpacing, measurer)) return _layout;
        // Two layouts alternate so the unwrapped preferred width and the drawn layout do not rebuild each other every frame.
        if (_spare != null && _spare.Matches(_text, fontSize, width, alignment, supportRichText, lineSpacing, measurer))
        {
            (_layout, _spare) = (_spare, _layout);
            return _layout!;
        }
        // The layout used last becomes the spare and the older spare is dropped, so at most two
        // are kept.
        _spare = _layout;
        _layout = TextLayout.Build(_text, fontSize, width, alignment, supportRichText, lineSpacing, measurer);
        return _layout;
    }

    internal override void Emit(UiDrawList list, in UiPlacement place)
    {
        if (_text.Length == 0) return;
        var col = DrawColor(place.alpha);
        if (col.a <= 0f) return;
        var layout = GetLayout();
        // The reference points into the list's array, which is replaced when the list grows, so
        // the fields are filled before anything else is added.
        ref var c = ref AddShape(list, UiDrawKind.Text, place, col);
        c.amount = fontSize;
        // In a rectangle 100 high, a middle-aligned block 57.6 high starts 21.2 down. A block
        // taller than the rectangle gets a negative offset and sticks out evenly at both ends.
        c.textTop = layout.TopOffset(rectTransform.rect.height);
        c.payload = layout;
    }
}

/// <summary>One run of a line in one colour.</summary>
public readonly record struct TextRun(string text, float x, float y, bool hasColor, Color color);

/// <summary>Text broken into lines of coloured runs; positions in canvas units from the text block's top left.</summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = new();
    private string _source = "";
    /// <summary>
    /// The inputs the layout was built from, kept for Matches. The width here is the limit asked
    /// for, while the public width is that of the longest line.
    /// </summary>
    private float _size, _width, _spacing;
    private TextAnchor _align;
    private bool _rich;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<TextRun> Runs => _runs;
    public int RunCount => _runs.Count;
    public TextRun Run(int i) => _runs[i];
    public float fontSize => _size;
    public float width { get; private set; }
    public float height { get; private set; }
    public int lineCount { get; private set; }

    /// <summary>
    /// The string is compared by reference, which costs the same for any length; an equal string in
    /// another instance only leads to a rebuild. Infinity equals itself, so unwrapped layouts match
    /// as well.
    /// </summary>
    internal bool Matches(string s, float size, float w, TextAnchor a, bool rich, float spacing, ITextMeasurer m) =>
        ReferenceEquals(s, _source) && size == _size && w == _width && a == _align && rich == _rich && spacing == _spacing && ReferenceEquals(m, _measurer);

    /// <summary>Where the block's top sits below the rectangle's top for the vertical alignment.</summary>
    public float TopOffset(float rectHeight) => ((int)_align / 3) switch
    {
        1 => (rectHeight - height) * 0.5f,
        2 => rectHeight - height,
        _ => 0f,
    };

    /// <summary>
    /// A line break is a segment of its own with empty text.
    /// </summary>
    private readonly record struct Segment(string text, bool hasColor, Color color, bool lineBreak);

    /// <summary>Lays out text; malformed tags are shown as they are written.</summary>
    public static TextLayout Build(string source, float size, float maxWidth, TextAnchor align, bool rich, float spacing, ITextMeasurer measurer)
    {
        var layout = new TextLayout { _source = source, _size = size, _width = maxWidth, _align = align, _rich = rich, _spacing = spacing, _measurer = measurer };
        var segments = Parse(source, rich);
        float lineHeight = size * spacing;
        // Starts with one empty line, so even an empty text has a line count of 1 and the height
        // of one line.
        var lines = new List<List<(string Text, bool HasColor, Color Color, float Width)>> { new() };
        float lineWidth = 0f;
        float spaceWidth = measurer.Width(" ", size);
        // A width of zero or less, as in a rectangle not yet sized, gives unwrapped lines instead
        // of one word on each.
        bool wrap = !float.IsInfinity(maxWidth) && maxWidth > 0f;

        foreach (var p in segments)
        {
            if (p.lineBreak)
            {
                lines.Add(new());
                lineWidth = 0f;
                continue;
            }
            var words = p.text.Split(' ');
            for (int wi = 0; wi < words.Length; wi++)
            {
                // Each word but the last gets back the space that Split took, so repeated spaces
                // survive: "a  b" becomes "a ", " " and "b". A segment ending in a space leaves an
                // empty last word, which is skipped.
                var word = wi < words.Length - 1 ? words[wi] + " " : words[wi];
                if (word.Length == 0) continue;
                float ww = measurer.Width(word, size);
                // A trailing space may hang over the edge. With 6 units per character and a width
                // of 30, "ab " takes 18 and "cd " needs only 12 more, so both fit; "ef" then
                // starts a new line.
                float trimmed = word.EndsWith(' ') ? ww - spaceWidth : ww;
                // A word wider than the box is not broken. The check for a line already begun
                // keeps it from leaving an empty line above itself.
                if (wrap && lineWidth > 0f && lineWidth + trimmed > maxWidth)
                {
                    lines.Add(new());
                    lineWidth = 0f;
                }
                lines[^1].Add((word, p.hasColor, p.color, ww));
                lineWidth += ww;
            }
        }

        float maxLine = 0f;
        var widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float w = 0f;
            foreach (var run in lines[i]) w += run.Width;
            // The space at a line's end is left out of its width, or right-aligned and centred
            // lines would sit too far left.
            if (lines[i].Count > 0 && lines[i][^1].Text.EndsWith(' ')) w -= spaceWidth;
            widths[i] = w;
            maxLine = MathF.Max(maxLine, w);
        }
        layout.width = maxLine;
        layout.height = lines.Count * lineHeight;
        layout.lineCount = lines.Count;

        int col = (int)align % 3;
        // Without wrapping, lines are aligned against the longest one. With a box of 200, a
        // centred line of 120 starts at 40.
        float boxWidth = wrap ? maxWidth : maxLine;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = col switch
            {
                1 => (boxWidth - widths[i]) * 0.5f,
                2 => boxWidth - widths[i],
                _ => 0f,
            };
            // The spare line height is split above and below the text: size 48 with spacing 1.2
            // gives lines of 57.6, so the first sits at 4.8 and the second at 62.4.
            float y = i * lineHeight + (lineHeight - size) * 0.5f;
            // Neighbouring words of one colour are drawn as one run.
            int start = layout._runs.Count;
            foreach (var run in lines[i])
            {
                // Only runs added for this line may be joined, since a run has a single y.
                if (layout._runs.Count > start)
                {
                    var last = layout._runs[^1];
                    // The flag is compared too, because text tagged white and untagged text both
                    // carry white here.
                    if (last.hasColor == run.HasColor && last.color == run.Color)
                    {
                        layout._runs[^1] = last with { text = last.text + run.Text };
                        // The pen moves on even when no run is added, so a following run of
                        // another colour starts in the right place.
                        x += run.Width;
                        continue;
                    }
                }
                layout._runs.Add(new TextRun(run.Text, x, y, run.HasColor, run.Color));
                x += run.Width;
            }
        }
        return layout;
    }

    /// <summary>
    /// Splits the source at line breaks and colour changes. Open colours sit on a stack, so closing
    /// an inner tag brings back the outer colour, and a tag left open colours the text to the end.
    /// </summary>
    private static List<Segment> Parse(string s, bool rich)
    {
        var result = new List<Segment>();
        var colors = new Stack<Color>();
        var sb = new System.Text.StringBuilder();
        // Has to run before the stack changes or a break is added, so the collected text keeps its
        // own colour and place.
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add(new Segment(sb.ToString(), colors.Count > 0, colors.Count > 0 ? colors.Peek() : Color.white, false));
            sb.Clear();
        }
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                Flush();
                result.Add(new Segment("", false, Color.white, true));
                i++;
                continue;
            }
            // Dropped, so that a Windows line ending makes one break and not two.
            if (ch == '\r') { i++; continue; }
            if (rich && ch == '<')
            {
                int close = s.IndexOf('>', i + 1);
                // Without a closing bracket the search gives -1, and the opening one is kept as
                // plain text.
                if (close > i)
                {
                    var tag = s.Substring(i + 1, close - i - 1).Trim();
                    if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        result.Add(new Segment("", false, Color.white, true));
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        // A closing tag with no open colour is still swallowed, but changes
                        // nothing.
                        if (colors.Count > 0) colors.Pop();
                        i = close + 1;
                        continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..].Trim('"', '\'', ' '), out var c))
                    {
                        Flush();
                        colors.Push(c);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Unknown tags and unreadable colours end up here too: the bracket is added as text
            // and the rest of the tag follows character by character.
            sb.Append(ch);
            i++;
        }
        Flush();
        return result;
    }

    /// <summary>
    /// Reads a hex colour or one of the names below in any letter case. On false, Parse ignores the
    /// colour and shows the tag as written.
    /// </summary>
    private static bool TryColor(string value, out Color c)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        switch (value.ToLowerInvariant())
        {
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "yellow": c = Color.yellow; return true;
            case "cyan": c = Color.cyan; return true;
            case "magenta": c = Color.magenta; return true;
            case "grey":
            case "gray": c = Color.gray; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            case "purple": c = new Color(0.5f, 0f, 0.5f); return true;
            default: c = Color.white; return false;
        }
    }
}
