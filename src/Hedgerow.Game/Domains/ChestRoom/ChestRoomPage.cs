/*
 * Runs one visit to the chest room as a coroutine that a caller waits on. Awake builds the chest
 * views once; ShowAndWaitUntilClose then resets the room, subscribes to the key amount, draws the
 * big prize, brings the parts in one after another and waits until the view is no longer visible.
 * During the visit playerKeyAmount steers the page: OnKeyAmountChanged switches between the key
 * slots, the more-keys offer and the continue button. Update covers the one case that no change to
 * zero keys reports, all chests open with keys left. Both exit buttons lead to Hide, which ends
 * the wait.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;
using RewardType = Hedgerow.Game.ChestRoom.ChestRoomRewardConfig.RewardType;

namespace Hedgerow.Game.ChestRoom;

/// <summary>
/// The chest room: the visit's big prize, the keys, nine chests that each take a key, and, when the keys run out, a
/// watched ad for more keys beside "no thanks", or "continue" once every chest is open.
/// </summary>
public sealed class ChestRoomPage : MonoBehaviour
{
    /// <summary>The longest a visit may hold the caller (seconds of real time).</summary>
    public const float WaitLimit = 900f;

    public ChestRoomSystem? chestRoomSystem;
    public Template? chestTemplate;
    public RectTransform? chestGrid;
    public RectTransform? keySlotParent;
    public List<KeySlotView> keySlots = new();
    public RectTransform? bigPrizeSection;
    public Image? bigPrizeIcon;
    public Text? bigPrizeDescriptionLabel;
    public GameObject? bestPrizeAnnounceParticle;
    public RectTransform? rewardedButtonGroup;
    public ChestRoomRewardedButton? moreKeysRewardedButton;
    public Button? noThanksButton;
    public Button? continueButton;
    public BigPrizePanel? bigPrizePanel;
    public ChestRoomConsumableView? consumableView;

    private readonly List<ChestRoomItemView> _chests = new();
    private readonly SubscriptionBag _keys = new();
    private PanelView _view = null!;
    private bool _bigPrizePanelSet;

    public PanelView View => _view;
    public IReadOnlyList<ChestRoomItemView> Chests => _chests;
    /// <summary>
    /// The offer is hidden by scaling its group to zero, not by deactivating it, so noThanksButton
    /// can be active in the hierarchy while nothing is seen; the scale test rules that out. A page
    /// with a noThanksButton needs a rewardedButtonGroup as well.
    /// </summary>
    public bool CanLeave => (noThanksButton != null && noThanksButton.interactable && noThanksButton.gameObject.activeInHierarchy && rewardedButtonGroup!.localScale.X > 0.5f)
        || (continueButton != null && continueButton.gameObject.activeInHierarchy);

    protected override void Awake()
    {
        _view = GetComponent<PanelView>()!;
        if (moreKeysRewardedButton != null) moreKeysRewardedButton.chestRoomSystem ??= chestRoomSystem;
        if (bigPrizePanel != null) bigPrizePanel.chestRoomSystem ??= chestRoomSystem;
        // One event object is shared by the prize panel and the chests, so it has to be created
        // before either receives it.
        var found = new GameEvent("bigPrizeFoundEvent");
        if (bigPrizePanel != null) bigPrizePanel.bigPrizeFoundEvent = found;
        for (int i = 0; i < ChestRoomSystem.ChestCount && chestTemplate != null && chestGrid != null; i++)
        {
            var chest = chestTemplate.Instantiate(chestGrid).GetComponent<ChestRoomItemView>()!;
            chest.chestRoomSystem = chestRoomSystem;
            chest.bigPrizeFoundEvent = found;
            chest.consumableView = consumableView;
            // Chest 0 lands at (-420, 420), chest 4 at (0, 0) and chest 8 at (420, -420): columns
            // run left to right, rows top to bottom.
            if (chest.transform is RectTransform rt) rt.anchoredPosition = CellPosition(i);
            // Init gets the page's own list before this chest is added, so at this moment it holds
            // only the chests built earlier.
            chest.Init(_chests, i == 0);
            _chests.Add(chest);
        }
        // The bag is registered once here, while its content is replaced at each visit.
        Subscriptions.Add(_keys);
        if (noThanksButton != null) Subscriptions.Add(noThanksButton.onClick.Subscribe(Hide));
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(Hide));
        if (rewardedButtonGroup != null) rewardedButtonGroup.localScale = Vector3.Zero;
    }

    /// <summary>Where chest i sits in the three-by-three grid.</summary>
    public static Vector2 CellPosition(int i) => new((i % 3 - 1) * 420f, (1 - i / 3) * 420f);

    /// <summary>Opens the room and runs until it is closed.</summary>
    public IEnumerator ShowAndWaitUntilClose()
    {
        // The reset has to come before SetBigPrizeInfo: it clears WeaponRewardKey, which the prize
        // draw sets. The other way round, a weapon prize would be shown but no weapon added.
        chestRoomSystem?.ResetRoom();
        // Drops the previous visit's subscription; without this a second visit would run
        // OnKeyAmountChanged twice for each change.
        _keys.Dispose();
        if (chestRoomSystem != null) _keys.Add(chestRoomSystem.playerKeyAmount.Subscribe(OnKeyAmountChanged));
        moreKeysRewardedButton?.Disable();
        if (noThanksButton != null) noThanksButton.interactable = false;
        SetBigPrizeInfo();
        _view.Show();
        transform.SetAsLastSibling();
        if (PanelManager.Get<CurrencyView>() is { } bar)
        {
            bar.Show();
            // The bar is placed in front only after the page has become the last sibling,
            // otherwise the page would end up over it.
            bar.View.SetFrontOf(transform);
        }
        continueButton?.gameObject.SetActive(false);
        // The parts start at zero so that Pop can grow them, whatever scale the last visit left
        // behind.
        if (rewardedButtonGroup != null) rewardedButtonGroup.localScale = Vector3.Zero;
        if (bigPrizeSection != null) bigPrizeSection.localScale = Vector3.Zero;
        if (keySlotParent != null) keySlotParent.localScale = Vector3.Zero;
        FillKeySlots();
        // Switching off first makes the next line a real activation, even if the particle was
        // still active from an earlier visit.
        bestPrizeAnnounceParticle?.SetActive(false);
        bestPrizeAnnounceParticle?.SetActive(true);
        yield return new WaitForSeconds(0.35f);

        SoundManager.PlaySoundEffect("reward_multiplier");
        yield return new WaitForSeconds(0.15f);

        if (bigPrizeSection != null) Pop(bigPrizeSection, 1.2f, 0.4f, 0.2f);
        // The prize takes 0.6 s to settle (0.4 up, 0.2 down) but the wait is 0.4 s, so the key
        // slots start growing while it still shrinks back. With nine chests at 0.1 s each, the
        // whole entrance waits 0.35 + 0.15 + 0.4 + 0.9 = 1.8 s.
        yield return new WaitForSeconds(0.4f);

        if (keySlotParent != null) Pop(keySlotParent, 1.2f, 0.3f, 0.15f);
        foreach (var chest in _chests)
        {
            chest.Show();
            yield return new WaitForSeconds(0.1f);
        }

        // A second loop, so the idle animations start together after the last chest has appeared.
        foreach (var chest in _chests) chest.PlayIdleAnimation();
        // A room left by every way out after its keys are spent still lets the caller go on.
        if (chestRoomSystem != null && chestRoomSystem.playerKeyAmount.Value <= 0) OnKeyAmountChanged(0);
        // The limit is measured from here, after the entrance, and in unscaled time, so a changed
        // time scale neither stretches nor shortens it. When it runs out the caller goes on, but
        // the view is not hidden by this.
        float since = Time.unscaledTime;
        while (!IsDestroyed && _view.Visible && Time.unscaledTime - since < WaitLimit) yield return null;
    }

    private void Pop(Transform t, float peak, float up, float down) => Pop(t, peak, up, down, gameObject);

    /// <summary>Scales up past full size and settles back: the room's way of bringing a part in.</summary>
    public static void Pop(Transform t, float peak, float up, float down, GameObject owner)
    {
        // The steps are appended, so they run in turn: with 1.2, 0.3 and 0.15 the part reaches
        // 120% after 0.3 s and full size after 0.45 s.
        var s = Tweens.Sequence().SetLink(owner);
        s.Append(t.DOScale(peak, up));
        s.Append(t.DOScale(1f, down));
    }

    /// <summary>The banner of the visit's big prize; a weapon prize also readies the celebration panel.</summary>
    public void SetBigPrizeInfo()
    {
        // Cleared before the early return, so BigPrizePanelReady is true only when this visit's
        // prize is a weapon.
        _bigPrizePanelSet = false;
        if (chestRoomSystem == null) return;
        var result = chestRoomSystem.GenerateBigPrize();
        if (result.RewardType == RewardType.Special)
        {
            // A weapon without a picture keeps the banner's own.
            var authored = bigPrizeIcon?.sprite;
            if (!Art.Icons.RewardIcons.Show(bigPrizeIcon, result.Icon) && bigPrizeIcon != null)
            {
                // Both the sprite and the enabled flag are put back, so the banner looks the same
                // whatever the failed Show did to them.
                bigPrizeIcon.sprite = authored;
                bigPrizeIcon.enabled = true;
            }
            if (bigPrizeDescriptionLabel != null) bigPrizeDescriptionLabel.text = GameText.Get("free_weapon");
            bigPrizePanel?.Init(result);
            _bigPrizePanelSet = true;
        }
        else if (bigPrizeDescriptionLabel != null)
        {
            bigPrizeDescriptionLabel.text = AmountText(result);
        }
    }

    /// <summary>"{0}x {1}": the amount and the reward's name.</summary>
    public static string AmountText(ChestRoomRewardResult result) => NumberFormat.Format("{0}x {1}", result.Amount, GameText.Get(result.RewardType switch
    {
        RewardType.Gold => "gold",
        RewardType.MedKit => "medkit",
        RewardType.Grenade => "grenade",
        _ => "money",
    }));

    public bool BigPrizePanelReady => _bigPrizePanelSet;

    private void FillKeySlots()
    {
        int keys = chestRoomSystem?.playerKeyAmount.Value ?? 0;
        // Slot i is filled while i is below the key count: two keys fill slots 0 and 1, and keys
        // beyond the number of slots are simply not drawn.
        for (int i = 0; i < keySlots.Count; i++) keySlots[i].SetFilled(i < keys);
    }

    /// <summary>
    /// Reacts to every change during a visit, a spent key as well as keys from an ad, and is called
    /// by hand with 0 when the entrance ends without keys, since no change would report that.
    /// </summary>
    public void OnKeyAmountChanged(int keys)
    {
        if (keys > 0)
        {
            moreKeysRewardedButton?.Disable();
            if (noThanksButton != null) noThanksButton.interactable = false;
            // Brings the slots back after the zero branch has shrunk them, as happens when an ad
            // gives new keys.
            keySlotParent?.DOScale(1f, 0.3f).SetLink(gameObject);
            rewardedButtonGroup?.DOScale(0f, 0.3f).SetLink(gameObject);
            FillKeySlots();
            return;
        }
        // More keys are worth offering only while a chest is still closed; with all of them open
        // the continue button comes instead.
        bool anyClosed = false;
        foreach (var c in _chests) anyClosed |= !c.IsOpen;
        keySlotParent?.DOScale(0f, 0.3f).SetLink(gameObject);
        if (anyClosed)
        {
            moreKeysRewardedButton?.Enable();
            if (noThanksButton != null) noThanksButton.interactable = true;
            if (rewardedButtonGroup != null) Pop(rewardedButtonGroup, 1.2f, 0.3f, 0.15f);
            return;
        }
        ShowContinue();
    }

    /// <summary>
    /// Activating the button is also what stops Update from calling this again each frame and
    /// restarting the animation.
    /// </summary>
    private void ShowContinue()
    {
        if (continueButton == null) return;
        continueButton.gameObject.SetActive(true);
        continueButton.transform.localScale = Vector3.Zero;
        Pop(continueButton.transform, 1.2f, 0.3f, 0.15f);
    }

    /// <summary>The chest just opened may have been the last one while keys are left over: the way out shows then too.</summary>
    protected override void Update()
    {
        // The empty list needs its own test: the loop below would find no closed chest in it and
        // show the button.
        if (continueButton == null || continueButton.gameObject.activeSelf || _chests.Count == 0) return;
        foreach (var c in _chests) if (!c.IsOpen) return;
        ShowContinue();
    }

    /// <summary>
    /// Hiding the view ends the loop in ShowAndWaitUntilClose. The chests are closed again here, so
    /// the next visit does not begin with all of them open, which Update would take for a finished
    /// room.
    /// </summary>
    public void Hide()
    {
        SoundManager.PlaySoundEffect("ui_click");
        _view.Hide(true);
        foreach (var c in _chests) c.SetClosed();
        bigPrizePanel?.Unbind();
    }
}
