/*
 * Tests a visit to the chest room from the first key to the closing of the page, using a real save
 * hub, weapons and fake ads. The constructor loads the systems and hands out three keys; Open then
 * wires the page and starts the visit as a coroutine. Tests press chests and buttons and run
 * frames between the steps. Several of them read the committed preferences, because spent and
 * granted keys must survive a restart.
 */
using Hedgerow.Game.Ads;
using Hedgerow.Game.ChestRoom;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.ChestRoom;

public sealed class ChestRoomPageTests : IDisposable
{
    private static readonly AdInfo Rv = new("rv", AdType.RewardedVideo, AdPlacementType.Default);
    private readonly PageFixture _f = new(shippedContent: true);
    private readonly FakeAds _ads = new();
    private readonly AdsSystem _adsSystem;
    private readonly SaveLoadVariables _v = new();
    private readonly SaveLoadManager _hub;
    private readonly WeaponSystem _weapons;
    private readonly ChestRoomSystem _room;

    /// <summary>
    /// The room is registered with the hub before the hub's Init, and the keys are set last, so
    /// that loading cannot replace them. CommitGrant is tied to the hub, which lets the room save a
    /// grant at once.
    /// </summary>
    public ChestRoomPageTests()
    {
        Hedgerow.Game.Art.Icons.RewardIcons.Register(_f.Game.Engine.Resources);
        _adsSystem = new AdsSystem(_ads, _ads, _ads, () => 0f);
        _hub = new SaveLoadManager(_v);
        _weapons = WeaponFixture.NewSystem(_hub);
        _room = new ChestRoomSystem(_weapons, _v, _v.reviveKitAmount) { CommitGrant = _hub.CommitGrant };
        _hub.Register("ChestRoomSystem", _room);
        _hub.Init();
        _room.Init();
        _room.playerKeyAmount.Value = 3;
    }

    public void Dispose() => _f.Dispose();

    private void Seconds(float s) => _f.Game.RunFrames((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>
    /// The page and its child controls each hold their own reference to the systems, so all are set
    /// before the visit starts. After 2.5 seconds the chests are idle and can be pressed. The
    /// running visit is returned so that a test can check when it ends.
    /// </summary>
    private (ChestRoomPage page, System.Collections.IEnumerator visit) Open()
    {
        var page = PanelManager.Get<ChestRoomPage>()!;
        page.chestRoomSystem = _room;
        foreach (var c in page.Chests) c.chestRoomSystem = _room;
        page.moreKeysRewardedButton!.chestRoomSystem = _room;
        page.moreKeysRewardedButton.adsSystem = _adsSystem;
        page.bigPrizePanel!.chestRoomSystem = _room;
        page.bigPrizePanel.weaponSystem = _weapons;
        var visit = page.ShowAndWaitUntilClose();
        var host = new Hedgerow.Engine.Objects.GameObject("Host").AddComponent<ProbePage>();
        host.StartCoroutine(visit);
        Seconds(2.5f);
        return (page, visit);
    }

    [Fact]
    public void ThreeKeys_OpenThreeChests_ThenMoreKeysAreOfferedAndTheClosedChestsShowTheirMultiplier()
    {
        var (page, _) = Open();
        Assert.All(page.Chests, c => Assert.True(c.IsIdling));
        Assert.False(page.moreKeysRewardedButton!.IsEnabled);

        // Three presses in a row without a frame between them: each must spend one key without
        // waiting for the previous chest's animation.
        for (int i = 0; i < 3; i++) page.Chests[i].OnPress();
        Seconds(1.5f);

        Assert.Equal(0, _room.playerKeyAmount.Value);
        Assert.Equal(1, _room.chestRoomLootStep.Value);
        Assert.True(page.moreKeysRewardedButton.IsEnabled);
        Assert.Equal(3, page.moreKeysRewardedButton.KeysShown);
        Assert.True(page.noThanksButton!.interactable);
        // The chests still closed show the multiplier of the new loot step, while the three opened
        // ones hold a result.
        Assert.All(page.Chests.Skip(3), c => Assert.Equal("x3", c.multiplierLabel!.text));
        Assert.All(page.Chests.Take(3), c => Assert.NotNull(c.Result));
        // The spent keys are saved with the rewards.
        Assert.Contains("\"keyAmount\":0", _f.Game.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey));
    }

    /// <summary>
    /// Covers two presses that must do nothing: on a chest already open, where the keys stay at 2,
    /// and on a closed chest with 0 keys, which stays closed.
    /// </summary>
    [Fact]
    public void AnOpenChestOrNoKey_SpendsNothing_AndTheShakeSoundMovesToTheFirstClosedChest()
    {
        var (page, _) = Open();
        Assert.True(page.Chests[0].ShouldPlaySFX);
        page.Chests[0].OnPress();
        Assert.False(page.Chests[0].ShouldPlaySFX);
        Assert.True(page.Chests[1].ShouldPlaySFX);
        Assert.Equal(2, _room.playerKeyAmount.Value);

        page.Chests[0].OnPress();
        Assert.Equal(2, _room.playerKeyAmount.Value);
        _room.playerKeyAmount.Value = 0;
        page.Chests[4].OnPress();
        Assert.False(page.Chests[4].IsOpen);
    }

    /// <summary>
    /// The close answer arrives twice for one reward, and the keys must end at 3 and not 6. Once
    /// keys are back, the offer and the way out are both disabled again.
    /// </summary>
    [Fact]
    public void MoreKeys_ForAWatchedAd_AreSavedAtOnce_AndASecondAnswerGivesNone()
    {
        var (page, _) = Open();
        for (int i = 0; i < 3; i++) page.Chests[i].OnPress();
        Seconds(1f);

        page.moreKeysRewardedButton!.OnMoreKeysClicked();
        _adsSystem.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, ChestRoomRewardedButton.Placement), Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);

