/*
 * Runs one chest from hidden to opened. Start hides it through SetClosed, Show pops it in and
 * PlayIdleAnimation shakes it until a press. OnPress checks the state and the keys, switches the
 * pictures and starts OpenChest, which draws the reward from the room's system and either raises
 * the big prize event or sends pieces flying to a counter. The chests know each other through the
 * list given to Init, which serves to pass on the shaking sound.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.PanelSystem;
using RewardType = Hedgerow.Game.ChestRoom.ChestRoomRewardConfig.RewardType;

namespace Hedgerow.Game.ChestRoom;

/// <summary>One of the room's nine chests: shakes now and then while closed, opens for a key and shows what it held.</summary>
public sealed class ChestRoomItemView : MonoBehaviour
{
    public ChestRoomSystem? chestRoomSystem;
    public GameEvent? bigPrizeFoundEvent;
    public RectTransform? contentParent;
    public GameObject? chestOpenObject, chestClosedObject;
    public RectTransform? rewardSection;
    public Image? rewardIcon;
    public Text? rewardAmountLabel;
    public RectTransform? multiplierSection;
    public Text? multiplierLabel;
    public GameObject? chestOpenParticleParent;
    public ObjectFlow? objectFlow;
    public CanvasGroup? keyIcon;
    public Template? moneyFly, goldFly, medkitFly, grenadeFly;
    public Button? button;
    /// <summary>Where grenades and medkits fly; the room's consumable counters.</summary>
    public ChestRoomConsumableView? consumableView;

    private Sequence? _idleAnimationSequence;
    private List<ChestRoomItemView> _chests = new();
    private bool _shouldPlaySFX;

    public bool IsOpen { get; private set; }
    public bool ShouldPlaySFX => _shouldPlaySFX;
    /// <summary>
    /// Set by OpenChest after IsOpen has turned true, and cleared by SetClosed.
    /// </summary>
    public ChestRoomRewardResult? Result { get; private set; }
    public bool IsIdling => _idleAnimationSequence != null;

    protected override void Awake()
    {
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OnPress));
    }

    protected override void Start()
    {
        if (chestRoomSystem != null) Subscriptions.Add(chestRoomSystem.chestRoomLootStep.Subscribe(_ => UpdateMultiplierView()));
        SetClosed();
    }

    public void Init(List<ChestRoomItemView> chests, bool shouldPlaySFX)
    {
        _chests = chests;
        _shouldPlaySFX = shouldPlaySFX;
    }

    public void SetClosed()
    {
        IsOpen = false;
        Result = null;
        // Zero scale hides the parts without deactivating them; Show pops the chest back in.
        if (contentParent != null) contentParent.localScale = Vector3.Zero;
        if (multiplierSection != null) multiplierSection.localScale = Vector3.Zero;
        if (rewardSection != null) rewardSection.localScale = Vector3.Zero;
        chestOpenParticleParent?.SetActive(false);
        StopIdle();
    }

    public void Show()
    {
        SoundManager.PlaySoundEffect("reward_pop");
        chestClosedObject?.SetActive(true);
        chestOpenObject?.SetActive(false);
        if (contentParent != null) ChestRoomPage.Pop(contentParent, 1.2f, 0.3f, 0.15f, gameObject);
    }

    public void PlayIdleAnimation()
    {
        if (IsOpen || contentParent == null) return;
        // Without this a second call would leave two endless sequences turning the same chest, one
        // of them out of reach of StopIdle.
        StopIdle();
        var t = contentParent;
        var s = Tweens.Sequence().SetLink(gameObject);
        s.Append(t.DOLocalRotate(new Vector3(0f, 0f, 5f), 0.2f));
        s.AppendCallback(() =>
        {
            // Read on each loop rather than when the sequence is built, so a running shake gains
            // the sound once the flag is handed over.
            if (_shouldPlaySFX) SoundManager.PlaySoundEffect("chest_shake");
        });
        s.Append(t.DOLocalRotate(new Vector3(0f, 0f, -3f), 0.15f));
        s.Append(t.DOLocalRotate(Vector3.Zero, 0.1f));
        s.AppendInterval(2.5f);
        s.SetLoops(-1);
        _idleAnimationSequence = s;
    }

    private void StopIdle()
    {
        _idleAnimationSequence?.Kill();
        _idleAnimationSequence = null;
    }

    public void UpdateMultiplierView()
    {
        // The badge is for closed chests, and only once the loot step has left 0.
        if (IsOpen || chestRoomSystem == null || chestRoomSystem.chestRoomLootStep.Value == 0 || multiplierSection == null) return;
        if (multiplierLabel != null) multiplierLabel.text = NumberFormat.Times(chestRoomSystem.GetMultiplier());
        ChestRoomPage.Pop(multiplierSection, 1.2f, 0.15f, 0.1f, gameObject);
    }

    public void OnPress()
    {
        if (chestRoomSystem == null) return;
        // Tested before the keys, so an open chest says so even when no key is left.
        if (IsOpen)
        {
            LineInfoManager.Show(GameText.Get("chest_already_open"), 1f);
            return;
        }
        if (chestRoomSystem.playerKeyAmount.Value <= 0)
        {
            LineInfoManager.Show(GameText.Get("no_keys_left"), 1f);
            return;
        }
        SoundManager.PlaySoundEffect("chest_open");
        SoundManager.PlaySoundEffect("chest_room_loot");
        chestOpenObject?.SetActive(true);
        chestClosedObject?.SetActive(false);
        if (multiplierSection != null) multiplierSection.localScale = Vector3.Zero;
        // Set before the coroutine starts, so a second press cannot draw again and a change of
        // loot step no longer pops this chest's badge.
        IsOpen = true;
        StopIdle();
        // Killing the shake can leave the chest tilted, so it is turned upright.
        contentParent?.DOLocalRotate(Vector3.Zero, 0.1f).SetLink(gameObject);
        // Hands the sound to the first closed chest in the list. This one already counts as open
        // and is passed over; when all are open, no chest takes it.
        if (_shouldPlaySFX)
        {
            _shouldPlaySFX = false;
            foreach (var c in _chests)
                if (!c.IsOpen)
                {
                    c._shouldPlaySFX = true;
                    break;
                }
        }
        StartCoroutine(OpenChest());
    }

    /// <summary>Coins launched for an amount: all of them up to 25, else half, between 25 and 125.</summary>
    public static int ProjectileAmount(int amount) => amount <= 25 ? amount : Math.Clamp(amount / 2, 25, 125);

    private IEnumerator OpenChest()
    {
        var result = chestRoomSystem!.OpenRandomChest();
        if (result is not { } r) yield break;
        Result = r;
        Art.Icons.RewardIcons.Show(rewardIcon, r.Icon);
        if (rewardAmountLabel != null) rewardAmountLabel.text = r.RewardType == RewardType.Special ? "" : NumberFormat.Amount(r.Amount);
        // Result is already set when the event is raised. The big prize is celebrated by its own
        // panel, so no pieces fly for it.
        if (r.RewardType == RewardType.Special) bigPrizeFoundEvent?.Raise();
        else Fly(r);

        if (keyIcon != null)
        {
            keyIcon.alpha = 0f;
            keyIcon.transform.localScale = Vector3.One;
            keyIcon.DOFade(1f, 0.2f).SetLink(gameObject);
            var s = Tweens.Sequence().SetLink(gameObject);
            s.Append(keyIcon.transform.DOScale(1.2f, 0.2f));
            s.AppendCallback(() => chestOpenParticleParent?.SetActive(true));
            s.Append(keyIcon.transform.DOScale(0f, 0.3f));
        }
        // Matches the key's 0.2 seconds of growth and 0.3 of shrinking, so the reward pops as the
        // key vanishes.
        yield return new WaitForSeconds(0.5f);
        if (rewardSection != null) ChestRoomPage.Pop(rewardSection, 1.2f, 0.4f, 0.2f, gameObject);
    }

    private void Fly(ChestRoomRewardResult r)
    {
        if (objectFlow == null) return;
        CurrencyViewItem? counter = null;
        // Only money and gold have a counter in the currency bar; it stays null if that bar is not
        // loaded.
        if (PanelManager.IsLoaded<CurrencyView>() && PanelManager.Get<CurrencyView>() is { } bar)
            counter = r.RewardType == RewardType.Money ? bar.moneyView : r.RewardType == RewardType.Gold ? bar.goldView : null;
        objectFlow.Projectile = r.RewardType switch
        {
            RewardType.Money => moneyFly,
            RewardType.Gold => goldFly,
            RewardType.MedKit => medkitFly,
            _ => grenadeFly,
        };
        objectFlow.Target = r.RewardType switch
        {
            RewardType.Money or RewardType.Gold => counter?.flowTarget,
            RewardType.MedKit => consumableView?.medkitTarget,
            _ => consumableView?.grenadeTarget,
        };
        counter?.Fill(false, 1f, 0.5f);
        // An amount of 10 gives 10 pieces, 40 gives 25 because half is only 20, 100 gives 50, and
        // 400 stops at 125.
        objectFlow.ProjectileAmount = ProjectileAmount(r.Amount);
        // With no piece or target, for example coins without a loaded currency bar, the flight is
        // skipped. It is only for show: this method credits nothing.
        if (objectFlow.Projectile != null && objectFlow.Target != null) objectFlow.Flow(null);
    }
}
