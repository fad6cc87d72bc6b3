namespace Hedgerow.Game.UI.Navigation;

/// <summary>A tab that decides its own lock (a feature with its own start level and switch) instead of the bar's table.</summary>
public interface ITabLock
{
    /// <summary>Whether the tab is locked and the missions left; none: the bar's table decides.</summary>
    (bool locked, int missionsLeft)? Lock { get; }
}
