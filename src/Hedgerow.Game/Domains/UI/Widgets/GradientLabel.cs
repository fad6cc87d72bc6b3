using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>
/// A one-line text painted with a top-to-bottom gradient. The engine draws a text in one colour, so the label stacks
/// thin clipped bands of the same text, each in the gradient's colour at its height.
/// </summary>
public sealed class GradientLabel : MonoBehaviour
{
    public const int DefaultBands = 8;

    public Text[] bands = [];
    private string _text = "";
    private TextGradient? _gradient;

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            foreach (var band in bands) band.text = _text;
        }
    }

    public TextGradient? gradient => _gradient;

    public void SetGradient(TextGradient gradient)
    {
        _gradient = gradient;
        for (int i = 0; i < bands.Length; i++) bands[i].color = gradient.At((i + 0.5f) / bands.Length);
    }

    /// <summary>The colour of a band, counted from the bottom.</summary>
    public Color BandColor(int band) => bands[band].color;

    /// <summary>Builds the label over the whole rectangle.</summary>
    public static GradientLabel Create(RectTransform rt, float fontSize, TextGradient gradient, int bandCount = DefaultBands)
    {
        var label = rt.gameObject.AddComponent<GradientLabel>();
        int n = Math.Max(1, bandCount);
        label.bands = new Text[n];
        for (int i = 0; i < n; i++)
        {
            var band = UiKit.Span("Band" + i, rt, new Vector2(0f, i / (float)n), new Vector2(1f, (i + 1) / (float)n));
            band.gameObject.AddComponent<RectMask2D>();
            // Each band holds the whole label, shifted so the bands line up into one text.
            var full = UiKit.Span("Text", band, new Vector2(0f, -i), new Vector2(1f, n - i));
            var t = UiKit.Label(full, "", fontSize, Color.white);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.supportRichText = false;
            label.bands[i] = t;
        }
        label.SetGradient(gradient);
        return label;
    }
}
