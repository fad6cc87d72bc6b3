using Screen = Hedgerow.Engine.Input.Screen;

namespace Hedgerow.Game.Layout;

/// <summary>The banner's size on this screen, shared by the layout that leaves room for it and the test banner strip.</summary>
public static class BannerMetrics
{
    /// <summary>The adaptive banner height of a phone-width screen, in density-independent units.</summary>
    public const float AdaptiveBannerHeightDp = 50f;

    /// <summary>Pixels per density-independent unit: the desktop window stands for a phone 640 units tall.</summary>
    public static float Density => Screen.height > 0 ? Screen.height / 640f : 1f;

    public static float BannerHeightPixels => Density * AdaptiveBannerHeightDp;
}
