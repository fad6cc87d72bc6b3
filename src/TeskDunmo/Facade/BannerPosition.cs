namespace TeskDunmo.Facade;

/// <summary>The screen edge a banner sits at.</summary>
public enum BannerPosition
{
    /// <summary>Top.</summary>
    Top = 0,
    /// <summary>Bottom.</summary>
    Bottom = 1,
}
