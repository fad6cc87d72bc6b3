using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Chest;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// What the race events' crate pop-ups share: the most money, gold and weapon cards a crate holds, shown on top and
/// hidden after a few seconds of game time (so it stays up while the game is paused).
/// </summary>
public abstract class RaceRewardInfoView : MonoBehaviour
{
    public const float ShowSeconds = 5f;

    public ChestSystem? chestSystem;
    public Text? moneyAmountText;
    public Text? goldAmountText;
    public Text? weaponCardAmountText;

    private float _hideTime;

    public PanelView View { get; private set; } = null!;
    /// <summary>The crate shown last.</summary>
    public string ChestKey { get; private set; } = "";

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
    }

    /// <summary>The crate of a place (1 to 3) in the race's league; none for a place without one (0 before any rank).</summary>
    protected ChestModel? PlaceCrate(RaceEventSystem? race, int rank) =>
        race?.CurrentLeague is { } league && rank >= 1 && rank <= league.rewards.Count ? chestSystem?.GetModel(league.rewards[rank - 1].key) : null;

    /// <summary>Writes the crate's contents and shows the pop-up on top for its seconds.</summary>
    protected void ShowContents(ChestModel model)
    {
        ChestKey = model.key;
        if (moneyAmountText != null) moneyAmountText.text = model.maxMoney.ToString(CultureInfo.InvariantCulture);
        if (goldAmountText != null) goldAmountText.text = model.maxGold.ToString(CultureInfo.InvariantCulture);
        if (weaponCardAmountText != null) weaponCardAmountText.text = model.cardCount.ToString(CultureInfo.InvariantCulture);
        View.Show();
        transform.SetAsLastSibling();
        _hideTime = Engine.Timing.Time.time + ShowSeconds;
    }

    protected override void Update()
    {
        if (View.Visible && Engine.Timing.Time.time >= _hideTime) View.Hide(true);
    }
}
