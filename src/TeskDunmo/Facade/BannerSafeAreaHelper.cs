using System.Drawing;
using TeskDunmo.Foundation;

namespace TeskDunmo.Facade;

/// <summary>The screen's safe area less the shown banner, for pages that must not sit under it.</summary>
public static class BannerSafeAreaHelper
{
    /// <summary>The window's safe area in screen pixels, origin at the bottom left (y up), as the host reports it.</summary>
    public static Func<RectangleF> ScreenSafeArea { get; set; } = () => RectangleF.Empty;

    /// <summary>The safe area reduced by the banner when the SDK has started and a banner is shown.</summary>
    public static RectangleF GetBannerAdjustedSafeArea()
    {
        var area = ScreenSafeArea();
        if (!Bridge.Initialization.IsInitialized)
        {
            return area;
        }

        try
        {
            var adverts = Bridge.Current.Adverts;
            return Adjust(area, adverts.GetBannerRect(), adverts.GetBannerPosition());
        }
        catch (Exception e)
        {
            LoggerFactory.Create(nameof(BannerSafeAreaHelper)).LogError("The banner could not be read; the safe area is used as it is.", e);
            return area;
        }
    }

    /// <summary>The area less a banner rectangle at the top or the bottom; an all-zero rectangle changes nothing.</summary>
    public static RectangleF Adjust(RectangleF area, Ads.AdRect banner, BannerPosition? position)
    {
        if (banner is { X: 0, Y: 0, Width: 0, Height: 0 })
        {
            return area;
        }

        switch (position)
        {
            case BannerPosition.Top:
                area.Height = Math.Min(banner.Y, banner.Y + banner.Height) - area.Y;
                break;
            case BannerPosition.Bottom:
                var top = area.Y + area.Height;
                area.Y = Math.Max(banner.Y, banner.Y + banner.Height);
                area.Height = top - area.Y;
                break;
        }

        return area;
    }
}
