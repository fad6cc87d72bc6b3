using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Player;

public sealed class ReloadRuleTests
{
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

        controller.Fire();
        controller.Fire();
        Assert.Equal(0, controller.bulletCount.Value);
        Assert.True(controller.isReloading.Value);
        controller.characterState.Value = during;
        game.RunFrames(70);

        Assert.Equal(10, controller.bulletCount.Value);
        Assert.False(controller.isReloading.Value);
        Assert.Equal(0f, controller.reloadPercentage.Value);
        Assert.Equal(after, controller.characterState.Value);
        Assert.True(binder.alarm.Value);
    }
}
