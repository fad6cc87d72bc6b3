/*
 * Exercises the mounted machine gun: aiming, firing, spread, reloading and the change of bullet on
 * mounting. The constructor prepares a playing game and a weapon system with the "mg" key, then
 * mounts the gun with Begin and Active. Tests write touch, pointer, bullet count and character
 * state into the shared PlayerVariables and read most results back from there. Time moves in two
 * ways: Tick takes its own time, frame length and screen size for aiming and firing, while
 * RunFrames lets the engine carry a reload forward.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Machinegun;
using Hedgerow.Game.Player;
using Hedgerow.Game.SpecialBullet;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Machinegun;

public sealed class MachineGunControllerTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly MachineGunController _gun;
    private readonly PlayerVariables _v;

    public MachineGunControllerTests()
    {
        new GameObject("Binder").AddComponent<GlobalBinder>().isPlaying.Value = true;
        var weapons = WeaponFixture.NewSystem();
        weapons.currentMachineGunKey.Value = "mg";
        _v = PlayerVariables.Current;
        // The frame counts below lean on this one second: after 20 frames a reload still runs,
        // after 70 it is done.
        _v.machineGunReloadDuration.Value = 1f;
        var go = new GameObject("Mounted Gun");
        _gun = go.AddComponent<MachineGunController>();
        _gun.weaponSystem = weapons;
        _gun.fireRateCalculator = new FireRateCalculator(weapons);
        // The weapon system and the calculator are assigned before the first frame, so whatever
        // the component does in that frame finds them set.
        _game.RunFrames(1);
        _gun.Begin();
        _gun.Active();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(12)]
    public void TheSameDrag_TurnsTheGunAlike_AtAnyFrameRate(int fps)
    {
        _gun.weaponView = new GameObject("Gun View").AddComponent<WeaponView>();
        var view = _gun.weaponView.transform;
        const float width = 1440f, height = 2960f, drag = 200f;
        var start = new System.Numerics.Vector3(700f, 1500f, 0f);
        _v.isTouching.Value = true;
        _v.isTouchDown.Value = true;
        _v.mousePosition.Value = start;
        // The press gets a tick of its own at the start point with the touch-down flag set. The
        // flag is then dropped, so the later ticks read as a held drag.
        _gun.Tick(0f, 1f / fps, width, height);
        _v.isTouchDown.Value = false;
        // The same 200-pixel drag over half a second, then the pointer rests.
        for (int i = 1; i <= fps; i++)
        {
            // At 60 fps the pointer covers the 200 pixels in 30 ticks of about 6.7, at 12 fps in 6
            // ticks of about 33.3. Math.Min then holds it at the end point for the other half
            // second.
            _v.mousePosition.Value = start + new System.Numerics.Vector3(drag * Math.Min(1f, i / (fps * 0.5f)), 0f, 0f);
            _gun.Tick(i / (float)fps, 1f / fps, width, height);
        }
        // A sixth of each 60 Hz frame's drag lands: 200 reference pixels at the gun's speed.
        float expected = drag * _v.machineGunAimSpeedVariable.Value / 100f / 6f;
        // Brings an angle above 180 down to a signed one, so 350 reads as -10 and a turn to the
        // wrong side falls outside the range.
        float yaw = view.localEulerAngles.Y > 180f ? view.localEulerAngles.Y - 360f : view.localEulerAngles.Y;
        // The band allows 15 percent either way for the different step sizes. A turn that grew
        // with the number of ticks would miss it, since 60 ticks against 12 is a factor of five.
        Assert.InRange(yaw, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void Passive_StopsARunningReload()
    {
        _v.machineGunBulletCount.Value = 0;
        _v.characterState.Value = CharacterState.MachineGunIdle;
        _v.isTouching.Value = true;
        _gun.ReloadWeapon();
        _game.RunFrames(20);
        Assert.True(_v.isReloading.Value);

        _gun.Passive();
        Assert.False(_v.isReloading.Value);
        Assert.Equal(0f, _v.reloadPercentage.Value);
        // More frames than the 70 that complete a reload in the next test, so one left running
        // would have filled the magazine and changed the state by now.
        _game.RunFrames(120);

        Assert.Equal(0, _v.machineGunBulletCount.Value);
        Assert.Equal(CharacterState.MachineGunIdle, _v.characterState.Value);
        Assert.False(_v.isReloading.Value);
    }

    [Fact]
    public void AReloadThatCompletesWithTheFingerDown_FillsTheMagazineAndFiresAgain()
    {
        _v.machineGunBulletCount.Value = 0;
        _v.characterState.Value = CharacterState.MachineGunIdle;
        _v.isTouching.Value = true;
        // Only the reload runs: the gun does not fire on its own here.
        _gun.enabled = false;
        _gun.ReloadWeapon();
        _game.RunFrames(70);

        Assert.Equal(WeaponFixture.Model("mg", WeaponType.MachineGun).upgradeStats[0].magazineSize, _v.machineGunBulletCount.Value);
        // The touch held through the reload is what leads to MachineGunFire; the reload button
        // test below sets no touch and ends in MachineGunIdle.
        Assert.Equal(CharacterState.MachineGunFire, _v.characterState.Value);
        Assert.False(_v.isReloading.Value);
    }

    [Fact]
    public void TheLastBullet_StartsTheReloadAndDropsBackToIdle()
    {
        _v.machineGunBulletCount.Value = 1;
        _v.characterState.Value = CharacterState.MachineGunFire;
        _v.isTouching.Value = true;
        // Holding the finger: the first shot leaves once the shrinking delay has passed.
        for (int i = 0; i < 600 && _v.machineGunBulletCount.Value > 0; i++) _gun.Tick(i / 60f, 1f / 60f, 540f, 1110f);
        Assert.Equal(0, _v.machineGunBulletCount.Value);
        Assert.True(_v.isReloading.Value);
        // The reload has begun by the end of the last shot's tick, but the idle state is checked
        // one tick later. Time 11 lies past the loop's last possible 9.98, so the clock does not
        // run backwards.
        _gun.Tick(11f, 1f / 60f, 540f, 1110f);
        Assert.Equal(CharacterState.MachineGunIdle, _v.characterState.Value);
    }

    [Theory]
    [MemberData(nameof(Tests.Player.LookControlTests.TwoTenthsOfASecond), MemberType = typeof(Tests.Player.LookControlTests))]
    public void AFingerMove_SwingsTheGunAsFar_WhateverTheFrameLengths(float[] frames)
    {
        var view = new GameObject("Gun View").AddComponent<WeaponView>();
        _gun.weaponView = view;
        _v.characterState.Value = CharacterState.MachineGunIdle;
        var start = new Vector3(270f, 555f, 0f);
        _v.mousePosition.Value = start;
        _v.isTouching.Value = true;
        _v.isTouchDown.Value = true;
        _gun.Tick(0f, 1f / 60f, 540f, 1110f);
        _v.isTouchDown.Value = false;

        // A steady hand: 60 screen pixels to the right over the 0.2 s, each frame its share.
        float elapsed = 0f;
        foreach (var dt in frames)
        {
            elapsed += dt;
            // The position follows from the elapsed time and not from a frame count: a frame of
            // 0.05 s moves the pointer 15 pixels and one of 0.1 s moves it 30, so uneven frames
            // end at the same point.
            _v.mousePosition.Value = start + new Vector3(60f * elapsed / 0.2f, 0f, 0f);
            _gun.Tick(elapsed, dt, 540f, 1110f);
        }

        // 60 pixels of a 540-wide screen are 160 reference pixels; at 60 Hz the gun takes a sixth of each frame's swing.
        float expected = 160f * _v.machineGunAimSpeedVariable.Value / 100f / 6f;
        var f = view.transform.forward;
        // The yaw is measured from straight ahead (0, 1) to the view's forward vector flattened
        // onto X and Z. It is signed, so a swing the wrong way fails, and both values are compared
        // to one decimal.
        Assert.Equal(expected, AimDrag.SignedYaw(new Vector2(0f, 1f), new Vector2(f.X, f.Z)), 1);
    }

    [Fact]
    public void ABurst_StartsNarrowAndWidensAsTheRateClimbs()
    {
        _v.machineGunBulletCount.Value = 500;
        _v.characterState.Value = CharacterState.MachineGunFire;
        _v.isTouching.Value = true;
        var sprays = new List<float>();
        int left = _v.machineGunBulletCount.Value;
        for (int i = 0; i < 900 && sprays.Count < 40; i++)
        {
            _gun.Tick(i / 60f, 1f / 60f, 540f, 1110f);
            // A drop in the bullet count is the sign that this tick fired, so LastSprayAngle is
            // sampled on firing ticks and not on the waiting ones between.
            if (_v.machineGunBulletCount.Value < left)
            {
                left = _v.machineGunBulletCount.Value;
                sprays.Add(_gun.LastSprayAngle);
            }
        }
        // Guards the checks below: an empty list would throw on sprays[0], and with a handful of
        // shots the first and last would be too close to show the widening.
        Assert.True(sprays.Count >= 10);
        Assert.True(sprays[0] < (_gun.minSprayAngle + _gun.maxSprayAngle) * 0.5f, $"first shot spread {sprays[0]}");
        Assert.True(sprays[^1] > sprays[0]);
        Assert.True(sprays[^1] <= _gun.maxSprayAngle);
    }

    [Fact]
    public void MountingTheGun_EndsAGrantedBullet_ForThePlainMachineGunRound()
    {
        var bullets = new GameObject("Bullets").AddComponent<BulletManager>();
        // The constructor has already mounted the gun, so it is dismounted first; the Active call
        // below is then a fresh mounting with the Fire bullet granted.
        _gun.Passive();
        bullets.SetCurrentBullet(WeaponType.Rifle, BulletContainer.BulletType.Fire);
        Assert.Equal(BulletContainer.BulletType.Fire, bullets.CurrentBulletContainer!.bulletType);

        _gun.Active();

        Assert.Equal(BulletContainer.BulletType.Default, bullets.CurrentBulletContainer!.bulletType);
        Assert.Equal(BulletManager.BulletResourceFolderName + bullets.CurrentBulletContainer.machineGunBulletName, bullets.CurrentBulletPrefab);
    }

    [Fact]
    public void TheReloadPress_OnTheIdleGun_ReloadsTheGunNotTheRifle_AndASecondPressWaits()
    {
        var rifleBullets = _v.bulletCount.Value;
        var button = new GameObject("ReloadButton").AddComponent<Hedgerow.Game.GameHUD.ReloadButton>();
        button.currentMachineGun = () => _gun;
        _v.machineGunBulletCount.Value = 3;
        _v.characterState.Value = CharacterState.MachineGunIdle;
        _gun.enabled = false;

        button.OnClick();
        Assert.True(_v.isReloading.Value);
        Assert.True(_gun.IsReloading);
        _game.RunFrames(30);
        float halfway = _v.reloadPercentage.Value;
        button.OnClick();
        // No frame runs between the reading and this check, so the values must match exactly; a
        // press that restarted the reload would have set the percentage back.
        Assert.Equal(halfway, _v.reloadPercentage.Value);
        // 30 and 40 frames make the 70 a reload needs. Had the second press started it anew, it
        // would have had just 40 of them.
        _game.RunFrames(40);

        Assert.Equal(WeaponFixture.Model("mg", WeaponType.MachineGun).upgradeStats[0].magazineSize, _v.machineGunBulletCount.Value);
        Assert.False(_v.isReloading.Value);
        Assert.Equal(rifleBullets, _v.bulletCount.Value);
        Assert.Equal(CharacterState.MachineGunIdle, _v.characterState.Value);
    }
}
