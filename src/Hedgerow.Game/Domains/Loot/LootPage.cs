/*
 * Turns an array of reward records into a chain of coroutine steps that each fill one shared
 * canvas and wait for a button press. ShowLoots queues a request for RunQueue, which runs
 * ShowLootRoutine for each entry; a caller may also run that routine itself. A reveal method calls
 * Reveal, which lowers _isCurrentStepDone, then waits until a button handler raises it again
 * through MarkStepAsCompleted. The wallet changes here only when a rewarded ad doubles money,
 * since the shown amount was added before. CreateTemplate builds the objects and fills the fields
 * that Awake reads.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Loot;

/// <summary>
/// Reveals rewards a caller has already granted, one at a time, then hides. A second call while one runs waits its
/// turn, so each caller's pop-up flag is cleared after its own rewards.
/// </summary>
public sealed class LootPage : MonoBehaviour
{
    public const string DoublePlacement = "loot_page_double_currency";

    public AdsSystem? adsSystem;
    /// <summary>
    /// Without it a weapon reward has no model to look up, so its reveal is skipped.
    /// </summary>
    public WeaponSystem? weaponSystem;
    /// <summary>The agents' equip slot and their definitions; none until agents are part of the game.</summary>
    public StringVariable? currentSoldierKey;
    /// <summary>
    /// Gives the text term of an agent's name from its key; a null result, or no function at all,
    /// skips the reveal.
    /// </summary>
    public Func<string, string?>? soldierName;
    public IntVariable? money;
    /// <summary>Applies a grant and commits every record at once (the save hub's); none: the grant is only applied.</summary>
    public Func<Action, bool>? commitGrant;
    public Text? lootName;
    public Text? titleText;
    public Text? collectButtonText;
    public GameObject? moneyImage, goldImage, consumableImage, weaponImage, soldierImage;
    public Text? pictureText;
    /// <summary>The reward's own picture over its plate; without one the plate shows the amount or the name.</summary>
    public Image? pictureIcon;
    public Button? collectButton;
    public Button? equipButton;
    public RewardedButton? multipleRewardedButton;

    private readonly Logger _log = Logger.For<LootPage>();
    private readonly Queue<(string title, BoolVariable? flag, ILootData?[] loots)> _queue = new();
    /// <summary>
    /// True while RunQueue works through the queue; it keeps a second queue routine from starting
    /// and stops ShowLootRoutine from hiding the page between two entries.
    /// </summary>
    private bool _running;
    /// <summary>
    /// The one signal the reveal steps wait on: Reveal lowers it, MarkStepAsCompleted raises it.
    /// </summary>
    private bool _isCurrentStepDone;
    private int _moneyReward;
    private string _weaponKey = "";
    private string _soldierKey = "";
    /// <summary>
    /// What the equip button does for the reward on show; null between steps, so a press then does
    /// nothing.
    /// </summary>
    private Action? _equip;
    private Action _onDouble = null!;

    public PanelView View { get; private set; } = null!;
    public bool IsRunning => _running;
    /// <summary>What was revealed, in order ("money:2500"); read by tests and the developer.</summary>
    public List<string> Revealed { get; } = new();

    /// <summary>
    /// Buttons are wired only if their fields are filled by now; one that is still null here stays
    /// without a handler.
    /// </summary>
    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _onDouble = CollectMultipliedMoneyReward;
        if (collectButton != null) Subscriptions.Add(collectButton.onClick.Subscribe(CollectCurrencyLoot));
        // The lambda reads _equip at the press, so this one subscription serves weapons and agents
        // alike.
        if (equipButton != null) Subscriptions.Add(equipButton.onClick.Subscribe(() => _equip?.Invoke()));
        multipleRewardedButton?.Init(_onDouble, DoublePlacement);
        ClearCanvas();
    }

    /// <summary>Reveals the records after any running reveal; the flag, when given, is cleared after the last of them.</summary>
    public void ShowLoots(string title, BoolVariable? upsellLock, ILootData?[] loots)
    {
        // A null array becomes an empty one: nothing is revealed, but the entry still takes its
        // turn and its flag is still cleared.
        _queue.Enqueue((title, upsellLock, loots ?? Array.Empty<ILootData?>()));
        if (!_running) StartCoroutine(RunQueue());
    }

    private IEnumerator RunQueue()
    {
        _running = true;
        // The count is read again after each entry, so a request queued during a reveal is picked
        // up by this same routine.
        while (_queue.Count > 0)
        {
            var (title, flag, loots) = _queue.Dequeue();
            yield return ShowLootRoutine(title, loots);
            if (flag != null) flag.Value = false;
        }
        _running = false;
        Hide();
    }

    /// <summary>The reveal of one array; a caller that waits for the page runs this itself.</summary>
    public IEnumerator ShowLootRoutine(string title, ILootData?[] loots)
    {
        // Has to come before the title is set, because clearing the canvas blanks the title too.
        ClearCanvas();
        SoundManager.PlaySoundEffect("level_bonus");
        if (titleText != null) titleText.text = title;
        foreach (var loot in loots)
        {
            // A null record matches no case and is passed over without a step.
            switch (loot)
            {
                case MoneyLootData m: yield return CurrencyReveal("money", m.amount, m.canMultiply, "cash", moneyImage); break;
                case GoldLootData g: yield return CurrencyReveal("gold", g.amount, false, "gold", goldImage); break;
                case WeaponLootData w: yield return WeaponReveal(w.key); break;
                case SoldierLootData s: yield return SoldierReveal(s.key); break;
                case ConsumableLootData c: yield return ConsumableReveal(c.key, c.amount); break;
            }
        }
        // Inside the queue the page stays up for the next entry and RunQueue hides it at the end;
        // run directly, the routine has to hide it itself.
        if (!_running) Hide();
    }

    public void Hide()
    {
        if (titleText != null) titleText.text = "";
        View.Hide(true);
    }

    public void CollectCurrencyLoot()
    {
        MarkStepAsCompleted();
        multipleRewardedButton?.StopCheck();
    }

    public void CollectMultipliedMoneyReward()
    {
        if (adsSystem == null)
        {
            _log.Error("No ads service is running; the money cannot be doubled");
            return;
        }
        // Blocks the page while the ad runs, so the step cannot be collected by a press in the
        // meantime.
        View.Interactable = false;
        // Copied now because _moneyReward is overwritten by the next currency reveal, while the
        // callback may come later.
        int amount = _moneyReward;
        adsSystem.ShowLootDoubleCashReward(granted =>
        {
            View.Interactable = true;
            // A refused ad leaves the step open, so the player can still collect or try again; a
            // step already done gets no second payment.
            if (!granted || _isCurrentStepDone) return;
            if (money is { } wallet)
            {
                // The doubled money is committed at once: a crash after the ad keeps it.
                (commitGrant ?? (g => { g(); return true; }))(() => wallet.Value = checked(wallet.Value + amount));
                // Tracked after the grant, so the balance sent with the event already holds the
                // added amount. For a reward of 2500 the caller gave 2500 and the ad adds 2500
                // more, 5000 in all.
                AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", amount, money.Value, "cash", DoublePlacement, ResourceFlowReason.RewardedVideoAd, null);
            }
            CollectCurrencyLoot();
        });
    }

    /// <summary>
    /// Shared by money and gold; the double button needs both canMultiply and the kind "money", so
    /// gold never offers it.
    /// </summary>
    private IEnumerator CurrencyReveal(string kind, int amount, bool canMultiply, string term, GameObject? picture)
    {
        SoundManager.PlaySoundEffect("coin_reward");
        _moneyReward = amount;
        Reveal(NumberFormat.Format("{0:n0} {1}", amount, GameText.Get(term)), picture, NumberFormat.Amount(amount), collect: true, doubled: canMultiply && kind == "money",
            icon: Load(kind == "money" ? Art.Icons.RewardIcons.MoneyPile(3) : Art.Icons.RewardIcons.GoldPile(3)));
        Revealed.Add($"{kind}:{amount}");
        yield return new WaitUntil(() => _isCurrentStepDone);
    }

    private IEnumerator ConsumableReveal(string key, int amount)
    {
        SoundManager.PlaySoundEffect("coin_reward");
        Reveal(NumberFormat.Format("x{0} {1}", amount, GameText.Get(key)), consumableImage, NumberFormat.Times(amount), collect: true, doubled: false, icon: Load(key));
        Revealed.Add($"consumable:{key}:{amount}");
        yield return new WaitUntil(() => _isCurrentStepDone);
    }

    /// <summary>
    /// Shows the equip button in place of the collect button, so the player ends this step by
    /// equipping the weapon.
    /// </summary>
    private IEnumerator WeaponReveal(string key)
    {
        var model = weaponSystem?.GetModel(key);
        if (model == null)
        {
            // Nothing to show or equip: the reveal is skipped so the flag is still cleared at the end.
            _log.Warning($"Loot weapon \"{key}\" has no definition; its reveal is skipped");
            yield break;
        }
        SoundManager.PlaySoundEffect("coin_reward");
        _weaponKey = key;
        _equip = EquipWeapon;
        Reveal(model.name, weaponImage, model.name, collect: false, doubled: false, equip: true, icon: Load(model.iconPath));
        Revealed.Add("weapon:" + key);
        yield return new WaitUntil(() => _isCurrentStepDone);
    }

    private IEnumerator SoldierReveal(string key)
    {
        var name = soldierName?.Invoke(key);
        if (name == null || currentSoldierKey == null)
        {
            _log.Warning($"Loot agent \"{key}\" has no definition; its reveal is skipped");
            yield break;
        }
        SoundManager.PlaySoundEffect("coin_reward");
        _soldierKey = key;
        _equip = EquipSoldier;
        // No icon is passed, so the agent's name is written on the plate as well as in the
        // caption.
        Reveal(GameText.Get(name), soldierImage, GameText.Get(name), collect: false, doubled: false, equip: true);
        Revealed.Add("soldier:" + key);
        yield return new WaitUntil(() => _isCurrentStepDone);
    }

    public void EquipWeapon()
    {
        weaponSystem?.EquipWeapon(_weaponKey);
        MarkStepAsCompleted();
    }

    public void EquipSoldier()
    {
        if (currentSoldierKey != null) currentSoldierKey.Value = _soldierKey;
        MarkStepAsCompleted();
    }

    /// <summary>
    /// An empty path gives no sprite, and Reveal then falls back to the text label on the plate.
    /// </summary>
    private static Sprite? Load(string path) => string.IsNullOrEmpty(path) ? null : Hedgerow.Engine.Resources.Resources.Load<Sprite>(path);

    /// <summary>
    /// Expects a canvas already cleared by ShowLootRoutine or the step before: it switches its own
    /// plate on but does not switch the others off.
    /// </summary>
    private void Reveal(string caption, GameObject? picture, string pictureLabel, bool collect, bool doubled, bool equip = false, Sprite? icon = null)
    {
        // Must be lowered before the caller starts to wait; left raised by the previous reward, it
        // would end this step at once.
        _isCurrentStepDone = false;
        if (lootName != null) lootName.text = caption;
        collectButton?.gameObject.SetActive(collect);
        equipButton?.gameObject.SetActive(equip);
        picture?.SetActive(true);
        if (pictureText != null) pictureText.text = icon == null ? pictureLabel : "";
        if (pictureIcon != null)
        {
            pictureIcon.sprite = icon;
            pictureIcon.enabled = icon != null;
            UiKit.FitPicture(pictureIcon, new Vector2(420f, 420f));
        }
        if (doubled && multipleRewardedButton != null)
        {
            multipleRewardedButton.gameObject.SetActive(true);
            multipleRewardedButton.StartCheck();
        }
        // The plate and the icon are separate objects, so each gets its own pop from 1.5 times its
        // size down to 1 in 0.2 s.
        if (picture != null)
        {
            var t = picture.transform;
            t.localScale = new Vector3(1.5f);
            t.DOScale(1f, 0.2f).SetLink(picture);
        }
        if (icon != null && pictureIcon != null)
        {
            pictureIcon.transform.localScale = new Vector3(1.5f);
            pictureIcon.transform.DOScale(1f, 0.2f).SetLink(pictureIcon.gameObject);
        }
        if (collectButtonText != null) collectButtonText.text = GameText.Get("collect");
        View.Show();
        // Repeated at each reveal, so a sibling added since the last one does not end up after
        // this page.
        transform.SetAsLastSibling();
    }

    private void MarkStepAsCompleted()
    {
        _isCurrentStepDone = true;
        _equip = null;
        ClearCanvas();
    }

    /// <summary>
    /// Switches off whatever a reveal may have switched on; a new plate or button must be added
    /// here, or it stays up under the next reward. The caption and the plate's label keep their
    /// text until Reveal overwrites them.
    /// </summary>
    private void ClearCanvas()
    {
        if (titleText != null) titleText.text = "";
        collectButton?.gameObject.SetActive(false);
        equipButton?.gameObject.SetActive(false);
        moneyImage?.SetActive(false);
        consumableImage?.SetActive(false);
        goldImage?.SetActive(false);
        weaponImage?.SetActive(false);
        soldierImage?.SetActive(false);
        if (pictureIcon != null) pictureIcon.enabled = false;
        multipleRewardedButton?.gameObject.SetActive(false);
    }

    /// <summary>The page's template, registered under "LootPage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(LootPage), parent =>
    {
        var view = UiKit.Page(nameof(LootPage), parent, nameof(LootPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.9f));
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.78f), new Vector2(1300f, 200f), Vector2.Zero);
        var titleText = UiKit.Label(title, "", 100f, UiKit.Brass);

        var pictures = UiKit.Rect("Picture", root, new Vector2(0.5f, 0.55f), new Vector2(520f, 520f), Vector2.Zero);
        // Builds one plate; they all share the same centre, as one is shown at a time, and none of
        // them catches presses.
        GameObject Picture(string name, Engine.Rendering.Color color, ImageShape shape)
        {
            var rt = UiKit.Rect(name, pictures, new Vector2(0.5f, 0.5f), new Vector2(460f, 460f), Vector2.Zero);
            UiKit.Fill(rt, color, shape, 80f).raycastTarget = false;
            return rt.gameObject;
        }
        var moneyImage = Picture("Money", UiKit.Brass, ImageShape.Circle);
        var goldImage = Picture("Gold", Engine.Rendering.Color.Hex("#F2D36B"), ImageShape.Circle);
        var consumableImage = Picture("Consumable", UiKit.Olive, ImageShape.RoundedRectangle);
        var weaponImage = Picture("Weapon", UiKit.OliveDark, ImageShape.RoundedRectangle);
        var soldierImage = Picture("Soldier", UiKit.Olive, ImageShape.RoundedRectangle);
        // Created after the plates and before the label, which puts it between them in the sibling
        // order.
        var pictureIcon = UiKit.Rect("Icon", pictures, new Vector2(0.5f, 0.5f), new Vector2(420f, 420f), Vector2.Zero).gameObject.AddComponent<Image>();
        pictureIcon.raycastTarget = false;
        pictureIcon.enabled = false;
        var pictureText = UiKit.Label(pictures, "Amount", "", 110f, UiKit.Brown);

        var caption = UiKit.Rect("Caption", root, new Vector2(0.5f, 0.38f), new Vector2(1300f, 160f), Vector2.Zero);
        var lootName = UiKit.Label(caption, "", 90f, UiKit.Ink);

        var collect = UiKit.Rect("Collect", root, new Vector2(0.5f, 0.2f), new Vector2(640f, 180f), Vector2.Zero);
        var collectButton = UiKit.Button(collect, UiKit.Olive);
        var collectText = UiKit.Label(collect, "Label", "", 72f, UiKit.Ink);
        // Takes the same place and size as the collect button, which works because Reveal is asked
        // for one or the other.
        var equip = UiKit.Rect("Equip", root, new Vector2(0.5f, 0.2f), new Vector2(640f, 180f), Vector2.Zero);
        var equipButton = UiKit.Button(equip, UiKit.Amber);
        UiKit.Term(equip, "Label", "equip", 72f, UiKit.Brown);

        var twice = UiKit.Rect("Double", root, new Vector2(0.5f, 0.29f), new Vector2(760f, 160f), Vector2.Zero);
        var rewarded = RewardedButton.Create(twice, UiKit.Amber, "double_reward", 60f, UiKit.Brown);

        var page = root.gameObject.AddComponent<LootPage>();
        // With no systems the page is still built, but it has no ads, weapons or wallet to work
        // with.
        page.adsSystem = systems?.Ads;
        page.weaponSystem = systems?.WeaponSystem;
        page.money = systems?.Variables.money;
        if (systems != null) page.commitGrant = systems.SaveLoadManager.CommitGrant;
        page.titleText = titleText;
        page.lootName = lootName;
        page.collectButton = collectButton;
        page.collectButtonText = collectText;
        page.equipButton = equipButton;
        rewarded.ads = systems?.AdsSource;
        page.multipleRewardedButton = rewarded;
        page.moneyImage = moneyImage;
        page.goldImage = goldImage;
        page.consumableImage = consumableImage;
        page.weaponImage = weaponImage;
        page.soldierImage = soldierImage;
        page.pictureText = pictureText;
        page.pictureIcon = pictureIcon;
        return root.gameObject;
    });
}
