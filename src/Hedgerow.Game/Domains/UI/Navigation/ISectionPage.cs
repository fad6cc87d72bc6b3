namespace Hedgerow.Game.UI.Navigation;

/// <summary>A menu section's page that a tab opens and closes; pages without it are shown and hidden through their page view.</summary>
public interface ISectionPage
{
    void Show();
    void Hide();
}
