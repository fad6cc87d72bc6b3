namespace TeskDunmo.Ads;

/// <summary>An ad-network adapter's provider for one contract.</summary>
public interface IServiceProvider<out T>
{
    /// <summary>The adapter's provider; the ad layer asks once at start-up.</summary>
    T GetService();
}
