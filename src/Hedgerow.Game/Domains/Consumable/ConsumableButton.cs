/*
 * Runs the HUD's consumable buttons. ConsumableButton holds the shared part: it shows the count or
 * the ad offer, passes a usable click to its owner and refills after an ad. The grenade and medkit
 * components sit on the same object, call Init from Start, and decide when the button can be
 * pressed and when an item is spent. Changes of the count come back through subscriptions and
 * redraw the button, so code that spends or refills only writes consumableAmount.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.LineInfo;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Consumable;

/// <summary>
/// A HUD button that spends a consumable; at a count of 0 it turns into a rewarded-ad offer that refills it, one
/// item per pulse. Shown only while the level is played.
/// </summary>
public sealed class ConsumableButton : MonoBehaviour
{
    public enum ConsumableStatus
    {
        Usable = 0,
        Rewarded = 1,
    }

    public static readonly Color UsableColor = Color.Hex("#5B6B3A");
    public static readonly Color RewardedColor = Color.Hex("#7A5A22");

    public AdsSystem? adsSystem;
    public IntVariable consumableAmount = new(0, "consumableAmount");
    public BoolVariable? isPlaying;
    public IntVariable consumableRVRewardAmount = new(ConsumableSystem.DefaultRewardCount, "consumableRVRewardAmount");
    /// <summary>
    /// While on, an empty button shows its count in red and offers no ad.
    /// </summary>
    public BoolVariable loadoutEnabled = new(false, "loadoutEnabled");
    public Image? background;
    public GameObject? viewParent;
    public GameObject? amountSection;
    public Text? amountLabel;
    public GameObject? rewardedIcon;

    private Button? _button;
    private string _placementID = "";
    private Action? _onUseCallback;
    /// <summary>
    /// While true, UpdateInteractable does nothing, so the owner's state changes can't bring a
    /// hidden button back.
    /// </summary>
    private bool _forceHide;
    private bool _refilling;

    public ConsumableStatus CurrentStatus { get; private set; }
    public Action? OnHideStatusChanged { get; set; }
    public bool Interactable => _button?.interactable ?? false;
    public string PlacementID => _placementID;

    /// <summary>
    /// Set consumableAmount and isPlaying before this call: the subscriptions attach to the
    /// variables held now, and a null isPlaying leaves the object's visibility alone.
    /// </summary>
    public void Init(Action onUseCallback, Action hideStatusChangedCallback, string placementID)
    {
        _button = GetComponent<Button>();
        _onUseCallback = onUseCallback;
        OnHideStatusChanged = hideStatusChangedCallback;
        _placementID = placementID;
        if (_button != null) Subscriptions.Add(_button.onClick.Subscribe(ButtonClicked));
        Subscriptions.Add(consumableAmount.Subscribe(_ => RefreshStatus()));
        if (isPlaying != null) Subscriptions.Add(isPlaying.Subscribe(on => gameObject.SetActive(on)));
        RefreshStatus();
    }

    /// <summary>Shows the status; a button that is not interactable keeps its old one until the next refresh.</summary>
    public void SetStatus(ConsumableStatus status)
    {
        if (_button is { interactable: false }) return;
        switch (status)
        {
            case ConsumableStatus.Usable:
                rewardedIcon?.SetActive(false);
                amountSection?.SetActive(true);
                if (amountLabel != null) amountLabel.text = consumableAmount.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (background != null) background.color = UsableColor;
                break;
            case ConsumableStatus.Rewarded when loadoutEnabled.Value:
                if (background != null) background.color = RewardedColor;
                rewardedIcon?.SetActive(false);
                amountSection?.SetActive(true);
                if (amountLabel != null) amountLabel.text = $"<color=#FF0000>{consumableAmount.Value}</color>";
                break;
            default:
                // Reports only on the change into Rewarded, so repeated refreshes at 0 count as
                // one offer. CurrentStatus must therefore be written after the switch.
                if (CurrentStatus != ConsumableStatus.Rewarded) ReportSuggested();
                rewardedIcon?.SetActive(true);
                amountSection?.SetActive(false);
                if (background != null) background.color = RewardedColor;
                break;
        }
        CurrentStatus = status;
    }

    private void ReportSuggested()
    {
        try { TeskDunmo.Facade.Analytics.RewardedAdSuggested(_placementID); }
        catch (Exception e) { Engine.Engine.Current.Log.Exception(e, "reporting a suggested rewarded ad (the button goes on)"); }
    }

    /// <summary>Rewarded at a count of 0 or less, else usable.</summary>
    public void RefreshStatus() => SetStatus(consumableAmount.Value <= 0 ? ConsumableStatus.Rewarded : ConsumableStatus.Usable);

    public void ButtonClicked()
    {
        // The count is not touched here; the owner's callback spends the item once its own checks
        // pass.
        if (CurrentStatus == ConsumableStatus.Usable)
        {
            _onUseCallback?.Invoke();
            return;
        }
        // Items can be spent while they are still arriving, which brings the offer back in
        // mid-refill; _refilling then keeps a second ad from starting.
        if (loadoutEnabled.Value || _refilling || adsSystem == null) return;
        adsSystem.ShowCustomReward(_placementID, ok =>
        {
            // The ad's answer comes later, when the button may already be destroyed.
            if (!ok || IsDestroyed) return;
            SetStatus(ConsumableStatus.Usable);
            StartCoroutine(Refill());
        });
    }

    // One item per pulse, a tenth of a second apart; a count of 0 (or less) from the remote text still gives one.
    private IEnumerator Refill()
    {
        _refilling = true;
        int pulses = Math.Max(1, consumableRVRewardAmount.Value);
        var wait = new WaitForSeconds(0.1f);
        // Each pass waits three times 0.1 s, so items land 0.3 s apart: the default 3 arrive after
        // about 0.1, 0.4 and 0.7 s.
        for (int i = 0; i < pulses; i++)
        {
            yield return wait;
            consumableAmount.Value += 1;
            var t = transform;
            TransformTweens.Own(t.DOScale(new Vector3(1.2f, 1.2f, 1f), 0.1f), this);
            yield return wait;
            TransformTweens.Own(t.DOScale(Vector3.One, 0.1f), this);
            yield return wait;
        }
        _refilling = false;
    }

    /// <summary>
    /// Drives both the click and the visibility of viewParent, so a button that can't be used is
    /// also hidden.
    /// </summary>
    public void UpdateInteractable(bool isInteractable)
    {
        if (_forceHide) return;
        if (_button != null) _button.interactable = isInteractable;
        viewParent?.SetActive(isInteractable);
    }

    public void SetForceHideState(bool shouldForceHide)
    {
        // The order matters. Hiding must pass through UpdateInteractable before the latch closes.
        // On release that call is still blocked by the old latch, and the callback, run after the
        // latch opens, lets the owner work out the real state instead of simply showing the
        // button.
        UpdateInteractable(!shouldForceHide);
        _forceHide = shouldForceHide;
        OnHideStatusChanged?.Invoke();
    }
}

/// <summary>The grenade button: usable in cover while no grenade is in the air.</summary>
public sealed class GrenadeConsumableButton : MonoBehaviour
{
    public const string PlacementID = "inGame_grenade";

    public Variable<CharacterState>? characterState;
    public BoolVariable? isGrenadeTargetAvailable;
    public float toastDuration = 1f;

    private ConsumableButton? _consumableButton;

    private Variable<CharacterState> State => characterState ?? PlayerVariables.Current.characterState;

    protected override void Start()
    {
        _consumableButton = GetComponent<ConsumableButton>();
        if (_consumableButton == null) return;
        _consumableButton.Init(GrenadeConsumableUsed, UpdateInteractable, PlacementID);
        Subscriptions.Add(State.Subscribe(_ => UpdateInteractable()));
        if (isGrenadeTargetAvailable != null) Subscriptions.Add(isGrenadeTargetAvailable.Subscribe(_ => SetButtonStatus()));
        Subscriptions.Add(_consumableButton.consumableAmount.Subscribe(_ => SetButtonStatus()));
        UpdateInteractable();
    }

    public void UpdateInteractable()
    {
        if (_consumableButton == null) return;
        // No controller counts as no grenade in the air.
        bool flying = GrenadeController.Instance is { IsGrenadeActive: true };
        _consumableButton.UpdateInteractable(!flying && State.Value == CharacterState.Cover);
    }

    private void SetButtonStatus() => _consumableButton?.RefreshStatus();

    private void GrenadeConsumableUsed() => StartCoroutine(Use());

    private IEnumerator Use()
    {
        if (State.Value != CharacterState.Cover) yield break;
        var controller = GrenadeController.Instance;
        if (controller == null) yield break;
        // Without a target the player sees a message and keeps the grenade.
        if (!controller.TryGetTarget().found)
        {
            LineInfoManager.Show(GameText.Get("no_target"), toastDuration);
            yield break;
        }
        // Spend before the throw starts: the throw changes the character state, which disables the
        // button, and SetStatus ignores a disabled button, so the label would keep the old count.
        _consumableButton!.consumableAmount.Value -= 1;
        controller.StartGrenadeThrowProcess();
        UpdateInteractable();
        while (controller.IsGrenadeActive) yield return null;
        yield return null;
        // The release puts the character back in cover while the grenade still flies, so that
        // state change leaves the button disabled. Nothing else here reacts to the landing, hence
        // this call.
        UpdateInteractable();
    }
}

/// <summary>The medkit button: usable in cover and at the mounted gun; heals over 1.5 s.</summary>
public sealed class MedKitConsumableButton : MonoBehaviour
{
    public const string PlacementID = "inGame_revive_kit";

    public PlayerController? player;
    public IntVariable medKitHealthAmount = new(50, "medKitHealthAmount");

    private ConsumableButton? _consumableButton;
    private PlayerVariables V => player?.variables ?? PlayerVariables.Current;

    /// <summary>
    /// True from the spending of the medkit until the heal routine ends; it blocks a second use.
    /// </summary>
    public bool IsHealing { get; private set; }

    protected override void Start()
    {
        _consumableButton = GetComponent<ConsumableButton>();
        if (_consumableButton == null) return;
        _consumableButton.Init(ReviveKitButtonUsed, UpdateInteractable, PlacementID);
        Subscriptions.Add(V.characterState.Subscribe(_ => UpdateInteractable()));
        Subscriptions.Add(V.playerHealth.Subscribe(_ => SetButtonStatus()));
        Subscriptions.Add(_consumableButton.consumableAmount.Subscribe(_ => SetButtonStatus()));
        UpdateInteractable();
    }

    public void UpdateInteractable()
    {
        var s = V.characterState.Value;
        _consumableButton?.UpdateInteractable(!IsHealing && (s == CharacterState.Cover || s == CharacterState.MachineGunIdle));
    }

    private void SetButtonStatus() => _consumableButton?.RefreshStatus();

    private void ReviveKitButtonUsed()
    {
        // Healing needs an assigned player, though the state shown by the button can come from the
        // current PlayerVariables.
        if (player == null || IsHealing) return;
        StartCoroutine(Use(player));
    }

    private IEnumerator Use(PlayerController p)
    {
        IsHealing = true;
        _consumableButton!.consumableAmount.Value -= 1;
        var v = p.variables;
        // Capped at the base health: with 50 per kit and a base of 100, 30 becomes 80 and 80
        // becomes 100. The target is fixed before the healing starts.
        int target = Math.Min(v.playerHealth.Value + medKitHealthAmount.Value, v.basePlayerHealth.Value);
        yield return HealRoutine.Run(p, v, target, this);
        // Clear the flag first, or UpdateInteractable would keep the button disabled; refresh the
        // status last, because SetStatus skips a disabled button.
        IsHealing = false;
        UpdateInteractable();
        SetButtonStatus();
    }
}
