using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Currency;

/// <summary>A soft-currency buy button: takes the price when the balance covers it, else tells its owner.</summary>
public sealed class PurchaseButton : MonoBehaviour
{
    public IntVariable? currency;
    public CurrencyType type;
    public Text? priceLabel;
    /// <summary>
    /// Takes the price itself, with what it buys, in one commit, once the balance covers it; false when it could not
    /// (nothing taken, the owner says why). None: the button subtracts the price from <see cref="currency"/>.
    /// </summary>
    public Func<bool>? takePrice;
    private Action? _onPurchaseComplete;
    private Action? _onNotEnough;
    private Action? _onClick;

    public int ItemPrice { get; private set; }

    public Button? Button { get; private set; }

    protected override void Start()
    {
        Button = GetComponent<Button>();
        _onClick = OnButtonClick;
        Button?.onClick.AddListener(_onClick);
    }

    public void Init(int price, Action? onPurchaseComplete, Action? onNotEnough)
    {
        ItemPrice = price;
        if (priceLabel != null) priceLabel.text = NumberFormat.Amount(price);
        _onPurchaseComplete = onPurchaseComplete;
        _onNotEnough = onNotEnough;
    }

    public void OnButtonClick()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (currency == null || currency.Value < ItemPrice)
        {
            _onNotEnough?.Invoke();
            return;
        }
        if (takePrice != null)
        {
            if (!takePrice()) return;
        }
        else currency.Value -= ItemPrice;
        if (type is CurrencyType.Gold or CurrencyType.Money)
        {
            var bar = PanelManager.Get<CurrencyView>(nameof(CurrencyView));
            var counter = type == CurrencyType.Gold ? bar?.goldView : bar?.moneyView;
            counter?.Fill(false, 0.5f, 0f);
        }
        _onPurchaseComplete?.Invoke();
    }
}
