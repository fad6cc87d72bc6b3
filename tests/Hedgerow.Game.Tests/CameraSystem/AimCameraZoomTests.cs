/*
 * Pins the field of view for pairs of character state and weapon: aiming gives 25 with a rifle but
 * 10 with a sniper or machine gun, idling with a rifle keeps 25, and a sniper in cover gets 55.
 */
using Hedgerow.Game.CameraSystem;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.CameraSystem;

public sealed class AimCameraZoomTests
{
    [Theory]
    [InlineData(CharacterState.Aim, WeaponType.Rifle, 25f)]
    [InlineData(CharacterState.Aim, WeaponType.Sniper, 10f)]
    [InlineData(CharacterState.Aim, WeaponType.MachineGun, 10f)]
    [InlineData(CharacterState.Idle, WeaponType.Rifle, 25f)]
    [InlineData(CharacterState.Cover, WeaponType.Sniper, 55f)]
    [InlineData(CharacterState.Running, WeaponType.Rifle, 55f)]
    [InlineData(CharacterState.Grenade, WeaponType.Rifle, 55f)]
    public void EachState_HasItsLens(CharacterState state, WeaponType type, float expected) =>
        Assert.Equal(expected, AimCameraZoom.FieldOfViewFor(state, type));
}
