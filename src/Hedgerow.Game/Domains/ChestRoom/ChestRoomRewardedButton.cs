/*
 * Presents the more-keys offer and turns a watched ad into keys. ChestRoomPage calls Enable when
 * the keys run out with chests still closed, and Disable while keys are held; a click goes through
 * RewardedGrant to ChestRoomSystem.GrantRewardedKeys.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.ChestRoom;

/// <summary>The more-keys offer: shows how many keys a watched ad gives and grants them once, saved at once.</summary>
public sealed class ChestRoomRewardedButton : MonoBehaviour
{
    public const string Placement = "more_keys";

    public AdsSystem? adsSystem;
    public ChestRoomSystem? chestRoomSystem;
    public Transform? rewardedButtonKeysParent;
    public Template? keyTemplate;
    public RewardedButton? rewardedButton;

    private readonly List<GameObject> _keyItems = new();
    private Action _onClick = null!;

    public int KeysShown { get; private set; }
    public bool IsEnabled => rewardedButton != null && rewardedButton.Button.interactable;

    /// <summary>
    /// Start and Enable both hand over this one delegate.
    /// </summary>
    protected override void Awake() => _onClick = OnMoreKeysClicked;

    protected override void Start() => rewardedButton?.Init(_onClick, Placement);

    public void Enable()
    {
        if (rewardedButton != null)
        {
            rewardedButton.Init(_onClick, Placement);
            rewardedButton.Button.interactable = true;
            rewardedButton.StartCheck();
        }
        // The same clamp as in GrantRewardedKeys, so the number of keys shown matches the number
        // given.
        int keys = chestRoomSystem == null ? 0 : Math.Clamp(chestRoomSystem.GetRewardedKeyAmount(), 0, ChestRoomSystem.MaxRewardedKeys);
        while (_keyItems.Count < keys && keyTemplate != null && rewardedButtonKeysParent != null)
            _keyItems.Add(keyTemplate.Instantiate(rewardedButtonKeysParent));
        // Key items are created when first needed and then reused: with five built and three
        // offered, items 0 to 2 show and 3 and 4 are hidden.
        for (int i = 0; i < _keyItems.Count; i++) _keyItems[i].SetActive(i < keys);
        KeysShown = keys;
    }

    public void Disable()
    {
        if (rewardedButton != null)
        {
            rewardedButton.StopCheck();
            rewardedButton.Button.interactable = false;
        }
        foreach (var k in _keyItems) k.SetActive(false);
        KeysShown = 0;
    }

    public void OnMoreKeysClicked()
    {
        var room = chestRoomSystem;
        if (room == null) return;
        // The keys are taken at the answer and saved at once; a second answer of the ad layer gives none.
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, Placement, room.GrantRewardedKeys);
    }
}
