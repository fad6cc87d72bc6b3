/*
 * Plays the floating key crate in a running scene, from its placement to the key it leaves in the
 * save. Place builds a crate wired to a real chest room and a mission variable, then runs two
 * frames in which the crate may remove itself. The tests shoot the balloon or the crate, run
 * frames so that physics can act, and read the outcome from the chest room, the committed
 * preferences and the crate's own flags.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChestRoom;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.ChestRoom;

public sealed class KeyCrateTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);
    private readonly SaveLoadVariables _v = new();
    private readonly SaveLoadManager _hub;
    private readonly ChestRoomSystem _room;
    private readonly IntVariable _mission = new(4);

    /// <summary>
    /// The ground box is centred half a unit below zero and is one unit high, so its top lies at
    /// height 0 and a dropped crate has something to break on.
    /// </summary>
    public KeyCrateTests()
    {
        _hub = new SaveLoadManager(_v);
        var weapons = WeaponFixture.NewSystem(_hub);
        _room = new ChestRoomSystem(weapons, _v, _v.reviveKitAmount) { CommitGrant = _hub.CommitGrant };
        _hub.Register("ChestRoomSystem", _room);
        _hub.Init();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns null when the crate destroyed itself within the first two frames, which is how it
    /// declines a mission. Mission and keys must therefore be set before the call. The references
    /// are assigned inside the template's builder, so they are in place before those frames run.
    /// </summary>
    private KeyCrateController? Place()
    {
        var template = new Template("Key crate", p =>
        {
            var go = KeyCrateController.Build(new KeyCrateData { position = new Vector3(0f, 3.4f, 0f) }, p);
            var c = go.GetComponent<KeyCrateController>()!;
            c.chestRoomSystem = _room;
            c.currentMissionIndex = _mission;
            return go;
        });
        var crate = template.Instantiate().GetComponent<KeyCrateController>();
        _f.Game.RunFrames(2);
        return crate is { IsDestroyed: false } ? crate : null;
    }

    [Fact]
    public void ShootingTheBalloon_DropsTheCrate_WhichBreaksOnLanding_AndGivesAKeySavedAtOnce()
    {
        var crate = Place()!;
        Assert.NotNull(crate);
        // Hitting the balloon only releases the crate: it must be popped but unbroken here, and
        // break later on the ground.
        crate.balloon!.BulletHit(50, Vector3.Zero, Vector3.UnitY, false, Vector3.UnitZ);
        Assert.True(crate.IsBalloonPopped);
        Assert.False(crate.IsBroken);

        _f.Game.RunFrames(180);
        Assert.True(crate.IsBroken);
        Assert.True(crate.GaveKey);
        Assert.Equal(1, _room.playerKeyAmount.Value);
        var saved = _f.Game.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey);
        Assert.Contains("\"keyAmount\":1", saved);
        Assert.Contains("\"keyCollectedMissions\":[4]", saved);
        Assert.True(PanelManager.Get<KeyLootView>()!.IsFlying);
    }

    /// <summary>
    /// The second break is a direct call to OnCrateBreak, so the guard against a second key must
    /// hold there and not just in the bullet handling.
    /// </summary>
    [Fact]
    public void ShootingTheCrate_BreaksItWhereItFloats_AndASecondHitGivesNothingMore()
    {
        var crate = Place()!;
        crate.crate!.BulletHit(50, Vector3.Zero, Vector3.UnitY, false, Vector3.UnitZ);
        Assert.True(crate.IsBroken);
        crate.OnCrateBreak();
        Assert.Equal(1, _room.playerKeyAmount.Value);
        Assert.True(crate.pieces!.activeSelf);
    }

    /// <summary>
    /// Mission 5 is off the schedule and mission 8 with three keys has no room for another. Only
    /// mission 8 with two keys keeps its crate.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(8, 3, false)]
    [InlineData(8, 2, true)]
    public void TheCrate_FloatsOnlyOnMissionsThatGiveAKey(int mission, int keys, bool stays)
    {
        _mission.Value = mission;
        _room.playerKeyAmount.Value = keys;
        var crate = Place();
        Assert.Equal(stays, crate != null);
        if (crate == null) return;
        // Held by its balloon: seconds later it still hangs where it was placed (a crate let go lands within one).
        float placed = crate.crate!.transform.position.Y;
        _f.Game.RunFrames(180);
        Assert.False(crate.IsBroken);
        Assert.InRange(crate.crate.transform.position.Y, placed - 0.3f, placed + 0.3f);
    }
}
