using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Effects2D;

/// <summary>A full-screen colour that flashes in and fades out (a hit, an explosion, a reward); it never takes the pointer.</summary>
public sealed class ScreenFlash : MonoBehaviour
{
    private Image? _image;
    private Coroutine? _running;

    public bool unscaledTime { get; set; } = true;

    public bool isFlashing => _running != null;

    protected override void Awake()
    {
        var rt = transform as RectTransform ?? throw new InvalidOperationException($"ScreenFlash on {name} needs a RectTransform");
        rt.Stretch();
        _image = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        _image.raycastTarget = false;
        _image.color = Color.clear;
    }

    /// <summary>Shows the colour at once and fades it to nothing over the duration.</summary>
    public void Flash(Color color, float duration) => Flash(color, 0f, duration);

    /// <summary>Fades the colour in over fadeIn seconds, then out over fadeOut seconds.</summary>
    public void Flash(Color color, float fadeIn, float fadeOut)
    {
        if (_running != null) StopCoroutine(_running);
        _running = StartCoroutine(Run(color, fadeIn, fadeOut));
    }

    public void Stop()
    {
        if (_running != null) StopCoroutine(_running);
        _running = null;
        if (_image != null) _image.color = Color.clear;
    }

    private IEnumerator Run(Color color, float fadeIn, float fadeOut)
    {
        var image = _image!;
        float peak = color.a;
        for (float t = 0f; t < fadeIn; t += Dt())
        {
            image.color = color with { a = peak * (t / fadeIn) };
            yield return null;
        }
        for (float t = 0f; t < fadeOut; t += Dt())
        {
            image.color = color with { a = peak * (1f - t / fadeOut) };
            yield return null;
        }
        image.color = Color.clear;
        _running = null;
    }

    private float Dt() => unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
}
