using TeskDunmo.Facade;

namespace TeskDunmo.Ads;

/// <summary>A colour of four channels in 0..1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A);

/// <summary>A rectangle in screen pixels, origin at the bottom left.</summary>
public readonly record struct AdRect(int X, int Y, int Width, int Height)
{
    /// <summary>The zero.</summary>
    public static AdRect Zero => default;
}

/// <summary>What a read only banner style provides.</summary>
public interface IReadOnlyBannerStyle
{
    /// <summary>The position.</summary>
    BannerPosition Position { get; }

    /// <summary>The background color.</summary>
    AdColor BackgroundColor { get; }
}

/// <summary>The banner style.</summary>
/// <param name="Position">The position.</param>
/// <param name="BackgroundColor">The background color.</param>
public sealed record BannerStyle(BannerPosition Position, AdColor BackgroundColor) : IReadOnlyBannerStyle;
