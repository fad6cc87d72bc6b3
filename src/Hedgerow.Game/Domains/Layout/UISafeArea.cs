using System.Drawing;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Screen = Hedgerow.Engine.Input.Screen;

namespace Hedgerow.Game.Layout;

/// <summary>Fits its rectangle into the screen's safe area and leaves room for the banner ad while one is shown.</summary>
public sealed class UISafeArea : MonoBehaviour
{
    public enum SafeAreaSide
    {
        None = 0,
        Top = 1,
        Bot = 2,
        Both = 3,
    }

    public enum BannerSide
    {
        None = 0,
        Top = 1,
        Bot = 2,
    }

    public SafeAreaSide safeAreaSide = SafeAreaSide.Both;
    public BannerSide bannerSide = BannerSide.None;

    /// <summary>The level-wide banner flag; by default the binder's.</summary>
    public BoolVariable? bannerVisibility;

    /// <summary>The banner's height in pixels; by default the shared banner metrics.</summary>
    public Func<float>? bannerHeightPixels;

    private RectangleF _lastSafeArea;
    private bool _tempOrientation;
    private bool _lastBanner;
    private bool _applied;

    private BoolVariable? Banner => bannerVisibility ?? GlobalBinder.Instance?.bannerVisibility;

    protected override void Update()
    {
        var area = Screen.safeArea;
        bool portrait = Screen.height >= Screen.width;
        bool banner = Banner?.Value ?? false;
        // The banner flag counts as a change too: otherwise a banner shown on a still screen would cover the bottom of the page.
        if (!_applied || SizeChanged(area) || portrait != _tempOrientation || banner != _lastBanner) UpdateSafeArea();
    }

    public void UpdateSafeArea()
    {
        var rt = transform as RectTransform;
        var area = Screen.safeArea;
        float width = Math.Max(1, Screen.width), height = Math.Max(1, Screen.height);
        // Screen rectangles have their origin at the bottom left: Top is the lower edge, Bottom the upper.
        float left = area.Left / width, right = area.Right / width;
        float bottom, top;
        switch (safeAreaSide)
        {
            case SafeAreaSide.Top: bottom = 0f; top = area.Bottom / height; break;
            case SafeAreaSide.Bot: bottom = area.Top / height; top = 1f; break;
            case SafeAreaSide.Both: bottom = area.Top / height; top = area.Bottom / height; break;
            default: left = 0f; right = 1f; bottom = 0f; top = 1f; break;
        }
        bool banner = Banner?.Value ?? false;
        if (bannerSide != BannerSide.None && banner)
        {
            // The density factor applies to the banner and the small gap above it.
            float pixels = bannerHeightPixels?.Invoke() ?? BannerMetrics.BannerHeightPixels;
            float gap = BannerMetrics.Density * 5f;
            float share = (pixels + gap) / height;
            if (bannerSide == BannerSide.Bot) bottom += share;
            else top -= share;
        }
        if (rt != null)
        {
            rt.anchorMin = new Vector2(left, bottom);
            rt.anchorMax = new Vector2(right, top);
        }
        _lastSafeArea = area;
        _tempOrientation = Screen.height >= Screen.width;
        _lastBanner = banner;
        _applied = true;
    }

    private bool SizeChanged(RectangleF area)
    {
        float dw = area.Width - _lastSafeArea.Width, dh = area.Height - _lastSafeArea.Height;
        return dw * dw > 1e-10f || dh * dh > 1e-10f;
    }
}
