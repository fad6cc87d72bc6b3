/*
 * Checks when a finished reload may turn into aiming, that it refills the weapon, and that a
 * repeated reload keeps the timing of a first one. The aiming rule is tested as a plain function
 * of state, touch and play. The other tests let a WeaponController with a sniper from
 * WeaponFixture reload over engine frames, with a GlobalBinder whose isPlaying is set.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Player;

public sealed class ReloadRuleTests
{
    /// <summary>
    /// All three conditions must hold together, so only the first row expects true. The second and
    /// third rows each drop one condition, and the others change only the state.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.Cover, true, true, true)]
    [InlineData(CharacterState.Cover, false, true, false)]
    [InlineData(CharacterState.Cover, true, false, false)]
    [InlineData(CharacterState.Running, true, true, false)]
    [InlineData(CharacterState.Dead, true, true, false)]
    [InlineData(CharacterState.MachineGunIdle, true, true, false)]
    [InlineData(CharacterState.Grenade, true, true, false)]
    [InlineData(CharacterState.Idle, true, true, false)]
    public void AFinishedReload_AimsOnlyFromCoverWhilePlaying(CharacterState state, bool touching, bool playing, bool aims) =>
        Assert.Equal(aims, WeaponController.AimsAfterReload(state, touching, playing));

    [Theory]
    [InlineData(CharacterState.Running, CharacterState.Running)]
    [InlineData(CharacterState.Dead, CharacterState.Dead)]
    [InlineData(CharacterState.Cover, CharacterState.Aim)]
    public void TheLastRound_StartsAReloadThatRefillsAndLeavesOnlyCoverForAim(CharacterState during, CharacterState after)
    {
        using var game = new GameTestEngine();
        var binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        binder.isPlaying.Value = true;
        var controller = new GameObject("Player").AddComponent<WeaponController>();
        controller.weaponSystem = WeaponFixture.NewSystem();
        controller.sniperReloadDuration.Value = 1f;
        controller.SetCarriedWeapon(WeaponType.Sniper);
        controller.bulletCount.Value = 1;
        controller.isTouching.Value = true;

        // One round is loaded, so only one of the two calls can spend it. The count must stop at
        // 0, and the reload must be running after the pair.
        controller.Fire();
        controller.Fire();
        Assert.Equal(0, controller.bulletCount.Value);
        Assert.True(controller.isReloading.Value);
        // The state changes while the reload is under way, so the outcome has to follow the state
        // at its end, not at its start. Seventy frames are about 1.17 s at 60 Hz, enough for the 1
        // s reload.
        controller.characterState.Value = during;
        game.RunFrames(70);

        Assert.Equal(10, controller.bulletCount.Value);
        Assert.False(controller.isReloading.Value);
        Assert.Equal(0f, controller.reloadPercentage.Value);
        Assert.Equal(after, controller.characterState.Value);
        Assert.True(binder.alarm.Value);
    }

    // The reload's routine is kept and started again: after one that ended or was stopped, the next must fill the
    // meter on the frames a first reload does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReloadAfterAnother_FillsFrameForFrameLikeAFirstReload(bool stopTheLast)
    {
        using var game = new GameTestEngine();
        new GameObject("Binder").AddComponent<GlobalBinder>().isPlaying.Value = true;
        // Both guns get the same half-second reload, so that only their history sets them apart.
        WeaponController Gun(string name)
        {
            var gun = new GameObject(name).AddComponent<WeaponController>();
            gun.weaponSystem = WeaponFixture.NewSystem();
            gun.sniperReloadDuration.Value = 0.5f;
            gun.SetCarriedWeapon(WeaponType.Sniper);
            return gun;
        }

        var fresh = Gun("Fresh");
        var again = Gun("Reloaded before");
        game.RunFrames(5);
        again.ReloadWeapon();
        // Forty frames outlast a 0.5 s reload, which takes about 30 at 60 Hz. Ten leave it about a
        // third of the way in, to be stopped there.
        game.RunFrames(stopTheLast ? 10 : 40);
        if (stopTheLast)
        {
            Assert.True(again.isReloading.Value);
            again.StopAllCoroutines();
        }
        else Assert.False(again.isReloading.Value);

        var guns = new[] { fresh, again };
        var timelines = new[] { new List<string>(), new List<string>() };
        // Both reloads start ahead of the same frame, so the timelines can be compared entry by
        // entry.
        foreach (var gun in guns) gun.ReloadWeapon();
        for (int frame = 0; frame < 40; frame++)
        {
            game.RunFrames(1);
            for (int i = 0; i < 2; i++) timelines[i].Add($"{frame}: {guns[i].reloadPercentage.Value:F3} {guns[i].isReloading.Value}");
        }

        Assert.Equal(timelines[0], timelines[1]);
        // Two timelines without any progress would be equal too. The last entry shows that the
        // reload ended and its meter was reset, and the entry at 0.500 that the meter had been
        // filling.
        Assert.Equal("39: 0.000 False", timelines[0][^1]);
        Assert.Contains(timelines[0], l => l.EndsWith("0.500 True"));
    }
}
