namespace TeskDunmo.Facade;

/// <summary>The screen edge a banner sits at.</summary>
public enum BannerPosition
{
    /// <summary>Along the top edge of the screen.</summary>
    Top = 0,
    /// <summary>Along the bottom edge of the screen.</summary>
    Bottom = 1,
}
