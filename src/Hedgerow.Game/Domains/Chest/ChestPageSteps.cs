using System.Collections;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.Chest;

/// <summary>The pop-up steps with the crate step opening the crate page; every other step goes to the steps it wraps.</summary>
public sealed class ChestPageSteps(IProgressionSteps inner) : IProgressionSteps
{
    /// <summary>The longest a crate may hold the steps (seconds of real time).</summary>
    public const float WaitLimit = 300f;

    public IEnumerator? Crate(string chestKey, bool afterLevel)
    {
        var page = PanelManager.Get<ChestPage>();
        if (page == null) return inner.Crate(chestKey, afterLevel);
        // A step naming no crate gives nothing; an empty page would only cost the player a press.
        if (page.chestSystem?.GetModel(chestKey) == null)
        {
            Hedgerow.Engine.Logging.Logger.For<ChestPageSteps>().Warning($"Pop-up step crate \"{chestKey}\" is not in the crate table; it is skipped");
            return null;
        }
        var flag = new BoolVariable(true, "crateStep");
        page.Show(chestKey, _ =>
        {
            // Back in the menu the bar returns with the crate closed; before a level the level's HUD follows instead.
            if (afterLevel) NavigationBarView.BackToMissions();
        }, flag);
        return WaitClosed(flag);
    }

    private static IEnumerator WaitClosed(BoolVariable flag)
    {
        float since = Time.unscaledTime;
        while (flag.Value && Time.unscaledTime - since < WaitLimit) yield return null;
    }

    public IEnumerator? ElementalBullet() => inner.ElementalBullet();
    public IEnumerator? SpecialBullet(int bulletType) => inner.SpecialBullet(bulletType);
    public IEnumerator? TryWeapon() => inner.TryWeapon();
}
