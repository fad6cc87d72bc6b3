namespace TeskDunmo.Ads;

/// <summary>An ad-network adapter's provider for one contract.</summary>
public interface IServiceProvider<out T>
{
    /// <summary>Gets the service.</summary>
    T GetService();
}
