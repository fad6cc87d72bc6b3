using TeskDunmo.Facade;

namespace TeskDunmo.Ads;

/// <summary>A colour of four channels in 0..1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A);

/// <summary>A rectangle in screen pixels, origin at the bottom left.</summary>
public readonly record struct AdRect(int X, int Y, int Width, int Height)
{
    /// <summary>The empty rectangle, answered when no banner is on screen.</summary>
    public static AdRect Zero => default;
}

/// <summary>Where a banner sits and the colour behind it.</summary>
public interface IReadOnlyBannerStyle
{
    /// <summary>The screen edge the banner sits at.</summary>
    BannerPosition Position { get; }

    /// <summary>The colour drawn behind the banner.</summary>
    AdColor BackgroundColor { get; }
}

/// <summary>A banner's edge and background colour, as given to a load.</summary>
/// <param name="Position">The screen edge the banner sits at.</param>
/// <param name="BackgroundColor">The colour drawn behind the banner.</param>
public sealed record BannerStyle(BannerPosition Position, AdColor BackgroundColor) : IReadOnlyBannerStyle;
