using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Chest;

/// <summary>What every reward tile shares: its picture, name and amount, the roulette highlight and the shine.</summary>
public abstract class ChestRewardItemView : MonoBehaviour, IChestRewardView
{
    public const float CountDuration = 0.25f;

    public Image? doubleSelectedImage;
    public UIShine? doubleShiny;
    public Image? icon;
    public Text? nameText;
    public Text? amountText;
    /// <summary>The crates, for the doubling's credit; handed in by the page.</summary>
    public ChestSystem? chestSystem;

    public GameObject GameObject => gameObject;
    public bool IsMarked => doubleSelectedImage != null && doubleSelectedImage.gameObject.activeSelf;

    public abstract void Init(IChestRewardData data);
    public abstract void DoubleReward();

    public void MarkDouble(bool isMarked) => doubleSelectedImage?.gameObject.SetActive(isMarked);

    protected void SetIcon(string path) => Art.Icons.RewardIcons.Show(icon, path);

    /// <summary>Applies the doubled credit and commits it at once, so a crash after the ad loses nothing.</summary>
    protected void Commit(Action grant)
    {
        if (chestSystem != null) chestSystem.CommitGrant(grant);
        else grant();
    }

    /// <summary>Counts "+{0}" from half to the doubled amount and pulses the text.</summary>
    protected void CountUpDoubled(int doubled, Action<int>? onStep = null)
    {
        if (amountText == null) return;
        int from = doubled / 2;
        var text = amountText;
        text.text = NumberFormat.Plus(from);
        Tweens.To(() => from, v =>
        {
            from = v;
            text.text = NumberFormat.Plus(v);
            onStep?.Invoke(v);
        }, doubled, CountDuration).SetLink(gameObject);
        Pulse(text.transform);
    }

    protected void Pulse(Transform t)
    {
        var s = Tweens.Sequence().SetLink(gameObject);
        s.Append(t.DOScale(1.2f, 0.25f));
        s.AppendInterval(0.2f);
        s.Append(t.DOScale(1f, 0.15f));
    }

    protected void Shine() => doubleShiny?.PlayOnce();
}
