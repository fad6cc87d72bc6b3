namespace Hedgerow.Game.Weapon;

/// <summary>Where a target shows the hit words a shot earned (the HUD's hit info over it).</summary>
public interface IHitWordsView
{
    /// <summary>Shows the hit words (critical, double, headshot) over the target.</summary>
    void ShowHitInfo(string hitText);
}