        Assert.Equal(3, _room.playerKeyAmount.Value);
        Assert.Contains("\"keyAmount\":3", _f.Game.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey));
        Seconds(0.5f);
        Assert.False(page.moreKeysRewardedButton.IsEnabled);
        Assert.False(page.noThanksButton!.interactable);
    }

    /// <summary>
    /// Opens the chests one by one until none is left. The big prize may turn up behind any of
    /// them, so its panel is checked after every press.
    /// </summary>
    [Fact]
    public void AFullVisit_EndsWithTheBigPrizeAndContinue_AndTheRoutineEndsWhenTheRoomCloses()
    {
        var (page, visit) = Open();
        int opened = 0;
        while (opened < ChestRoomSystem.ChestCount)
        {
            // Tops up the keys directly instead of through an ad, since a visit needs more than
            // the three it starts with.
            if (_room.playerKeyAmount.Value == 0) _room.GrantRewardedKeys();
            page.Chests.First(c => !c.IsOpen).OnPress();
            opened++;
            Seconds(0.2f);
            // The prize panel has its own continue button, which must be pressed before the room
            // can go on to the page's button.
            if (page.bigPrizePanel!.IsShown) page.bigPrizePanel.continueButton!.onClick.Invoke();
        }
        Seconds(1f);
        Assert.True(_room.IsBigPrizeClaimed);
        Assert.True(page.continueButton!.gameObject.activeSelf);
        Assert.NotNull(_weapons.GetWeaponInfo(_room.WeaponRewardKey));

        page.continueButton.onClick.Invoke();
        Seconds(0.5f);
        // Stepping the same enumerator once more returns false only if the coroutine has already
        // run to its end.
        Assert.False(visit.MoveNext());
    }

    /// <summary>
    /// A small amount launches one coin for each unit, 20 for 20, while larger amounts launch far
    /// fewer coins than they are worth.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(40, 25)]
    [InlineData(600, 125)]
    public void CoinsLaunched_FollowTheAmount(int amount, int coins) => Assert.Equal(coins, ChestRoomItemView.ProjectileAmount(amount));

    /// <summary>
    /// With a start level of 4, mission 4 itself is too early and 5 is the first to show the
    /// button. When the feature is disabled, even mission 9 does not.
    /// </summary>
    [Theory]
    [InlineData(4, true, false)]
    [InlineData(5, true, true)]
    [InlineData(9, false, false)]
    public void MenuButton_ShowsFromTheMissionAfterTheStartLevel(int mission, bool enabled, bool shown) =>
        Assert.Equal(shown, ChestRoomPageButton.IsShownAt(mission, 4, enabled));
}
